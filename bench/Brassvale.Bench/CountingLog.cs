using Brassvale.Platform.Contracts;

namespace Brassvale.Bench;

/// <summary>Keeps the game's log out of the report: counts the lines and keeps the first few warnings.</summary>
internal sealed class CountingLog : ILogSink
{
    private readonly List<string> firstWarnings = new();

    public int Infos { get; private set; }

    public int Warnings { get; private set; }

    public IReadOnlyList<string> FirstWarnings => firstWarnings;

    public void Info(string message) => Infos++;

    public void Warning(string message)
    {
        Warnings++;
        if (firstWarnings.Count < 5)
            firstWarnings.Add(message);
    }
}
