using System.Globalization;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;

// Saves the settings in <folder> over and over, each generation a complete, self-consistent set of values,
// until it is killed. "ready" goes to stdout once the first new generation is on disk.
// "run <folder>": the same for the run in progress, saved through the game's own background writer.
if (args.Length == 2 && args[0] == "run")
    return RunSaves.Loop(args[1]);
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SettingsChild <settings folder> | SettingsChild run <settings folder>");
    return 2;
}

var log = new ConsoleLog();
var store = new JsonSettingsStore(args[0], log);
for (var generation = 1; ; generation++)
{
    SettingsGeneration.Fill(store, generation);
    store.Save();
    if (generation == 1)
        Console.Out.WriteLine("ready");
}

/// <summary>One generation of values: every key tells the same generation, so a mix of two is visible.</summary>
public static class SettingsGeneration
{
    public const int Keys = 400;

    public static void Fill(ISettingsStore store, int generation)
    {
        store.SetInt("generation", generation);
        for (var i = 0; i < Keys; i++)
        {
            var key = "key_" + i.ToString(CultureInfo.InvariantCulture);
            store.SetString(key, generation.ToString(CultureInfo.InvariantCulture) + ":" + new string('科', 40));
        }
        store.SetFloat("qv_music_volume", generation % 100 / 100f);
    }
}

internal sealed class ConsoleLog : ILogSink
{
    public void Info(string message) => Console.Error.WriteLine("info: " + message);

    public void Warning(string message) => Console.Error.WriteLine("warning: " + message);
}
