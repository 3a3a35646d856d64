using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>The lines written before the session log is open, kept until they can be handed to it.</summary>
public sealed class EarlyLog : ILogSink
{
    private readonly List<string> infos = [];
    private readonly List<string> warnings = [];

    public void Info(string message) => infos.Add(message);

    public void Warning(string message) => warnings.Add(message);

    /// <summary>Writes the kept lines to <paramref name="log"/>, the notes before the warnings.</summary>
    public void HandTo(ILogSink log)
    {
        foreach (var line in infos)
            log.Info(line);
        foreach (var line in warnings)
            log.Warning(line);
    }
}
