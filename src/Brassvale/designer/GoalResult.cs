namespace Brassvale.Designer;

/// <summary>One tuning goal, whether the runs meet it, and the figure that decides it.</summary>
public sealed record GoalResult(string Goal, bool Passed, string Figure)
{
    /// <summary>Set when the rules leave the goal nothing to measure; the figure then gives the reason.</summary>
    public bool Exempt { get; init; }

    public string Verdict => Exempt ? "EXEMPT" : Passed ? "PASS" : "FAIL";
}
