/*
 * Builds Huffman lookup tables: GenerateTable comes first, then Codebook copies the prefix table,
 * its bit width and the overflow list.
 */
using System.Collections.Generic;

namespace NVorbis.Contracts
{
    interface IHuffman
    {
        int TableBits { get; }
        IReadOnlyList<HuffmanListNode> PrefixTree { get; }
        IReadOnlyList<HuffmanListNode> OverflowList { get; }

        void GenerateTable(IReadOnlyList<int> value, int[] lengthList, int[] codeList);
    }
}
