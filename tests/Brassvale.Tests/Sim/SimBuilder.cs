using System.Globalization;
using System.Text;
using Brassvale.Data;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

/// <summary>
/// Builds a <see cref="GameManager"/> in a given state: configuration files written as CSV text and read by the
/// data layer, technologies unlocked through real picks and extra copies bought at their (usually free) price.
/// </summary>
internal sealed class SimBuilder
{
    private static readonly int[] OpeningPool = [1, 2, 5, 6, 13];

    private readonly StringBuilder config = new();
    private readonly StringBuilder demand = new();
    private readonly StringBuilder dynDemand = new();
    private readonly StringBuilder triggers = new();
    private readonly StringBuilder news = new();
    private readonly SortedDictionary<int, string> techs = new();
    private readonly List<string> extraRows = [];
    private readonly List<(int Id, int Copies)> owned = [];
    private double costGrowth = 2;
    private int dynLevels;
    private int newsCount;
    private bool withConfig = true;
    private TechnologyTable technologies = TechnologyTable.Shipped;

    public static SimBuilder New() => new();

    public SimBuilder Param(string key, double value)
    {
        config.Append(key).Append(',').Append(Invariant(value)).Append('\n');
        if (key == "cost_growth")
        {
            costGrowth = value;
        }

        return this;
    }

    public SimBuilder Demand(params double[] quotas)
    {
        for (var i = 0; i < quotas.Length; i++)
        {
            demand.Append(i).Append(',').Append(Invariant(quotas[i])).Append('\n');
        }

        return this;
    }

    public SimBuilder DynDemand(double mult, double floor = -1)
    {
        dynDemand.Append(dynLevels++).Append(',').Append(Invariant(mult)).Append(',').Append(Invariant(floor)).Append('\n');
        return this;
    }

    public SimBuilder Triggers(string kind, params double[] thresholds)
    {
        foreach (var t in thresholds)
        {
            triggers.Append(kind).Append(',').Append(Invariant(t)).Append('\n');
        }

        return this;
    }

    public SimBuilder News(double atTokens, string text)
    {
        news.Append(newsCount++).Append(',').Append(Invariant(atTokens)).Append(',').Append(text).Append('\n');
        return this;
    }

    /// <summary>A glossary row; free unless a price is given.</summary>
    public SimBuilder Tech(int id, double p1 = 0, double p2 = 0, double p3 = 0, double p4 = 0, double cost = 0,
        string? name = null, string desc = "")
    {
        techs[id] = string.Join(',', Invariant(id), name ?? "T" + Invariant(id), "icon" + Invariant(id), desc,
            Invariant(cost), Invariant(p1), Invariant(p2), Invariant(p3), Invariant(p4));
        return this;
    }

    /// <summary>A glossary line written as is, after the rows of <see cref="Tech"/>.</summary>
    public SimBuilder GlossaryLine(string line)
    {
        extraRows.Add(line);
        return this;
    }

    /// <summary>Every playable id with zero parameters, then the overrides that follow.</summary>
    public SimBuilder AllTechs()
    {
        for (var id = 1; id <= technologies.Count; id++)
        {
            if (!techs.ContainsKey(id))
            {
                Tech(id);
            }
        }

        return this;
    }

    /// <summary>Unlocked by a pick (which grants the first copy), then bought up to <paramref name="copies"/>.</summary>
    public SimBuilder Owning(int id, int copies = 1)
    {
        owned.Add((id, copies));
        return this;
    }

    /// <summary>The technologies the game has rules for; the shipped ones unless given.</summary>
    public SimBuilder Technologies(TechnologyTable table)
    {
        technologies = table;
        return this;
    }

    public SimBuilder WithoutConfig()
    {
        withConfig = false;
        return this;
    }

    public SimRun Build()
    {
        var assets = new TestAssets();
        assets.With("Config/game_config", config.ToString());
        assets.With("Config/market_demand", demand.ToString());
        assets.With("Config/dyn_demand", dynDemand.ToString());
        assets.With("Config/choice_triggers", triggers.ToString());
        assets.With("Config/news", news.ToString());

        // Picks need a non-empty offer: keep one opening candidate that is never picked.
        if (owned.Count > 0 && !Array.Exists(OpeningPool, id => techs.ContainsKey(id) && !owned.Exists(o => o.Id == id)))
        {
            var filler = Array.Find(OpeningPool, id => !techs.ContainsKey(id));
            Tech(filler, name: "filler");
        }

        var rows = new StringBuilder();
        foreach (var row in techs.Values)
        {
            rows.Append(row).Append('\n');
        }

        foreach (var row in extraRows)
        {
            rows.Append(row).Append('\n');
        }

        assets.With("Config/glossary", rows.ToString());

        var random = new ScriptedRandom();
        var clock = new ManualClock();
        var game = new GameManager(random, clock, technologies);
        var gameConfig = GameConfig.Load(assets, null);
        var glossary = Glossary.Load(costGrowth, assets, null);
        if (withConfig)
        {
            game.Init(gameConfig, glossary, NewsCatalog.Load(assets, null));
        }

        var run = new SimRun(game, clock, random);
        if (owned.Count > 0)
        {
            Unlock(run, gameConfig);
        }

        random.Clear();
        clock.Set(0);
        run.ClearLogs();
        return run;
    }

    // One zero-length frame passes a zero-second milestone per technology; each pick opens the next offer.
    private void Unlock(SimRun run, GameConfig gameConfig)
    {
        gameConfig.timeTriggers.InsertRange(0, new double[owned.Count]);
        run.Step(0);
        foreach (var (id, copies) in owned)
        {
            if (!run.Game.IsChoosing)
            {
                throw new InvalidOperationException($"no offer open to pick technology {id}");
            }

            run.Game.SelectEntry(id);
        }

        foreach (var (id, copies) in owned)
        {
            if (copies > run.Game.CountOf(id))
            {
                run.Game.TryBuyMany(id, copies - run.Game.CountOf(id));
            }

            if (run.Game.CountOf(id) < copies)
            {
                throw new InvalidOperationException($"could not reach {copies} copies of technology {id}");
            }
        }
    }

    private static string Invariant(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
