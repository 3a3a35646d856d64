/*
 * Builds the lookup tables for decoding prefix codes. GenerateTable sorts the codes by length,
 * using the class as its own comparer, then puts short ones in a table indexed directly by
 * upcoming bits and the longer ones in an overflow list. Results appear in the properties, which
 * are unset until GenerateTable has run.
 */
using NVorbis.Contracts;
using System;
using System.Collections.Generic;

namespace NVorbis
{
    class Huffman : IHuffman, IComparer<HuffmanListNode>
    {
        /// <summary>
        /// Caps the direct table at 1024 entries; longer codes go to OverflowList.
        /// </summary>
        const int MAX_TABLE_BITS = 10;

        public int TableBits { get; private set; }
        public IReadOnlyList<HuffmanListNode> PrefixTree { get; private set; }
        public IReadOnlyList<HuffmanListNode> OverflowList { get; private set; }

        public void GenerateTable(IReadOnlyList<int> values, int[] lengthList, int[] codeList)
        {
            var list = new HuffmanListNode[lengthList.Length];

            var maxLen = 0;
            for (int i = 0; i < list.Length; i++)
            {
                list[i] = new HuffmanListNode
                {
                    Value = values[i],
                    Length = lengthList[i] <= 0 ? 99999 : lengthList[i],
                    Bits = codeList[i],
                    Mask = (1 << lengthList[i]) - 1,
                };
                if (lengthList[i] > 0 && maxLen < lengthList[i])
                {
                    maxLen = lengthList[i];
                }
            }

            // Unused entries carry length 99999, so they sort last and the loops below can stop at
            // the first one.
            Array.Sort(list, 0, list.Length, this);

            var tableBits = maxLen > MAX_TABLE_BITS ? MAX_TABLE_BITS : maxLen;

            var prefixList = new List<HuffmanListNode>(1 << tableBits);
            List<HuffmanListNode> overflowList = null;
            for (int i = 0; i < list.Length && list[i].Length < 99999; i++)
            {
                var itemBits = list[i].Length;
                if (itemBits > tableBits)
                {
                    // Sorting puts every remaining used code here, shortest first. Without such
                    // codes the list stays null.
                    overflowList = new List<HuffmanListNode>(list.Length - i);
                    for (; i < list.Length && list[i].Length < 99999; i++)
                    {
                        overflowList.Add(list[i]);
                    }
                }
                else
                {
                    var maxVal = 1 << (tableBits - itemBits);
                    var item = list[i];
                    for (int j = 0; j < maxVal; j++)
                    {
                        // The code fills the low bits and j runs through the bits above it. In a
                        // 3-bit table, the 2-bit code 01 fills entries 1 and 5.
                        var idx = (j << itemBits) | item.Bits;
                        while (prefixList.Count <= idx)
                        {
                            prefixList.Add(null);
                        }
                        prefixList[idx] = item;
                    }
                }
            }

            // Entries that no code reaches stay null, so the table always has 1 << TableBits
            // entries.
            while (prefixList.Count < 1 << tableBits)
            {
                prefixList.Add(null);
            }

            TableBits = tableBits;
            PrefixTree = prefixList;
            OverflowList = overflowList;
        }

        int IComparer<HuffmanListNode>.Compare(HuffmanListNode x, HuffmanListNode y)
        {
            var len = x.Length - y.Length;
            if (len == 0)
            {
                return x.Bits - y.Bits;
            }
            return len;
        }
    }
}
