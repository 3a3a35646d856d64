namespace Brassvale.Tests.Ui;

/// <summary>
/// Tests that measure text with the real fonts run alone: the kit's font is process-wide, and a label another test
/// built meanwhile would measure with these metrics instead of the fixed ones it expects.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TrueSizeCollection
{
    public const string Name = "TrueSize";
}
