using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// One label/value row of the stats panel that belongs to a technology. <see cref="Place"/> orders the
/// technologies' rows among themselves (ascending, ties by id); label and value are read when the panel opens,
/// so a label from the texts table shows the table the game loaded.
/// </summary>
public sealed record StatsRow(int Place, Func<string> Label, Func<GameManager, string> Value)
{
    public StatsRow(int place, TextKey label, Func<GameManager, string> value)
        : this(place, () => label.Text, value)
    {
    }

    /// <summary>A row whose label is not in the texts table (a technology added beside the shipped ones).</summary>
    public StatsRow(int place, string label, Func<GameManager, string> value)
        : this(place, () => label, value)
    {
    }

    /// <summary>At most two decimals, trailing zeros dropped, invariant culture: 1.256 gives 1.26, 2 gives 2.</summary>
    public static string Number(double value) => value.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>A time left, in whole seconds as every screen writes it.</summary>
    public static string Seconds(double value) => NumberText.SecondsLeft(value).ToString(CultureInfo.InvariantCulture);
}
