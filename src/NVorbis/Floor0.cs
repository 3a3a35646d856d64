/*
 * Decodes a floor curve stored as filter coefficients and multiplies it into a channel's residue.
 * Init must run first: it reads the settings and builds lookup tables for the two block sizes. For
 * each block, Unpack then reads an amplitude and coefficients into a Data object, and Apply
 * evaluates the curve from them and scales the residue in place. An amplitude of zero, whether
 * read from the packet or set after a failed decode, makes Apply silence the block.
 */
using NVorbis.Contracts;
using System;
using System.Collections.Generic;
using System.IO;

namespace NVorbis
{
    // Packed LSP values on dB amplittude and Bark frequency scale.  Virtually unused (libvorbis did not use past beta 4).  Probably untested.
    class Floor0 : IFloor
    {
        class Data : IFloorData
        {
            internal float[] Coeff;
            internal float Amp;

            /// <summary>
            /// ForceNoEnergy wins over both ForceEnergy and a positive amplitude.
            /// </summary>
            public bool ExecuteChannel => (ForceEnergy || Amp > 0f) && !ForceNoEnergy;

            public bool ForceEnergy { get; set; }
            public bool ForceNoEnergy { get; set; }
        }

        int _order, _rate, _bark_map_size, _ampBits, _ampOfs, _ampDiv;
        ICodebook[] _books;
        int _bookBits;
        /// <summary>
        /// Both tables are keyed by full block size, though their contents cover half a block.
        /// </summary>
        Dictionary<int, float[]> _wMap;
        Dictionary<int, int[]> _barkMaps;

        /// <summary>
        /// The reads must stay in this order because each one advances the packet's bit position.
        /// </summary>
        public void Init(IPacket packet, int channels, int block0Size, int block1Size, ICodebook[] codebooks)
        {
            // this is pretty well stolen directly from libvorbis...  BSD license
            _order = (int)packet.ReadBits(8);
            _rate = (int)packet.ReadBits(16);
            _bark_map_size = (int)packet.ReadBits(16);
            _ampBits = (int)packet.ReadBits(6);
            _ampOfs = (int)packet.ReadBits(8);
            // Four bits plus one gives 1 to 16 books.
            _books = new ICodebook[(int)packet.ReadBits(4) + 1];

            if (_order < 1 || _rate < 1 || _bark_map_size < 1 || _books.Length == 0) throw new InvalidDataException();

            // Largest raw amplitude that fits in the field: 6 bits give 63. Unpack divides by it.
            _ampDiv = (1 << _ampBits) - 1;

            for (int i = 0; i < _books.Length; i++)
            {
                var num = (int)packet.ReadBits(8);
                if (num < 0 || num >= codebooks.Length) throw new InvalidDataException();
                var book = codebooks[num];

                // Unpack needs vector values from the book, which map type 0 does not supply, and
                // a dimension below 1 would keep its decode loop from ever advancing.
                if (book.MapType == 0 || book.Dimensions < 1) throw new InvalidDataException();

                _books[i] = book;
            }
            _bookBits = Utils.ilog(_books.Length);

            // Index initializers overwrite on a repeated key, so equal block sizes do not throw
            // here.
            _barkMaps = new Dictionary<int, int[]>
            {
                [block0Size] = SynthesizeBarkCurve(block0Size / 2),
                [block1Size] = SynthesizeBarkCurve(block1Size / 2)
            };

            _wMap = new Dictionary<int, float[]>
            {
                [block0Size] = SynthesizeWDelMap(block0Size / 2),
                [block1Size] = SynthesizeWDelMap(block1Size / 2)
            };
        }

        /// <summary>
        /// Maps each spectral line to a Bark-scale slot no higher than _bark_map_size - 1.
        /// Neighbouring lines often share a slot, which lets Apply compute the curve once per run.
        /// </summary>
        int[] SynthesizeBarkCurve(int n)
        {
            // Scales so that half the sample rate lands on _bark_map_size.
            var scale = _bark_map_size / toBARK(_rate / 2);

            var map = new int[n + 1];

            for (int i = 0; i < n - 1; i++)
            {
                map[i] = Math.Min(_bark_map_size - 1, (int)Math.Floor(toBARK((_rate / 2f) / n * i) * scale));
            }
            // Sentinel that matches no real slot, so the run loop in Apply stops at n without a
            // bounds check.
            map[n] = -1;
            return map;
        }

        /// <summary>
        /// Converts a frequency to the Bark scale; callers pass values from 0 to half the sample
        /// rate.
        /// </summary>
        static float toBARK(double lsp)
        {
            return (float)(13.1 * Math.Atan(0.00074 * lsp) + 2.24 * Math.Atan(0.0000000185 * lsp * lsp) + .0001 * lsp);
        }

        float[] SynthesizeWDelMap(int n)
        {
            var wdel = (float)(Math.PI / _bark_map_size);

            var map = new float[n];
            for (int i = 0; i < n; i++)
            {
                // Precomputes 2cos(w) per slot, the same form Apply gives the coefficients, so
                // that they can be subtracted directly.
                map[i] = 2f * (float)Math.Cos(wdel * i);
            }
            return map;
        }

        public IFloorData Unpack(IPacket packet, int blockSize, int channel)
        {
            var data = new Data
            {
                Coeff = new float[_order + 1],
            };

            data.Amp = packet.ReadBits(_ampBits);
            if (data.Amp > 0f)
            {
                // this is pretty well stolen directly from libvorbis...  BSD license
                Array.Clear(data.Coeff, 0, data.Coeff.Length);

                // Scales the raw value to the range 0 to _ampOfs: with 6 bits and an offset of 90,
                // a raw 21 becomes 21 / 63 * 90 = 30.
                data.Amp = data.Amp / _ampDiv * _ampOfs;

                var bookNum = (uint)packet.ReadBits(_bookBits);
                if (bookNum >= _books.Length)
                {
                    // we ran out of data or the packet is corrupt...  0 the floor and return
                    data.Amp = 0;
                    return data;
                }
                var book = _books[bookNum];

                // first, the book decode...
                for (int i = 0; i < _order;)
                {
                    var entry = book.DecodeScalar(packet);
                    if (entry == -1)
                    {
                        // we ran out of data or the packet is corrupt...  0 the floor and return
                        data.Amp = 0;
                        return data;
                    }
                    // One entry yields a whole vector; the check on i drops surplus values when
                    // _order is not a multiple of the dimension.
                    for (int j = 0; i < _order && j < book.Dimensions; j++, i++)
                    {
                        data.Coeff[i] = book[entry, j];
                    }
                }

                // then, the "averaging"
                var last = 0f;
                // Adds the final value of each vector to all of the next one. With dimension 2,
                // the values 1, 2, 3, 4 become 1, 2, 5, 6, and 6 carries on.
                for (int j = 0; j < _order;)
                {
                    for (int k = 0; j < _order && k < book.Dimensions; j++, k++)
                    {
                        data.Coeff[j] += last;
                    }
                    last = data.Coeff[j - 1];
                }
            }
            return data;
        }

        /// <summary>
        /// Changes the first half block of residue in place. The block size must be one given to
        /// Init, or the table lookup throws.
        /// </summary>
        public void Apply(IFloorData floorData, int blockSize, float[] residue)
        {
            if (!(floorData is Data data)) throw new ArgumentException("Incorrect packet data!");

            var n = blockSize / 2;

            if (data.Amp > 0f)
            {
                // this is pretty well stolen directly from libvorbis...  BSD license
                var barkMap = _barkMaps[blockSize];
                var wMap = _wMap[blockSize];

                int i = 0;
                for (i = 0; i < _order; i++)
                {
                    // Overwrites the unpacked coefficients, so a Data object is good for a single
                    // Apply with a positive amplitude.
                    data.Coeff[i] = 2f * (float)Math.Cos(data.Coeff[i]);
                }

                i = 0;
                while (i < n)
                {
                    int j;
                    var k = barkMap[i];
                    var p = .5f;
                    var q = .5f;
                    var w = wMap[k];
                    // Even-indexed coefficients go into q and odd-indexed ones into p, two per
                    // pass.
                    for (j = 1; j < _order; j += 2)
                    {
                        q *= w - data.Coeff[j - 1];
                        p *= w - data.Coeff[j];
                    }
                    // With order 5, j ends at 5 and coefficient 4 is still unused; with order 4, j
                    // also ends at 5 and none is left.
                    if (j == _order)
                    {
                        // odd order filter; slightly assymetric
                        q *= w - data.Coeff[j - 1];
                        p *= p * (4f - w * w);
                        q *= q;
                    }
                    else
                    {
                        // even order filter; still symetric
                        p *= p * (2f - w);
                        q *= q * (2f + w);
                    }

                    // calc the dB of this bark section
                    q = data.Amp / (float)Math.Sqrt(p + q) - _ampOfs;

                    // now convert to a linear sample multiplier
                    q = (float)Math.Exp(q * 0.11512925f);

                    // Scales the first line of the run; the loop below reuses q while the slot
                    // stays the same and leaves i at the next run.
                    residue[i] *= q;

                    while (barkMap[++i] == k) residue[i] *= q;
                }
            }
            else
            {
                // No amplitude means no curve, so the half block becomes silence.
                Array.Clear(residue, 0, n);
            }
        }
    }
}
