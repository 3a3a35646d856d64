namespace Brassvale.Data;

/// <summary>How token amounts are grouped: the player's choice, handed to <see cref="NumberText.Amount(double, IFormatProvider, AmountStyle)"/>.</summary>
public enum AmountStyle
{
    /// <summary>Steps of 1000: K, M, B, T, Qa.</summary>
    Thousands = 0,

    /// <summary>Steps of 10 000: 万, 亿, 万亿.</summary>
    TenThousands = 1,
}
