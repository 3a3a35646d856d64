namespace Brassvale.Sim;

/// <summary>
/// One number of a technology kind's state: its name in the save, its value in a fresh run, and the range a run
/// with the tables it is continued with can reach (both ends included), which a loaded save is held to.
/// </summary>
public sealed record KindEntry(string Name, double Fresh, Func<GameManager, int, (double Min, double Max)> Range);
