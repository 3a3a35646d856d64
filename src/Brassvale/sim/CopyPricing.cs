namespace Brassvale.Sim;

/// <summary>
/// What the balance tool's strong player knows when it prices one more copy: the production per second now, whether
/// the current check needs more than that production will bring, the length of a demand interval, and what a free
/// copy of a random unlocked technology is worth to it (the kinds that give such copies left out).
/// </summary>
public readonly record struct CopyPricing(double Now, bool Danger, double Interval, Func<double> FreeCopy);
