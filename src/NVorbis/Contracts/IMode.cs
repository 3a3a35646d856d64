/*
 * Contract for modes: after Init, Decode fills per-channel buffers and reports start, valid and
 * total lengths through out parameters.
 */
namespace NVorbis.Contracts
{
    interface IMode
    {
        void Init(IPacket packet, int channels, int block0Size, int block1Size, IMapping[] mappings);

        bool Decode(IPacket packet, float[][] buffer, out int packetStartindex, out int packetValidLength, out int packetTotalLength);

        int GetPacketSampleCount(IPacket packet);
    }
}
