namespace Brassvale.Sim;

/// <summary>
/// The lowest and highest value a kind's number may hold in a loaded run, told the run's counts by id; for a
/// <see cref="KindValue.CountById"/> number, <paramref name="id"/> is the technology counted.
/// </summary>
public delegate (double Min, double Max) KindRange(GameManager game, int id, ReadOnlySpan<int> counts);

/// <summary>
/// One number of a technology kind's state: its key in the run save (beside the run's own fields, so no other may
/// use it), its value in a fresh run, the range a run with today's tables can reach, both ends included, which a
/// loaded save is held to, and how it is kept (<see cref="KindValue"/>). A <paramref name="Timer"/> name lists the
/// number among the run's timers.
/// </summary>
public sealed record KindEntry(string Name, double Fresh, KindRange Range, KindValue Type = KindValue.Amount, string? Timer = null)
{
    /// <summary>The counts own a copy of technology <paramref name="id"/>.</summary>
    public static bool Owns(ReadOnlySpan<int> counts, int id) => (uint)id < (uint)counts.Length && counts[id] > 0;

    /// <summary>How many of the kind's numbers this entry takes in a table of <paramref name="slots"/> slots.</summary>
    public int Width(int slots) => Type == KindValue.CountById ? slots : 1;
}
