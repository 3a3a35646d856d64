/*
 * Reads pages in sequence or at a given offset, with a lock and release pair and running bit
 * counts.
 */
using System;

namespace NVorbis.Contracts.Ogg
{
    interface IPageReader : IDisposable
    {
        void Lock();
        bool Release();

        long ContainerBits { get; }
        long WasteBits { get; }

        bool ReadNextPage();

        bool ReadPageAt(long offset);
    }
}
