namespace Brassvale.Tests.Compliance;

/// <summary>
/// The compliance service is process-wide state, so everything that connects it (or launches a shell, which
/// does) runs in this collection, alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ComplianceCollection
{
    public const string Name = "KivCompliance";
}
