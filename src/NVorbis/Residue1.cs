/*
 * Replaces the vector layout of Residue0 so that each entry's dimensions land side by side: with 2
 * dimensions, entry 0 adds to offset and offset + 1, entry 1 to the next two.
 */
using NVorbis.Contracts;

namespace NVorbis
{
    // each channel gets its own pass, with the dimensions interleaved
    class Residue1 : Residue0
    {
        protected override bool WriteVectors(ICodebook codebook, IPacket packet, float[][] residue, int channel, int offset, int partitionSize)
        {
            var res = residue[channel];

            for (int i = 0; i < partitionSize;)
            {
                var entry = codebook.DecodeScalar(packet);
                if (entry == -1)
                {
                    // Entries already added stay in the buffer.
                    return true;
                }
                for (int j = 0; j < codebook.Dimensions; i++, j++)
                {
                    res[offset + i] += codebook[entry, j];
                }
            }

            return false;
        }
    }
}
