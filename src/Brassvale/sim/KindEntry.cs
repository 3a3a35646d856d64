namespace Brassvale.Sim;

/// <summary>The lowest and highest value a kind's number may hold in a loaded run, told that run's counts by id.</summary>
public delegate (double Min, double Max) KindRange(GameManager game, int id, ReadOnlySpan<int> counts);

/// <summary>
/// One number of a technology kind's state: its key in the run save (beside the run's own fields, so no other may
/// use it), its value in a fresh run, and the range a run with today's tables can reach, both ends included, which a
/// loaded save is held to. A number in <paramref name="Seconds"/> is a timer, kept and saved in single precision as
/// every timer of the run; one that is a <paramref name="Flag"/> is saved as true or false and kept as 1 or 0. A
/// <paramref name="Timer"/> name lists the number among the run's timers.
/// </summary>
public sealed record KindEntry(string Name, double Fresh, KindRange Range, bool Seconds = false, bool Flag = false, string? Timer = null)
{
    /// <summary>The counts own a copy of technology <paramref name="id"/>.</summary>
    public static bool Owns(ReadOnlySpan<int> counts, int id) => (uint)id < (uint)counts.Length && counts[id] > 0;
}
