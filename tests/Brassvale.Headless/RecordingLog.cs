using Brassvale.Platform.Contracts;

namespace Brassvale.Platform.Headless;

/// <summary>A platform log that keeps its lines, for tests that pin which warnings a situation writes.</summary>
public sealed class RecordingLog : ILogSink
{
    private readonly object gate = new();
    private readonly List<string> infos = [];
    private readonly List<string> warnings = [];

    /// <summary>Also echo every line to this writer (for example the console while debugging a test).</summary>
    public TextWriter? Echo { get; set; }

    public IReadOnlyList<string> Infos
    {
        get
        {
            lock (gate)
                return infos.ToArray();
        }
    }

    public IReadOnlyList<string> Warnings
    {
        get
        {
            lock (gate)
                return warnings.ToArray();
        }
    }

    public void Info(string message)
    {
        lock (gate)
        {
            infos.Add(message);
            Echo?.WriteLine("info: " + message);
        }
    }

    public void Warning(string message)
    {
        lock (gate)
        {
            warnings.Add(message);
            Echo?.WriteLine("warning: " + message);
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            infos.Clear();
            warnings.Clear();
        }
    }
}
