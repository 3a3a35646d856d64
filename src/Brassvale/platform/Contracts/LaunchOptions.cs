namespace Brassvale.Platform.Contracts;

/// <summary>What the command line asks of the game itself (the platform keeps the rest).</summary>
public sealed record LaunchOptions
{
    /// <summary>Name of a component gallery scene to show instead of the game, or null.</summary>
    public string? Gallery { get; init; }

    /// <summary>File of timed pointer and key events to play, or null.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>Seed of the simulation's random draws (--seed), or null for a fresh one each launch.</summary>
    public int? Seed { get; init; }

    /// <summary>True when no window is shown (frames go to an offscreen target).</summary>
    public bool Headless { get; init; }
}
