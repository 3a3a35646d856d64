/*
 * Creates the decoder's parts; some creators take a packet, while a codebook receives its packet
 * later through Init.
 */
namespace NVorbis.Contracts
{
    interface IFactory
    {
        ICodebook CreateCodebook();
        IFloor CreateFloor(IPacket packet);
        IResidue CreateResidue(IPacket packet);
        IMapping CreateMapping(IPacket packet);
        IMode CreateMode();
        IMdct CreateMdct();
        IHuffman CreateHuffman();
    }
}
