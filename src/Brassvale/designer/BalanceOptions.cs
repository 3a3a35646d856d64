/*
 * Turns the argument list of the balance verb into one settings object. Parse starts from an
 * instance holding the defaults, walks the list once and overwrites a property for each option it
 * accepts. The first argument it can't use ends the walk with a null result and a message, so a
 * caller never receives half-read settings. An option given twice keeps its last value.
 */
using System.Globalization;

namespace Brassvale.Designer;

/// <summary>The command line of "balance".</summary>
public sealed class BalanceOptions
{
    public const string Usage =
        "usage: brassvale balance [--runs N] [--seed S] [--assets DIR] [--out DIR] [--cap SECONDS] [--serial]";

    public int Runs { get; private set; } = 200;

    public int Seed { get; private set; } = 1;

    public string? AssetsDirectory { get; private set; }

    public string OutDirectory { get; private set; } = "balance-out";

    /// <summary>Four hours: long enough that even the strong player's runs end at a check, not at the cap.</summary>
    public const float DefaultCapSeconds = 4 * 3600;

    public float CapSeconds { get; private set; } = DefaultCapSeconds;

    /// <summary>One run after the other on the calling thread instead of across all cores.</summary>
    public bool Serial { get; private set; }

    /// <summary>Reads the options after the verb; a null result comes with the reason in <paramref name="error"/>.</summary>
    public static BalanceOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new BalanceOptions();
        error = null;
        // The verb is skipped only as the first argument; without it, reading starts at index 0.
        var start = args.Count > 0 && args[0] == "balance" ? 1 : 0;
        for (var i = start; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--serial")
            {
                options.Serial = true;
                continue;
            }
            // The name is checked before its value is looked for, so a misspelt last option is
            // reported as unknown, not as lacking a value.
            if (name is not ("--runs" or "--seed" or "--assets" or "--out" or "--cap"))
            {
                error = $"unknown option \"{name}\"";
                return null;
            }
            if (i + 1 >= args.Count)
            {
                error = $"{name} needs a value";
                return null;
            }
            // Moves i onto the value so the loop doesn't read it as an option: in "--runs 50
            // --serial", i goes from 0 to 1 here and the loop goes on at 2.
            var value = args[++i];
            // A value that fails its case's guard falls through to default, so unparsable and
            // out-of-range values share one message.
            switch (name)
            {
                // Digits only: "+5" and "1,000" don't parse, and 0 parses but fails the lower
                // bound.
                case "--runs" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var runs) && runs >= 1:
                    options.Runs = runs;
                    break;
                case "--seed" when int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed):
                    options.Seed = seed;
                    break;
                // Exponents are accepted, so "1e3" gives 1000; NaN and infinity fail the range
                // test.
                case "--cap" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var cap)
                                  && cap >= 1 && cap <= 1_000_000:
                    options.CapSeconds = cap;
                    break;
                case "--assets" when value.Length > 0:
                    options.AssetsDirectory = value;
                    break;
                case "--out" when value.Length > 0:
                    options.OutDirectory = value;
                    break;
                default:
                    error = $"{name}: \"{value}\" is not a usable value";
                    return null;
            }
        }
        return options;
    }
}
