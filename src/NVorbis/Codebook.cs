/*
 * Reads a Vorbis codebook from a setup packet and then uses it to decode entries and look up their
 * vectors. Init must run first: it reads the header, then InitTree reads the code lengths, has
 * ComputeCodewords assign codewords and passes them to the IHuffman for its tables, and
 * InitLookupTable expands the packed vector values. After that, DecodeScalar turns packet bits
 * into an entry number, and the indexer returns one dimension of that entry's vector. These reads
 * share one packet position, so their order is fixed by the bitstream.
 */
using NVorbis.Contracts;
using System;
using System.Collections;
using System.Collections.Generic;
using System.IO;

namespace NVorbis
{
    /// <summary>
    /// Entries index both _lengths and the rows of _lookupTable, so an entry number from
    /// DecodeScalar can be passed straight to the indexer.
    /// </summary>
    class Codebook : ICodebook
    {
        // FastRange is "borrowed" from GitHub: TechnologicalPizza/MonoGame.NVorbis
        class FastRange : IReadOnlyList<int>
        {
            /// <summary>
            /// One instance per thread is reused, so each Get call on a thread changes the range
            /// returned by the previous one. Finish with a range before asking for another.
            /// </summary>
            [ThreadStatic]
            static FastRange _cachedRange;

            internal static FastRange Get(int start, int count)
            {
                var fr = _cachedRange ?? (_cachedRange = new FastRange());
                fr._start = start;
                fr._count = count;
                return fr;
            }

            int _start;
            int _count;

            private FastRange() { }

            public int this[int index]
            {
                get
                {
                    if (index > _count) throw new ArgumentOutOfRangeException();
                    return _start + index;
                }
            }

            public int Count => _count;

            /// <summary>
            /// Enumeration is unsupported; consumers have to use Count and the indexer, so foreach
            /// or LINQ over a range throws.
            /// </summary>
            public IEnumerator<int> GetEnumerator()
            {
                throw new NotSupportedException();
            }

            IEnumerator IEnumerable.GetEnumerator()
            {
                return GetEnumerator();
            }
        }

        /// <summary>
        /// Codeword length in bits per entry; -1 marks an entry that the sparse form leaves out.
        /// </summary>
        int[] _lengths;
        /// <summary>
        /// Row-major, Dimensions floats per entry; stays null when MapType is 0.
        /// </summary>
        float[] _lookupTable;
        IReadOnlyList<HuffmanListNode> _overflowList;
        IReadOnlyList<HuffmanListNode> _prefixList;
        int _prefixBitLength;
        int _maxBits;

        public void Init(IPacket packet, IHuffman huffman)
        {
            // first, check the sync pattern
            var chkVal = packet.ReadBits(24);
            if (chkVal != 0x564342UL) throw new InvalidDataException("Book header had invalid signature!");

            // get the counts
            Dimensions = (int)packet.ReadBits(16);
            // Both counts must be set before the calls below, which size their arrays and loops
            // from them.
            Entries = (int)packet.ReadBits(24);

            // init the storage
            _lengths = new int[Entries];

            InitTree(packet, huffman);
            InitLookupTable(packet);
        }

        private void InitTree(IPacket packet, IHuffman huffman)
        {
            bool sparse;
            int total = 0;

            int maxLen;
            if (packet.ReadBit())
            {
                // ordered
                var len = (int)packet.ReadBits(5) + 1;
                for (var i = 0; i < Entries;)
                {
                    // The count field is only as wide as the number of entries left requires, e.g.
                    // 4 bits when 8 remain, so its width shrinks as the table fills.
                    var cnt = (int)packet.ReadBits(Utils.ilog(Entries - i));

                    while (--cnt >= 0)
                    {
                        _lengths[i++] = len;
                    }

                    // Each run covers one length, so lengths rise by one per run; a count of zero
                    // just moves on to the next length.
                    ++len;
                }
                total = 0;
                sparse = false;
                maxLen = len;
            }
            else
            {
                // unordered
                maxLen = -1;
                sparse = packet.ReadBit();
                for (var i = 0; i < Entries; i++)
                {
                    // The per-entry presence bit exists only in the sparse form; short-circuiting
                    // keeps it from being read otherwise.
                    if (!sparse || packet.ReadBit())
                    {
                        _lengths[i] = (int)packet.ReadBits(5) + 1;
                        ++total;
                    }
                    else
                    {
                        // mark the entry as unused
                        _lengths[i] = -1;
                    }
                    if (_lengths[i] > maxLen)
                    {
                        maxLen = _lengths[i];
                    }
                }
            }

            // figure out the maximum bit size; if all are unused, don't do anything else
            if ((_maxBits = maxLen) > -1)
            {
                int[] codewordLengths = null;
                // When at least a quarter of the entries are used, the entry-indexed layout
                // replaces the compact one. With 16 entries, 4 used ones are enough (16 >> 2 = 4).
                if (sparse && total >= Entries >> 2)
                {
                    codewordLengths = new int[Entries];
                    Array.Copy(_lengths, codewordLengths, Entries);

                    sparse = false;
                }

                int sortedCount;
                // compute size of sorted tables
                if (sparse)
                {
                    sortedCount = total;
                }
                else
                {
                    sortedCount = 0;
                }

                int[] values = null;
                int[] codewords = null;
                if (!sparse)
                {
                    codewords = new int[Entries];
                }
                else if (sortedCount != 0)
                {
                    // Compact layout: the three arrays run in parallel over used entries only, and
                    // values maps each slot back to its entry number.
                    codewordLengths = new int[sortedCount];
                    codewords = new int[sortedCount];
                    values = new int[sortedCount];
                }

                if (!ComputeCodewords(sparse, codewords, codewordLengths, _lengths, Entries, values)) throw new InvalidDataException();

                // Without a values array, position and entry number are the same, so a 0-based
                // range stands in for an identity array.
                var valueList = (IReadOnlyList<int>)values ?? FastRange.Get(0, codewords.Length);

                huffman.GenerateTable(valueList, codewordLengths ?? _lengths, codewords);
                _prefixList = huffman.PrefixTree;
                _prefixBitLength = huffman.TableBits;
                _overflowList = huffman.OverflowList;
            }
        }

        /// <summary>
        /// Gives each used entry, in order, a free prefix of its length, and returns false when
        /// none is left. Lengths 1, 2, 2 give left-aligned codes 0, 0x80000000 and 0xC0000000,
        /// which become 0, 1 and 3 once bit-reversed to match the packet's low-bit-first order.
        /// </summary>
        bool ComputeCodewords(bool sparse, int[] codewords, int[] codewordLengths, int[] len, int n, int[] values)
        {
            int i, k, m = 0;
            uint[] available = new uint[32];

            for (k = 0; k < n; ++k) if (len[k] > 0) break;
            if (k == n) return true;

            AddEntry(sparse, codewords, codewordLengths, 0, k, m++, len[k], values);

            // The first codeword is all zeros; this leaves one free sibling branch at each depth
            // along its path. available[d] holds that branch left-aligned in 32 bits, with 0
            // meaning none.
            for (i = 1; i <= len[k]; ++i) available[i] = 1U << (32 - i);

            for (i = k + 1; i < n; ++i)
            {
                uint res;
                int z = len[i], y;
                if (z <= 0) continue;

                while (z > 0 && available[z] == 0) --z;
                // No free branch at this length or any shorter one means the lengths claim more
                // codes than a binary tree can hold.
                if (z == 0) return false;
                res = available[z];
                available[z] = 0;
                AddEntry(sparse, codewords, codewordLengths, Utils.BitReverse(res), i, m++, len[i], values);

                // A shorter branch was taken and only its lowest leaf used, so the other halves
                // split off on the way down become available.
                if (z != len[i])
                {
                    for (y = len[i]; y > z; --y)
                    {
                        available[y] = res + (1U << (32 - y));
                    }
                }
            }

            return true;
        }

        /// <summary>
        /// In the sparse layout count picks the slot and symbol is stored in values; otherwise
        /// symbol is itself the index and count is ignored.
        /// </summary>
        void AddEntry(bool sparse, int[] codewords, int[] codewordLengths, uint huffCode, int symbol, int count, int len, int[] values)
        {
            if (sparse)
            {
                codewords[count] = (int)huffCode;
                codewordLengths[count] = len;
                values[count] = symbol;
            }
            else
            {
                codewords[symbol] = (int)huffCode;
            }
        }

        private void InitLookupTable(IPacket packet)
        {
            MapType = (int)packet.ReadBits(4);
            if (MapType == 0) return;

            var minValue = Utils.ConvertFromVorbisFloat32((uint)packet.ReadBits(32));
            var deltaValue = Utils.ConvertFromVorbisFloat32((uint)packet.ReadBits(32));
            var valueBits = (int)packet.ReadBits(4) + 1;
            var sequence_p = packet.ReadBit();

            var lookupValueCount = Entries * Dimensions;
            var lookupTable = new float[lookupValueCount];
            if (MapType == 1)
            {
                // Map type 1 stores one short list of values shared by all dimensions, not one
                // value per entry and dimension.
                lookupValueCount = lookup1_values();
            }

            var multiplicands = new uint[lookupValueCount];
            for (var i = 0; i < lookupValueCount; i++)
            {
                multiplicands[i] = (uint)packet.ReadBits(valueBits);
            }

            // now that we have the initial data read in, calculate the entry tree
            if (MapType == 1)
            {
                for (var idx = 0; idx < Entries; idx++)
                {
                    var last = 0.0;
                    var idxDiv = 1;
                    for (var i = 0; i < Dimensions; i++)
                    {
                        // Treats idx as a number in base lookupValueCount, lowest digit first.
                        // With 3 values, entry 5 uses multiplicand 2 for dimension 0 and 1 for
                        // dimension 1.
                        var moff = (idx / idxDiv) % lookupValueCount;
                        var value = (float)multiplicands[moff] * deltaValue + minValue + last;
                        lookupTable[idx * Dimensions + i] = (float)value;

                        // In sequence mode each dimension adds to the one before, so 1, 2 is
                        // stored as 1, 3.
                        if (sequence_p) last = value;

                        idxDiv *= lookupValueCount;
                    }
                }
            }
            else
            {
                for (var idx = 0; idx < Entries; idx++)
                {
                    var last = 0.0;
                    // Here every entry has its own run of Dimensions multiplicands, read
                    // consecutively.
                    var moff = idx * Dimensions;
                    for (var i = 0; i < Dimensions; i++)
                    {
                        var value = multiplicands[moff] * deltaValue + minValue + last;
                        lookupTable[idx * Dimensions + i] = (float)value;

                        if (sequence_p) last = value;

                        ++moff;
                    }
                }
            }

            _lookupTable = lookupTable;
        }

        /// <summary>
        /// Finds the largest r whose Dimensions-th power does not exceed Entries, e.g. 3 for 81
        /// entries in 4 dimensions.
        /// </summary>
        int lookup1_values()
        {
            var r = (int)Math.Floor(Math.Exp(Math.Log(Entries) / Dimensions));

            // Corrects floating-point rounding, which can leave the root just below a whole number
            // and floor it one too low.
            if (Math.Floor(Math.Pow(r + 1, Dimensions)) <= Entries) ++r;

            return r;
        }

        /// <summary>
        /// Returns the entry number, or -1 when no bits remain or no codeword matches. Bits are
        /// peeked first, and only the matched codeword's length is consumed.
        /// </summary>
        public int DecodeScalar(IPacket packet)
        {
            var data = (int)packet.TryPeekBits(_prefixBitLength, out var bitsRead);
            if (bitsRead == 0) return -1;

            // try to get the value from the prefix list...
            var node = _prefixList[data];
            if (node != null)
            {
                packet.SkipBits(node.Length);
                return node.Value;
            }

            // nope, not possible... run through the overflow nodes
            data = (int)packet.TryPeekBits(_maxBits, out _);

            for (var i = 0; i < _overflowList.Count; i++)
            {
                node = _overflowList[i];
                // The peek is _maxBits wide, so the mask drops bits that lie beyond this node's
                // own codeword.
                if (node.Bits == (data & node.Mask))
                {
                    packet.SkipBits(node.Length);
                    return node.Value;
                }
            }
            return -1;
        }

        /// <summary>
        /// Usable only when MapType is not 0; arguments are not checked against Dimensions, so an
        /// oversized dim reads into the next entry's row.
        /// </summary>
        public float this[int entry, int dim] => _lookupTable[entry * Dimensions + dim];

        public int Dimensions { get; private set; }

        public int Entries { get; private set; }

        public int MapType { get; private set; }
    }
}
