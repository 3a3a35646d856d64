/*
 * Decodes one audio packet under a mode read from the stream header: it picks the block size, lets
 * the mapping fill the channel buffers, and applies the window that suits the neighbouring blocks.
 * Init must run first, since it selects the mapping and precomputes the windows and overlap
 * ranges. Decode and GetPacketSampleCount both go through GetPacketInfo, which may consume bits
 * from the packet, so each expects the packet at the same starting position.
 */
using NVorbis.Contracts;
using System;

namespace NVorbis
{
    class Mode : IMode
    {
        /// <summary>
        /// Marks the useful part of a windowed long block: the rising slope begins at the start
        /// index, the falling slope at the valid length, and silence at the total length.
        /// </summary>
        private struct OverlapInfo
        {
            public int PacketStartIndex;
            public int PacketTotalLength;
            public int PacketValidLength;
        }

        const float M_PI2 = 3.1415926539f / 2;

        int _channels;
        bool _blockFlag;
        int _blockSize;
        IMapping _mapping;
        float[][] _windows;
        /// <summary>
        /// Filled only for long-block modes and indexed like _windows; short blocks use fixed
        /// ranges instead.
        /// </summary>
        OverlapInfo[] _overlapInfo;

        /// <summary>
        /// Fields are read in stream order: one flag bit, 32 bits that must be zero, then an 8-bit
        /// mapping index. InvalidDataException is thrown if the zero check or the index check
        /// fails.
        /// </summary>
        public void Init(IPacket packet, int channels, int block0Size, int block1Size, IMapping[] mappings)
        {
            _channels = channels;

            _blockFlag = packet.ReadBit();
            if (0 != packet.ReadBits(32))
            {
                throw new System.IO.InvalidDataException("Mode header had invalid window or transform type!");
            }

            var mappingIdx = (int)packet.ReadBits(8);
            if (mappingIdx >= mappings.Length)
            {
                throw new System.IO.InvalidDataException("Mode header had invalid mapping index!");
            }
            _mapping = mappings[mappingIdx];

            if (_blockFlag)
            {
                _blockSize = block1Size;
                // The order must match the index built in GetPacketInfo: add 1 if the previous
                // block is long and 2 if the next one is.
                _windows = new float[][]
                {
                    CalcWindow(block0Size, block1Size, block0Size),
                    CalcWindow(block1Size, block1Size, block0Size),
                    CalcWindow(block0Size, block1Size, block1Size),
                    CalcWindow(block1Size, block1Size, block1Size),
                };
                _overlapInfo = new OverlapInfo[]
                {
                    CalcOverlap(block0Size, block1Size, block0Size),
                    CalcOverlap(block1Size, block1Size, block0Size),
                    CalcOverlap(block0Size, block1Size, block1Size),
                    CalcOverlap(block1Size, block1Size, block1Size),
                };
            }
            else
            {
                _blockSize = block0Size;
                _windows = new float[][]
                {
                    CalcWindow(block0Size, block0Size, block0Size),
                };
            }
        }

        /// <summary>
        /// Each slope is sized by the smaller neighbour or the block itself, and centred on the
        /// quarter points. For a 2048 block between two 256 blocks, it rises over 448 to 575, is 1
        /// up to 1471, falls until 1599, and stays zero elsewhere.
        /// </summary>
        private static float[] CalcWindow(int prevBlockSize, int blockSize, int nextBlockSize)
        {
            var array = new float[blockSize];

            var left = prevBlockSize / 2;
            var wnd = blockSize;
            var right = nextBlockSize / 2;

            var leftbegin = wnd / 4 - left / 2;
            var rightbegin = wnd - wnd / 4 - right / 2;

            for (int i = 0; i < left; i++)
            {
                // Computes sin(pi/2 * sin²(t)). The falling slope mirrors it, so the squares of
                // two overlapping slopes add up to 1.
                var x = (float)Math.Sin((i + .5) / left * M_PI2);
                x *= x;
                array[leftbegin + i] = (float)Math.Sin(x * M_PI2);
            }

            for (int i = leftbegin + left; i < rightbegin; i++)
            {
                array[i] = 1.0f;
            }

            for (int i = 0; i < right; i++)
            {
                var x = (float)Math.Sin((right - i - .5) / right * M_PI2);
                x *= x;
                array[rightbegin + i] = (float)Math.Sin(x * M_PI2);
            }
        
            return array;
        }

        /// <summary>
        /// Must agree with CalcWindow. For 2048 between two 256 blocks: start 448, total 1536 + 64
        /// = 1600, valid 1600 - 128 = 1472.
        /// </summary>
        private static OverlapInfo CalcOverlap(int prevBlockSize, int blockSize, int nextBlockSize)
        {
            var leftOverlapHalfSize = prevBlockSize / 4;
            var rightOverlapHalfSize = nextBlockSize / 4;

            var packetStartIndex = blockSize / 4 - leftOverlapHalfSize;
            var packetTotalLength = blockSize / 4 * 3 + rightOverlapHalfSize;
            var packetValidLength = packetTotalLength - rightOverlapHalfSize * 2;
        
            return new OverlapInfo
            {
                PacketStartIndex = packetStartIndex,
                PacketValidLength = packetValidLength,
                PacketTotalLength = packetTotalLength,
            };
        }

        private bool GetPacketInfo(IPacket packet, out int windowIndex, out int packetStartIndex, out int packetValidLength, out int packetTotalLength)
        {
            if (packet.IsShort)
            {
                // All outputs are zeroed, so a caller that ignores the return value sees a sample
                // count of 0.
                windowIndex = 0;
                packetStartIndex = 0;
                packetValidLength = 0;
                packetTotalLength = 0;
                return false;
            }

            if (_blockFlag)
            {
                // Only long blocks carry these two flags. They have to be consumed before the
                // mapping reads the rest of the packet.
                var prevFlag = packet.ReadBit();
                var nextFlag = packet.ReadBit();

                windowIndex = (prevFlag ? 1 : 0) + (nextFlag ? 2 : 0);

                var overlapInfo = _overlapInfo[windowIndex];
                packetStartIndex = overlapInfo.PacketStartIndex;
                packetValidLength = overlapInfo.PacketValidLength;
                packetTotalLength = overlapInfo.PacketTotalLength;
            }
            else
            {
                windowIndex = 0;
                packetStartIndex = 0;
                packetValidLength = _blockSize / 2;
                packetTotalLength = _blockSize;
            }

            return true;
        }

        /// <summary>
        /// buffer needs _channels arrays of at least _blockSize floats. Returns false, without
        /// touching them, when the packet is flagged short.
        /// </summary>
        public bool Decode(IPacket packet, float[][] buffer, out int packetStartindex, out int packetValidLength, out int packetTotalLength)
        {
            if (GetPacketInfo(packet, out var windowIndex, out packetStartindex, out packetValidLength, out packetTotalLength))
            {
                _mapping.DecodePacket(packet, _blockSize, _channels, buffer);

                var window = _windows[windowIndex];
                for (var i = 0; i < _blockSize; i++)
                {
                    for (var ch = 0; ch < _channels; ch++)
                    {
                        buffer[ch][i] *= window[i];
                    }
                }
                return true;
            }
            return false;
        }

        public int GetPacketSampleCount(IPacket packet)
        {
            GetPacketInfo(packet, out _, out var packetStartIndex, out var packetValidLength, out _);
            // For a 2048 block this gives 1472 - 448 = 1024 between two 256 blocks, but 1024 - 448
            // = 576 when only the previous one is short.
            return packetValidLength - packetStartIndex;
        }
    }
}
