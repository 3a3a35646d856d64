/*
 * Wraps a built game so a test can drive it by frames and clicks, then read what it raised. The
 * constructor subscribes to the game's events and stores them as text in shared lists, so only
 * what happens after construction is logged. Produced reads gains back out of those lines, which
 * ties it to the format the OnProduced handler writes.
 */
using Brassvale.Platform.Contracts;
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

/// <summary>A built simulation with its clock and random script, and a log of every event it raised.</summary>
internal sealed class SimRun
{
    public SimRun(GameManager game, ManualClock clock, ScriptedRandom random)
    {
        Game = game;
        Clock = clock;
        Random = random;
        game.OnProduced += (source, amount) => Events.Add($"{source} {amount:R}");
        game.OnUnlockListChanged += () => Events.Add("unlocks");
        game.OnChoiceNeeded += () => Events.Add("choice");
        game.OnFirstTechUnlocked += () => Events.Add("first");
        game.OnNotice += text => Notices.Add(text);
        game.OnNews += text => News.Add(text);
    }

    public GameManager Game { get; }

    public ManualClock Clock { get; }

    public ScriptedRandom Random { get; }

    public List<string> Events { get; } = [];

    public List<string> Notices { get; } = [];

    public List<string> News { get; } = [];

    /// <summary>The gains reported with one source, in order.</summary>
    public List<double> Produced(TokenSource source)
    {
        // The space ends the source name, so a source whose name merely starts with this one does
        // not match.
        var prefix = source + " ";
        var gains = new List<double>();
        foreach (var e in Events)
        {
            if (e.StartsWith(prefix, StringComparison.Ordinal))
            {
                gains.Add(double.Parse(e[prefix.Length..], System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return gains;
    }

    public void ClearLogs()
    {
        Events.Clear();
        Notices.Clear();
        News.Clear();
    }

    /// <summary>One frame step of <paramref name="dt"/> seconds.</summary>
    public SimRun Step(float dt)
    {
        // The clock takes the length of this frame, not a running total, and must hold it before
        // OnFrame runs.
        Clock.Set(dt);
        Game.OnFrame();
        return this;
    }

    /// <summary>Manual presses.</summary>
    public void Clicks(int times)
    {
        for (var i = 0; i < times; i++)
        {
            Game.Click();
        }
    }
}
