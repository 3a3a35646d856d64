using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

/// <summary>Saves a run that grows by one press and one frame per save, each save on disk before the next.</summary>
public static class RunSaves
{
    public static int Loop(string folder)
    {
        var clock = new ManualClock();
        clock.Set(0.1f);
        var game = new GameManager(new SimRandom(5), clock);
        game.Init(new GameConfig { demand = { 1e12 } }, new Glossary(), new NewsCatalog());
        using var slot = new RunSaveFile(folder, new ConsoleLog());
        for (var generation = 1; ; generation++)
        {
            game.Click();
            game.OnFrame();
            slot.Write(game.SaveRun());
            slot.Flush(TimeSpan.FromSeconds(10));
            if (generation == 1)
                Console.Out.WriteLine("ready");
        }
    }
}
