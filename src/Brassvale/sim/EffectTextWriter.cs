using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// Where a status line is written: a reused buffer, so the drawer's every-frame refresh builds no string while
/// the text reads the same. Running out of room sets <see cref="Overflowed"/>, and the next reset brings a bigger one.
/// </summary>
public sealed class EffectTextWriter
{
    private char[] buffer = new char[160];
    private int length;

    internal EffectTextWriter()
    {
    }

    internal bool Overflowed { get; private set; }

    internal ReadOnlySpan<char> Written => buffer.AsSpan(0, length);

    internal EffectTextWriter Reset()
    {
        if (Overflowed)
        {
            // Only absurd magnitudes (hundreds of digits) get here; they keep their full text.
            buffer = new char[buffer.Length * 2];
        }

        length = 0;
        Overflowed = false;
        return this;
    }

    public EffectTextWriter Text(string text)
    {
        if (!Overflowed && text.AsSpan().TryCopyTo(buffer.AsSpan(length)))
        {
            length += text.Length;
        }
        else
        {
            Overflowed = true;
        }

        return this;
    }

    /// <summary>As <see cref="GameManager.Num"/>.</summary>
    public EffectTextWriter Num(double value) => Number(value, "0.###");

    /// <summary>As <see cref="GameManager.Pct2"/>.</summary>
    public EffectTextWriter Pct2(double value) => Number(value, "0.00");

    public EffectTextWriter Int(int value)
    {
        if (!Overflowed && value.TryFormat(buffer.AsSpan(length), out var written, default, CultureInfo.InvariantCulture))
        {
            length += written;
        }
        else
        {
            Overflowed = true;
        }

        return this;
    }

    private EffectTextWriter Number(double value, string format)
    {
        if (Overflowed || !value.TryFormat(buffer.AsSpan(length), out var written, format, CultureInfo.InvariantCulture))
        {
            Overflowed = true;
            return this;
        }

        var number = buffer.AsSpan(length, written);
        if (NumberText.IsNegativeZero(number))
        {
            number[1..].CopyTo(number);
            written--;
        }

        length += written;
        return this;
    }
}
