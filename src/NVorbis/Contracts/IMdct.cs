/*
 * Contract for a transform whose results travel back through the samples array.
 */
namespace NVorbis.Contracts
{
    interface IMdct
    {
        void Reverse(float[] samples, int sampleCount);
    }
}
