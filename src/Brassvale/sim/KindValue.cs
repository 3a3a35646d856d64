namespace Brassvale.Sim;

/// <summary>How a number of a technology kind's state is kept and saved (<see cref="KindEntry"/>).</summary>
public enum KindValue
{
    /// <summary>A finite double.</summary>
    Amount,

    /// <summary>A timer in seconds, kept and saved in single precision as every timer of the run.</summary>
    Seconds,

    /// <summary>A truth value, kept as 1 or 0 and saved as true or false.</summary>
    Flag,

    /// <summary>A whole number from 0 to <see cref="int.MaxValue"/>.</summary>
    Count,

    /// <summary>
    /// A whole number for every technology id, saved as {"id": n} for the ids that have one: the entry takes one
    /// number a slot, slot 0 unused, and its range is asked for each id with that id.
    /// </summary>
    CountById,
}
