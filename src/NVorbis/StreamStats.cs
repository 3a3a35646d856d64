/*
 * Keeps running bit and sample totals for a stream and turns them into bit rates. AddPacket feeds
 * the totals and a two-slot ring holding the latest audio packets; EffectiveBitRate divides the
 * totals, while InstantBitRate divides the ring. Both return 0 until samples have been counted.
 * SetSampleRate supplies the factor that scales the results and also clears the counts, so it has
 * to run before the packets it is meant to measure.
 */
using NVorbis.Contracts;

namespace NVorbis
{
    class StreamStats : IStreamStats
    {
        /// <summary>
        /// Survives ResetStats, so rates work again as soon as new packets arrive.
        /// </summary>
        private int _sampleRate;

        private readonly int[] _packetBits = new int[2];
        private readonly int[] _packetSamples = new int[2];
        /// <summary>
        /// Slot the next audio packet overwrites, 0 or 1; once both are filled, it is the older
        /// one.
        /// </summary>
        private int _packetIndex;

        private long _totalSamples;
        private long _audioBits;
        private long _headerBits;
        private long _containerBits;
        private long _wasteBits;

        private object _lock = new object();
        private int _packetCount;

        public int EffectiveBitRate
        {
            get
            {
                long samples, bits;
                lock (_lock)
                {
                    samples = _totalSamples;
                    bits = _audioBits + _headerBits + _containerBits + _wasteBits;
                }
                if (samples > 0)
                {
                    // The cast keeps the fraction of bits per sample: 48000 bits over 24000
                    // samples is 2, times 48000 Hz gives 96000.
                    return (int)(((double)bits / samples) * _sampleRate);
                }
                return 0;
            }
        }

        public int InstantBitRate
        {
            get
            {
                int samples, bits;
                lock (_lock)
                {
                    // Audio and waste bits only, since AddPacket keeps container bits out of the
                    // ring.
                    bits = _packetBits[0] + _packetBits[1];
                    samples = _packetSamples[0] + _packetSamples[1];
                }
                if (samples > 0)
                {
                    return (int)(((double)bits / samples) * _sampleRate);
                }
                return 0;
            }
        }

        public long ContainerBits => _containerBits;

        public long OverheadBits => _headerBits;

        public long AudioBits => _audioBits;

        public long WasteBits => _wasteBits;

        public int PacketCount => _packetCount;

        public void ResetStats()
        {
            lock (_lock)
            {
                _packetBits[0] = _packetBits[1] = 0;
                _packetSamples[0] = _packetSamples[1] = 0;
                _packetIndex = 0;
                _packetCount = 0;
                _audioBits = 0;
                _totalSamples = 0;
                _headerBits = 0;
                _containerBits = 0;
                _wasteBits = 0;
            }
        }

        internal void SetSampleRate(int sampleRate)
        {
            lock (_lock)
            {
                _sampleRate = sampleRate;

                // The lock is reentrant, so ResetStats can take it again on this thread.
                ResetStats();
            }
        }

        internal void AddPacket(int samples, int bits, int waste, int container)
        {
            lock (_lock)
            {
                // The sign picks the packet kind: negative means header, while 0 still counts as
                // audio and takes a ring slot.
                if (samples >= 0)
                {
                    // audio packet
                    _audioBits += bits;
                    _wasteBits += waste;
                    _containerBits += container;
                    _totalSamples += samples;
                    _packetBits[_packetIndex] = bits + waste;
                    _packetSamples[_packetIndex] = samples;

                    if (++_packetIndex == 2)
                    {
                        _packetIndex = 0;
                    }
                }
                else
                {
                    // header packet
                    _headerBits += bits;
                    _wasteBits += waste;
                    _containerBits += container;
                }
            }
        }
    }
}
