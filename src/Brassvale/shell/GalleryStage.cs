using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Shell;

/// <summary>
/// What a gallery scene is built on: the canvas, the random source, the game's data and, for a run's screens, a run of its own.
/// The scene plays that run forward itself, on <see cref="RunClock"/>; frames never step it.
/// </summary>
public sealed class GalleryStage(Element canvas, IRandomSource random, IAssetReader assets, ILogSink? log, GameManager? run = null, ManualClock? runClock = null)
{
    public Element Canvas { get; } = canvas;

    public IRandomSource Random { get; } = random;

    /// <summary>Where the scene's tables are read from, and where their warnings go.</summary>
    public IAssetReader Assets { get; } = assets;

    public ILogSink? Log { get; } = log;

    public ManualClock RunClock { get; } = runClock ?? new ManualClock();

    public GameManager Run => run ?? throw new InvalidOperationException("This gallery scene was given no run; scenes that show a run's screen need one.");

    /// <summary>A fresh run on the game's data in <paramref name="assets"/>, as the gallery shows it, driven by <paramref name="clock"/>.</summary>
    public static GameManager NewRun(IRandomSource random, ManualClock clock, IAssetReader assets, ILogSink? log)
    {
        var game = new GameManager(random, clock);
        var config = GameConfig.Load(assets, log);
        game.Init(config, Glossary.Load(config.costGrowth, assets, log), NewsCatalog.Load(assets, log));
        return game;
    }
}
