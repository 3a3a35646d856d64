/*
 * Contract for a codebook: call Init before reading its properties, looking up vector values or
 * decoding entries.
 */
namespace NVorbis.Contracts
{
    interface ICodebook
    {
        void Init(IPacket packet, IHuffman huffman);

        int Dimensions { get; }
        int Entries { get; }
        int MapType { get; }

        float this[int entry, int dim] { get; }

        int DecodeScalar(IPacket packet);
    }
}
