using Brassvale.Platform.Contracts;

namespace Brassvale.Platform;

/// <summary>The platform log on standard error; one lock keeps lines from different threads whole.</summary>
public sealed class StderrLog : ILogSink
{
    /// <summary>
    /// Guards calls made through this instance only; two logs on one writer do not exclude each
    /// other.
    /// </summary>
    private readonly object gate = new();
    private readonly TextWriter writer;

    public StderrLog()
        : this(Console.Error)
    {
    }

    public StderrLog(TextWriter writer)
    {
        this.writer = writer;
    }

    public void Info(string message) => Write("info: ", message);

    public void Warning(string message) => Write("warning: ", message);

    private void Write(string level, string message)
    {
        // One line whatever the message holds: a control character from a file is written as its escape.
        var line = level + PrintableText.Of(message);
        lock (gate)
        {
            writer.WriteLine(line);
            writer.Flush();
        }
    }
}
