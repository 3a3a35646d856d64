using System.Globalization;

namespace Brassvale.Sim;

/// <summary>
/// One label/value row of the stats panel that belongs to a technology. <see cref="Place"/> orders the
/// technologies' rows among themselves (ascending, ties by id); the value is read when the panel opens.
/// </summary>
public sealed record StatsRow(int Place, string Label, Func<GameManager, string> Value)
{
    /// <summary>At most two decimals, trailing zeros dropped, invariant culture: 1.256 gives 1.26, 2 gives 2.</summary>
    public static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);
}
