/*
 * Per-channel floor state that IFloor.Unpack returns and IFloor.Apply receives, with settable
 * energy overrides.
 */
namespace NVorbis.Contracts
{
    interface IFloorData
    {
        bool ExecuteChannel { get; }
        bool ForceEnergy { get; set; }
        bool ForceNoEnergy { get; set; }
    }
}
