namespace Brassvale.Sim;

/// <summary>
/// One number of a technology kind's state: its key in the run save (beside the run's own fields, so no other may
/// use it), its value in a fresh run, and the range a run with today's tables can reach, both ends included, which a
/// loaded save is held to; the range is told whether the loaded run owns the technology. A number in
/// <paramref name="Seconds"/> is a timer, kept and saved in single precision as every timer of the run.
/// </summary>
public sealed record KindEntry(string Name, double Fresh, Func<GameManager, int, bool, (double Min, double Max)> Range, bool Seconds = false);
