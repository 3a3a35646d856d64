/*
 * Extends a packet provider so that pages are pushed in as byte buffers until the stream's end is
 * set.
 */
namespace NVorbis.Contracts.Ogg
{
    interface IForwardOnlyPacketProvider : IPacketProvider
    {
        bool AddPage(byte[] buf, bool isResync);
        void SetEndOfStream();
    }
}
