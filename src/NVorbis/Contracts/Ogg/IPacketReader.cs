/*
 * Fetches a packet's bytes by index and lets a packet's cached data be invalidated.
 */
using System;

namespace NVorbis.Contracts.Ogg
{
    interface IPacketReader
    {
        Memory<byte> GetPacketData(int pagePacketIndex);

        void InvalidatePacketCache(IPacket packet);
    }
}
