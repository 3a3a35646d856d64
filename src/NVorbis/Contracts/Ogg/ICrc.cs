/*
 * Declares a running checksum that is reset, fed values one by one, then tested against an
 * expected result.
 */
namespace NVorbis.Contracts.Ogg
{
    interface ICrc
    {
        void Reset();
        void Update(int nextVal);
        bool Test(uint checkCrc);
    }
}
