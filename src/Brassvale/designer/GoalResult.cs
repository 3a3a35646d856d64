namespace Brassvale.Designer;

/// <summary>One tuning goal, whether the runs meet it, and the figure that decides it.</summary>
public sealed record GoalResult(string Goal, bool Passed, string Figure);
