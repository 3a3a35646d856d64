using System.Globalization;
using Brassvale.Data;

namespace Brassvale.Sim;

/// <summary>
/// Where a status line is written: it takes a technology's values, then writes the text they fill ({0} the first
/// value) into a reused buffer, so the drawer's every-frame refresh builds no string while the text reads the same.
/// Running out of room sets <see cref="Overflowed"/>, and the next reset brings a bigger one.
/// </summary>
public sealed class EffectTextWriter
{
    private const int MaxValues = 4;

    // Stands in the format list for a token amount: "0.###", or an amount's text once it is too long for that.
    private const string AmountFormat = "amount";

    private readonly double[] values = new double[MaxValues];
    private readonly string?[] formats = new string?[MaxValues];
    private char[] buffer = new char[160];
    private int length;
    private int valueCount;
    private AmountStyle style;

    internal EffectTextWriter()
    {
    }

    internal bool Overflowed { get; private set; }

    internal ReadOnlySpan<char> Written => buffer.AsSpan(0, length);

    internal EffectTextWriter Reset(AmountStyle amountStyle = AmountStyle.Thousands)
    {
        style = amountStyle;
        if (Overflowed)
        {
            // Only absurd magnitudes (hundreds of digits) get here; they keep their full text.
            buffer = new char[buffer.Length * 2];
        }

        length = 0;
        valueCount = 0;
        Overflowed = false;
        return this;
    }

    public EffectTextWriter Num(double value) => Value(value, "0.###");

    public EffectTextWriter Pct2(double value) => Value(value, "0.00");

    /// <summary>A token amount: like <see cref="Num"/>, but written as an amount where <see cref="NumberText.GroupsAsAmount"/> says so.</summary>
    public EffectTextWriter Amount(double value) => Value(value, AmountFormat);

    public EffectTextWriter Int(int value) => Value(value, null);

    /// <summary>A time left, in whole seconds as <see cref="NumberText.SecondsLeft"/> writes it.</summary>
    public EffectTextWriter Seconds(double value) => Value(NumberText.SecondsLeft(value), null);

    /// <summary>Writes the key's text with the values taken so far in place of its placeholders.</summary>
    public void Fill(TextKey key) => Fill(key.Text);

    /// <summary>As <see cref="Fill(TextKey)"/> with a text that is not in the texts table (a technology added beside the shipped ones).</summary>
    public void Fill(string text)
    {
        var template = text.AsSpan();
        var at = 0;
        while (TextTemplate.Next(template, at, out var start, out var placeholderLength))
        {
            Append(template[at..start]);
            var index = TextTemplate.Position(template.Slice(start, placeholderLength));
            if (index >= 0 && index < valueCount)
            {
                AppendValue(index);
            }
            else
            {
                Append(template.Slice(start, placeholderLength));
            }

            at = start + placeholderLength;
        }

        Append(template[at..]);
        valueCount = 0;
    }

    private EffectTextWriter Value(double value, string? format)
    {
        if (valueCount < MaxValues)
        {
            values[valueCount] = value;
            formats[valueCount] = format;
            valueCount++;
        }

        return this;
    }

    private void Append(ReadOnlySpan<char> text)
    {
        if (!Overflowed && text.TryCopyTo(buffer.AsSpan(length)))
        {
            length += text.Length;
        }
        else
        {
            Overflowed = true;
        }
    }

    private void AppendValue(int index)
    {
        var format = formats[index];
        var value = values[index];
        if (ReferenceEquals(format, AmountFormat))
        {
            if (NumberText.GroupsAsAmount(value, style))
            {
                AppendGrouped(value);
                return;
            }
            format = "0.###";
        }

        var formatted = format == null
            ? ((int)value).TryFormat(buffer.AsSpan(length), out var written, default, CultureInfo.InvariantCulture)
            : value.TryFormat(buffer.AsSpan(length), out written, format, CultureInfo.InvariantCulture);
        if (Overflowed || !formatted)
        {
            Overflowed = true;
            return;
        }

        var number = buffer.AsSpan(length, written);
        if (NumberText.IsNegativeZero(number))
        {
            number[1..].CopyTo(number);
            written--;
        }

        length += written;
    }

    // A figure too long for "0.###" in the player's style, written as the amount texts write it.
    private void AppendGrouped(double value)
    {
        if (Overflowed || !NumberText.TryFormatAmount(buffer.AsSpan(length), out var written, value, CultureInfo.InvariantCulture, style))
        {
            Overflowed = true;
            return;
        }

        length += written;
    }
}
