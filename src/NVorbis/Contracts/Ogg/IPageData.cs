/*
 * Adds to a page reader the header values of a page, such as its serial, sequence number and
 * granule position, and its packets as memory blocks.
 */
using System;

namespace NVorbis.Contracts.Ogg
{
    interface IPageData : IPageReader
    {
        long PageOffset { get; }
        int StreamSerial { get; }
        int SequenceNumber { get; }
        PageFlags PageFlags { get; }
        long GranulePosition { get; }
        short PacketCount { get; }
        /// <summary>
        /// Nullable, so callers must handle an unset state besides true and false.
        /// </summary>
        bool? IsResync { get; }
        bool IsContinued { get; }
        int PageOverhead { get; }

        Memory<byte>[] GetPackets();
    }
}
