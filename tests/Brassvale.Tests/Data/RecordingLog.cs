/*
 * Collects messages in call order, so tests can compare exact wording and count.
 */
using Brassvale.Platform;

namespace Brassvale.Tests.Data;

internal sealed class RecordingLog : ILogSink
{
    public List<string> Infos { get; } = [];

    public List<string> Warnings { get; } = [];

    public void Info(string message) => Infos.Add(message);

    public void Warning(string message) => Warnings.Add(message);
}
