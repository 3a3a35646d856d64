using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;
using Brassvale.Ui;

namespace Brassvale.Tests.Screen;

/// <summary>
/// A real simulation for the screens, from configuration built in memory, with its clock and a seeded random
/// source; technologies are unlocked through real picks.
/// </summary>
internal sealed class HudSim
{
    private HudSim(GameManager game, ManualClock clock, GameConfig config)
    {
        Game = game;
        Clock = clock;
        Config = config;
    }

    public GameManager Game { get; }

    public ManualClock Clock { get; }

    public GameConfig Config { get; }

    /// <summary>A fresh run; <paramref name="configure"/> edits the parameters before the run is reset.</summary>
    public static HudSim Create(Action<GameConfig>? configure = null, Glossary? glossary = null, NewsCatalog? news = null, int seed = 7)
    {
        var config = new GameConfig { demandInterval = 60f, clickYield = 10, ddaEnabled = false };
        config.demand.Add(500);
        configure?.Invoke(config);
        var clock = new ManualClock();
        var game = new GameManager(new UniformRandom(seed), clock);
        game.Init(config, glossary ?? new Glossary(), news ?? new NewsCatalog());
        return new HudSim(game, clock, config);
    }

    public static GlossaryEntry Tech(int id, string name, double p1 = 0, double p2 = 0, double p3 = 0) =>
        new() { id = id, name = name, param1 = p1, param2 = p2, param3 = p3 };

    /// <summary>The entries given, plus an opening technology when none is among them, so a first choice has a card.</summary>
    public static Glossary GlossaryOf(params GlossaryEntry[] entries)
    {
        var glossary = new Glossary();
        glossary.entries.AddRange(entries);
        if (!glossary.entries.Exists(e => e.id == 13))
            glossary.entries.Add(Tech(13, "购买返利"));
        glossary.entries.Sort((a, b) => a.id.CompareTo(b.id));
        return glossary;
    }

    public HudSim Step(float dt)
    {
        Clock.Set(dt);
        Game.OnFrame();
        return this;
    }

    public HudSim Clicks(int times)
    {
        for (var i = 0; i < times; i++)
            Game.Click();
        return this;
    }

    /// <summary>Unlocks each technology through a pick (which grants one copy), using zero-second milestones.</summary>
    public HudSim Unlock(params int[] ids)
    {
        Config.timeTriggers.InsertRange(0, new double[ids.Length]);
        Step(0f);
        foreach (var id in ids)
        {
            if (!Game.IsChoosing)
                throw new InvalidOperationException($"no choice open to pick technology {id}");
            Game.SelectEntry(id);
        }
        return this;
    }

    /// <summary>A canvas root of the reference size with a stretched game layer, as the shell builds them.</summary>
    public static Element GameLayer(float width = 1080f, float height = 1920f)
    {
        var root = new Element("canvas") { Size = new System.Numerics.Vector2(width, height) };
        return UiKit.Stretch(UiKit.Rect("game_layer", root));
    }
}
