/*
 * Gathers the pages of a stream and serves their details and packets by page index, with a lookup
 * from granule position to page index.
 */
using System;

namespace NVorbis.Contracts.Ogg
{
    interface IStreamPageReader
    {
        IPacketProvider PacketProvider { get; }

        void AddPage();

        Memory<byte>[] GetPagePackets(int pageIndex);

        int FindPage(long granulePos);

        bool GetPage(int pageIndex, out long granulePos, out bool isResync, out bool isContinuation, out bool isContinued, out int packetCount, out int pageOverhead);

        void SetEndOfStream();

        int PageCount { get; }

        bool HasAllPages { get; }

        /// <summary>
        /// Nullable, so callers must allow for no maximum being available.
        /// </summary>
        long? MaxGranulePosition { get; }

        int FirstDataPageIndex { get; }
    }
}
