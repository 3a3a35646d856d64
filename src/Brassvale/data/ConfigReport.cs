namespace Brassvale.Data;

/// <summary>Collects the readers' findings in the order they were reported.</summary>
public sealed class ConfigReport : IConfigDiagnostics
{
    public List<ConfigIssue> Issues { get; } = [];

    /// <summary>Missing files and dropped lines that are neither blank nor comments.</summary>
    public List<ConfigIssue> Problems => Issues.FindAll(i => i.IsProblem);

    internal bool HasProblems => Issues.Exists(i => i.IsProblem);

    public void Report(ConfigIssue issue)
    {
        ArgumentNullException.ThrowIfNull(issue);
        Issues.Add(issue);
    }
}
