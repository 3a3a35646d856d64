using System.Globalization;
using System.Text;

namespace Brassvale.Data;

/// <summary>One technology of the glossary: name, icon, description template, price and four parameters.</summary>
public sealed class GlossaryEntry
{
    public int id;
    public string name = string.Empty;
    public string icon = string.Empty;
    public string desc = string.Empty;
    public double costBase;
    public double param1;
    public double param2;
    public double param3;
    public double param4;
    public string note = string.Empty;
    public double costGrowth = 1.15;

    /// <summary>The price of the copy with this 1-based number: the base price grown per copy, rounded up to whole tokens.</summary>
    public double Cost(int purchaseIndex) =>
        Math.Ceiling(Finite.Product(costBase, Finite.Clamp(Math.Pow(costGrowth, purchaseIndex - 1))));

    // The description last worked out, and what it was worked out from: the drawer and the cards ask for it again
    // with each purchase and each offer, and it is the same text until the template or a parameter changes.
    private string? shownDesc;
    private (string Desc, double P1, double P2, double P3, double P4) shownFrom;

    /// <summary>The description with the entry's own parameters (the same string while they stay as they are).</summary>
    public string DisplayDesc()
    {
        var from = (desc, param1, param2, param3, param4);
        if (shownDesc is null || !from.Equals(shownFrom))
        {
            shownDesc = Filled(param1, param2, param3, param4, "0.###");
            shownFrom = from;
        }
        return shownDesc;
    }

    // The same for values of the run (a card's copy chance): every offer of the card asks again with the same values.
    private string? valuedDesc;
    private (string Desc, double P1, double P2, double P3, double P4, string Format) valuedFrom;

    /// <summary>The description with the given values in place of {0} to {3} (the same string while they stay as they are).</summary>
    public string DisplayDesc(double p1, double p2, double p3, double p4, string numberFormat)
    {
        var from = (desc, p1, p2, p3, p4, numberFormat);
        if (valuedDesc is null || !from.Equals(valuedFrom))
        {
            valuedDesc = Filled(p1, p2, p3, p4, numberFormat);
            valuedFrom = from;
        }
        return valuedDesc;
    }

    private string Filled(double p1, double p2, double p3, double p4, string numberFormat)
    {
        var text = desc;
        text = ReplacePlaceholder(text, 0, p1, numberFormat);
        text = ReplacePlaceholder(text, 1, p2, numberFormat);
        text = ReplacePlaceholder(text, 2, p3, numberFormat);
        text = ReplacePlaceholder(text, 3, p4, numberFormat);
        return text;
    }

    /// <summary>
    /// Replaces every {index} with the formatted value; written directly before "%" the value is divided by 10,
    /// so a per-mille parameter reads as a percentage.
    /// </summary>
    public static string ReplacePlaceholder(string text, int index, double param, string numberFormat)
    {
        var placeholder = "{" + index.ToString(CultureInfo.InvariantCulture) + "}";
        var at = text.IndexOf(placeholder, StringComparison.Ordinal);
        if (at < 0)
            return text;

        var result = new StringBuilder(text.Length + 8);
        var from = 0;
        while (at >= 0)
        {
            var after = at + placeholder.Length;
            var value = after < text.Length && text[after] == '%' ? param / 10 : param;
            result.Append(text, from, at - from);
            result.Append(NumberText.Invariant(value, numberFormat));
            from = after;
            at = text.IndexOf(placeholder, from, StringComparison.Ordinal);
        }
        result.Append(text, from, text.Length - from);
        return result.ToString();
    }
}
