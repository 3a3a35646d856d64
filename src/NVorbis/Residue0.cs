/*
 * Decodes residue vectors from a packet and adds them to per-channel float buffers. Init must run
 * first: it reads the setup fields and builds the tables that Decode relies on. Decode then walks
 * the partitions once per stage, reading classifications in stage 0 and handing each coded
 * partition to WriteVectors, which subclasses override to lay the values out differently. Scratch
 * caches are kept on the instance between calls, so Decode calls on one instance must not overlap.
 */
using NVorbis.Contracts;
using System;
using System.IO;

namespace NVorbis
{
    // each channel gets its own pass, one dimension at a time
    class Residue0 : IResidue
    {
        /// <summary>
        /// Counts the set bits, so 5 (binary 101) gives 2. The value must not be negative, since
        /// the shift keeps the sign and the loop would not end.
        /// </summary>
        static int icount(int v)
        {
            var ret = 0;
            while (v != 0)
            {
                ret += (v & 1);
                v >>= 1;
            }
            return ret;
        }

        /// <summary>
        /// Number of passes Decode makes per partition; Residue2 passes 1 to Init and keeps the
        /// real count in its own field.
        /// </summary>
        int _channels;
        int _begin;
        int _end;
        int _partitionSize;
        int _classifications;
        int _maxStages;

        ICodebook[][] _books;
        ICodebook _classBook;

        /// <summary>
        /// One bit mask per classification; bit n set means stage n has a book.
        /// </summary>
        int[] _cascade;
        /// <summary>
        /// Indexed by channel and classword; stage 0 stores rows of _decodeMap here and later
        /// stages read them back.
        /// </summary>
        int[,][] _partWordCache;
        int[] _entryCache;
        int[][] _decodeMap;


        virtual public void Init(IPacket packet, int channels, ICodebook[] codebooks)
        {
            // this is pretty well stolen directly from libvorbis...  BSD license
            _begin = (int)packet.ReadBits(24);
            _end = (int)packet.ReadBits(24);
            _partitionSize = (int)packet.ReadBits(24) + 1;
            _classifications = (int)packet.ReadBits(6) + 1;
            _classBook = codebooks[(int)packet.ReadBits(8)];

            _cascade = new int[_classifications];
            var acc = 0;
            for (int i = 0; i < _classifications; i++)
            {
                var low_bits = (int)packet.ReadBits(3);
                if (packet.ReadBit())
                {
                    // Five high bits sit above the three low ones, allowing up to eight stages:
                    // high 1 and low 2 make 10.
                    _cascade[i] = (int)packet.ReadBits(5) << 3 | low_bits;
                }
                else
                {
                    _cascade[i] = low_bits;
                }
                acc += icount(_cascade[i]);
            }

            var bookNums = new int[acc];
            for (var i = 0; i < acc; i++)
            {
                bookNums[i] = (int)packet.ReadBits(8);
                // WriteVectors needs vector values from the book, which map type 0 does not
                // supply.
                if (codebooks[bookNums[i]].MapType == 0) throw new InvalidDataException();
            }

            var entries = _classBook.Entries;
            var dim = _classBook.Dimensions;
            var partvals = 1;
            while (dim > 0)
            {
                partvals *= _classifications;
                // Checking inside the loop also stops the product growing far enough to overflow.
                if (partvals > entries) throw new InvalidDataException();
                --dim;
            }

            // now the lookups
            _books = new ICodebook[_classifications][];

            acc = 0;
            var maxstage = 0;
            int stages;
            for (int j = 0; j < _classifications; j++)
            {
                stages = Utils.ilog(_cascade[j]);
                _books[j] = new ICodebook[stages];
                if (stages > 0)
                {
                    maxstage = Math.Max(maxstage, stages);
                    for (int k = 0; k < stages; k++)
                    {
                        // Book numbers are consumed in classification order, then stage order. A
                        // mask of 5 takes two, for slots 0 and 2, and leaves slot 1 null.
                        if ((_cascade[j] & (1 << k)) > 0)
                        {
                            _books[j][k] = codebooks[bookNums[acc++]];
                        }
                    }
                }
            }
            _maxStages = maxstage;

            _decodeMap = new int[partvals][];
            for (int j = 0; j < partvals; j++)
            {
                // Splits j into base-_classifications digits, most significant first. With 3
                // classifications and 2 dimensions, j = 7 gives 7 / 3 = 2, then 1 / 1 = 1, so the
                // row is {2, 1}.
                var val = j;
                var mult = partvals / _classifications;
                _decodeMap[j] = new int[_classBook.Dimensions];
                for (int k = 0; k < _classBook.Dimensions; k++)
                {
                    var deco = val / mult;
                    val -= deco * mult;
                    mult /= _classifications;
                    _decodeMap[j][k] = deco;
                }
            }

            _channels = channels;
        }

        virtual public void Decode(IPacket packet, bool[] doNotDecodeChannel, int blockSize, float[][] buffer)
        {
            // this is pretty well stolen directly from libvorbis...  BSD license
            var end = _end < blockSize / 2 ? _end : blockSize / 2;
            var n = end - _begin;

            if (n > 0 && Array.IndexOf(doNotDecodeChannel, false) != -1)
            {
                var partitionCount = n / _partitionSize;

                // Rounds up, so 10 partitions with 4 dimensions need 3 classwords.
                var partitionWords = (partitionCount + _classBook.Dimensions - 1) / _classBook.Dimensions;
                if (_partWordCache == null || _partWordCache.GetLength(1) < partitionWords)
                {
                    _partWordCache = new int[_channels, partitionWords][];
                }
                var partWordCache = _partWordCache;

                for (var stage = 0; stage < _maxStages; stage++)
                {
                    for (int partitionIdx = 0, entryIdx = 0; partitionIdx < partitionCount; entryIdx++)
                    {
                        if (stage == 0)
                        {
                            for (var ch = 0; ch < _channels; ch++)
                            {
                                var idx = _classBook.DecodeScalar(packet);
                                if (idx >= 0 && idx < _decodeMap.Length)
                                {
                                    partWordCache[ch, entryIdx] = _decodeMap[idx];
                                }
                                else
                                {
                                    // The break leaves just the channel loop; these two
                                    // assignments make the partition and stage loops end as well,
                                    // keeping what is already in buffer.
                                    partitionIdx = partitionCount;
                                    stage = _maxStages;
                                    break;
                                }
                            }
                        }
                        // One classword covers Dimensions partitions, though the last may cover
                        // fewer. partitionIdx advances here, entryIdx in the enclosing loop.
                        for (var dimensionIdx = 0; partitionIdx < partitionCount && dimensionIdx < _classBook.Dimensions; dimensionIdx++, partitionIdx++)
                        {
                            var offset = _begin + partitionIdx * _partitionSize;
                            for (var ch = 0; ch < _channels; ch++)
                            {
                                var idx = partWordCache[ch, entryIdx][dimensionIdx];
                                if ((_cascade[idx] & (1 << stage)) != 0)
                                {
                                    var book = _books[idx][stage];
                                    if (book != null)
                                    {
                                        if (WriteVectors(book, packet, buffer, ch, offset, _partitionSize))
                                        {
                                            // bad packet...  exit now and try to use what we already have
                                            partitionIdx = partitionCount;
                                            stage = _maxStages;
                                            break;
                                        }
                                    }
                                }
                            }
                        }
                    }
                }
            }
        }

        /// <summary>
        /// Returns true on failure, which makes Decode stop.
        /// </summary>
        virtual protected bool WriteVectors(ICodebook codebook, IPacket packet, float[][] residue, int channel, int offset, int partitionSize)
        {
            var res = residue[channel];
            var steps = partitionSize / codebook.Dimensions;
            if (_entryCache == null || _entryCache.Length < steps)
            {
                _entryCache = new int[steps];
            }
            var entryCache = _entryCache;

            // All entries are read before any is added, so a failure here leaves this partition's
            // values untouched.
            for (var i = 0; i < steps; i++)
            {
                if ((entryCache[i] = codebook.DecodeScalar(packet)) == -1)
                {
                    return true;
                }
            }
            for (var dim = 0; dim < codebook.Dimensions; dim++)
            {
                // Step varies fastest: with size 8 and 2 dimensions, entry 0 adds to offset and
                // offset + 4. Adding lets later stages refine earlier ones.
                for (var step = 0; step < steps; step++, offset++)
                {
                    res[offset] += codebook[entryCache[step], dim];
                }
            }
            return false;
        }
    }
}
