namespace Brassvale.Tests.Compliance;

/// <summary>
/// The process's compliance front (and the UI kit every shell sets up) is process-wide state, so everything that
/// registers a session with it or launches a shell runs in this collection, alone.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ComplianceCollection
{
    public const string Name = "KivCompliance";
}
