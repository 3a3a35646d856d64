/*
 * Contract for residues: Init receives the codebooks, and Decode takes a skip flag per channel.
 */
namespace NVorbis.Contracts
{
    interface IResidue
    {
        void Init(IPacket packet, int channels, ICodebook[] codebooks);
        void Decode(IPacket packet, bool[] doNotDecodeChannel, int blockSize, float[][] buffer);
    }
}
