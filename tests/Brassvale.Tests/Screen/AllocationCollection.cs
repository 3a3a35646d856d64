namespace Brassvale.Tests.Screen;

/// <summary>
/// Byte-counting tests run alone: another test connecting the UI kit to its own renderer meanwhile would make
/// shared pictures and fonts load again in the middle of a measured frame.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationCollection
{
    public const string Name = "Allocation";
}
