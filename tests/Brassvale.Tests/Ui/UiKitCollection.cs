namespace Brassvale.Tests.Ui;

/// <summary>
/// Tests that connect the kit to a renderer of their own and then compare against its font run alone: a shell test
/// starting meanwhile connects the kit to its own renderer in between.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiKitCollection
{
    public const string Name = "UiKit";
}
