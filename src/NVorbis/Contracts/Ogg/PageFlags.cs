/*
 * Gives each page marker its own bit so that one value can combine them, such as 1 | 4 = 5.
 */
using System;

namespace NVorbis.Contracts.Ogg
{
    [Flags]
    enum PageFlags
    {
        None = 0,
        ContinuesPacket = 1,
        BeginningOfStream = 2,
        EndOfStream = 4,
    }
}
