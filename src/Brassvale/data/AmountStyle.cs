namespace Brassvale.Data;

/// <summary>
/// How token amounts are written: the player's choice, handed to <see cref="NumberText.Amount(double, IFormatProvider, AmountStyle)"/>.
/// Below 1000 every style writes the same figure; from 1000 Qa on every style writes the scientific form.
/// </summary>
public enum AmountStyle
{
    /// <summary>Steps of 1000: K, M, B, T, Qa.</summary>
    Thousands = 0,

    /// <summary>Steps of 10 000: 万, 亿, 万亿.</summary>
    TenThousands = 1,

    /// <summary>Scientific form ("1.23e4") from 1000 on.</summary>
    Scientific = 2,
}
