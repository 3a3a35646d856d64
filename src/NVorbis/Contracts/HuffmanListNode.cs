/*
 * Pairs a decoded value with the bits, mask and length that match its codeword.
 */
namespace NVorbis.Contracts
{
    class HuffmanListNode
    {
        internal int Value;

        internal int Length;
        internal int Bits;
        internal int Mask;
    }
}
