namespace Brassvale.Data;

/// <summary>
/// Told by the configuration readers about every line they skip or read differently from how it is written.
/// The game itself passes none: its readers stay silent, as players never see configuration trouble.
/// </summary>
public interface IConfigDiagnostics
{
    void Report(ConfigIssue issue);
}
