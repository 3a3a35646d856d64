using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// What a gallery scene is built on: the canvas, the random source and, for a run's screens, a run of its own.
/// The scene plays that run forward itself, on <see cref="RunClock"/>; frames never step it.
/// </summary>
public sealed class GalleryStage(Element canvas, IRandomSource random, GameManager? run = null, ManualClock? runClock = null)
{
    public Element Canvas { get; } = canvas;

    public IRandomSource Random { get; } = random;

    public ManualClock RunClock { get; } = runClock ?? new ManualClock();

    public GameManager Run => run ?? throw new InvalidOperationException("This gallery scene was given no run; scenes that show a run's screen need one.");

    /// <summary>A fresh run on the game's data, as the gallery shows it, driven by <paramref name="clock"/>.</summary>
    public static GameManager NewRun(IRandomSource random, ManualClock clock)
    {
        var game = new GameManager(random, clock);
        game.OnCreate();
        var config = GameConfig.Load();
        game.Init(config, Glossary.Load(config.costGrowth));
        return game;
    }
}
