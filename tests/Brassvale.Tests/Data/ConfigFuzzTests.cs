/*
 * Feeds generated tables to the config readers and to check-config, and compares what was loaded
 * with what was reported. Three properties run per file name: random bytes, edited shipped files,
 * and shipped files with one line spoilt. Sample draws the inputs from fixed seeds and runs them
 * on parallel streams, so a property must not change state shared between cases. The first two
 * properties end in Holds, which balances lines read against lines reported; the third compares
 * Snapshot texts. Static generators are built from one another, so their declaration order
 * matters.
 */
using System.Globalization;
using System.Text;
using Brassvale.Data;
using Brassvale.Designer;
using Brassvale.Platform.Headless;
using CsCheck;

namespace Brassvale.Tests.Data;

/// <summary>
/// Random and mutated tuning files through the game's readers and check-config. Seeded, so a failure replays;
/// BRASSVALE_FUZZ_ITERATIONS=100000 makes a long run.
/// </summary>
public class ConfigFuzzTests
{
    /// <summary>
    /// NumberStyles.None accepts digits only, so "1e5", "-1" or a value beyond int range falls back
    /// to 2000, as does 0.
    /// </summary>
    private static readonly int Iterations =
        int.TryParse(Environment.GetEnvironmentVariable("BRASSVALE_FUZZ_ITERATIONS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : 2000;

    // What hand-edited tables are made of, and how they tend to go wrong.
    private static readonly string[] pieces =
    [
        "0", "1", "-1", "7", "42", "2.5", "1e3", "1E-2", "1e400", "-0", ".5", "1.", "2147483647", "2147483648", "-2147483649",
        "NaN", "Infinity", "0x10", "1 000", "١٢", "\"", "\"12\"", "\"\"", "#", "# 注释", " ", "\t", "\u3000", "\u00A0", "\r", "",
        "click_yield", "COST_GROWTH", "\"dda_enabled\"", "demand_interval", "dyn_anchor_cap", "dyn_token_w", "start_rate",
        "token", "Rate", "time", "speed", "早报", "，", "{0}%", "{1}", "{4}", "tech_01", "\uFEFF", "\u2028",
    ];

    /// <summary>
    /// Five draws in six come from the pieces, the rest are arbitrary strings. Static initialisers
    /// run in textual order, so this must stay below pieces and above line, or the generator would
    /// be built from null.
    /// </summary>
    private static readonly Gen<string> field = Gen.Frequency(
        (5, Gen.OneOf(pieces)),
        (1, Gen.String[0, 8]));

    /// <summary>
    /// Usually up to 11 fields joined by commas; one draw in seven is free text that need not look
    /// like a row.
    /// </summary>
    private static readonly Gen<string> line = Gen.Frequency(
        (6, field.Array[0, 11].Select(f => string.Join(',', f))),
        (1, Gen.String[0, 30]));

    /// <summary>
    /// One draw in seven is raw bytes, which need not be valid UTF-8 and so also exercise the
    /// decoding.
    /// </summary>
    private static readonly Gen<byte[]> randomFile = Gen.Frequency(
        (6, line.Array[0, 25].Select(l => Encoding.UTF8.GetBytes(string.Join('\n', l)))),
        (1, Gen.Byte.Array[0, 200]));

    // Edits of a shipped file: (what, where, how much, with what).
    private static readonly Gen<(int, int, int, string)[]> edits =
        Gen.Select(Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Int[1, 6], line).Array[1, 6];

    // A way to break one line: (which line, how, junk text, a number in [0, 1), how many fields to keep).
    private static readonly Gen<(int, int, string, double, int)> breaks =
        Gen.Select(Gen.Int[0, int.MaxValue], Gen.Int[0, 3], Gen.String[0, 6], Gen.Double[0, 1], Gen.Int[1, 9]);

    /// <summary>
    /// Read once and shared by the parallel cases, so the byte arrays must not be modified.
    /// </summary>
    private static readonly Dictionary<string, byte[]> shipped = CheckConfigTests.FileNames.ToDictionary(
        name => name, name => File.ReadAllBytes(Path.Combine(AssetCopy.ShippedRoot, "Config", name + ".csv")));

    public static TheoryData<string> Files => new(CheckConfigTests.FileNames);

    [Theory]
    [MemberData(nameof(Files))]
    public void Random_files_never_throw_and_every_line_is_either_read_or_reported(string name)
    {
        Sample(randomFile, Seed(name, 1), bytes => Holds(name, bytes));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Mutated_shipped_files_never_throw_and_every_line_is_either_read_or_reported(string name)
    {
        // The edits work on decoded characters and the result is encoded as UTF-8, so a mutation
        // does not split a character's bytes.
        var text = ConfigText.Decode(shipped[name]);
        Sample(edits, Seed(name, 2), e => Holds(name, Encoding.UTF8.GetBytes(Mutate(text, e))));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_valid_file_with_one_line_broken_loses_exactly_that_line(string name)
    {
        var lines = ConfigText.Decode(shipped[name]).Split('\n');
        var clean = CheckConfigTests.Report(name, string.Join('\n', lines));
        // The shipped file must start without problems, or the single problem expected below could
        // come from the file itself.
        Assert.Empty(clean.Problems);
        // Only lines the reader uses are worth breaking. Comments and blanks are dropped without
        // being a problem, so spoiling one might change nothing.
        var used = Enumerable.Range(0, lines.Length).Where(i => !clean.Issues.Exists(x => x.Line == i + 1 && x.IsDropped)).ToList();

        Sample(breaks, Seed(name, 3), b =>
        {
            var (which, how, junk, number, keep) = b;
            var index = used[which % used.Count];
            var broken = (string[])lines.Clone();
            // The "x" prefix keeps junk from being empty, a number or a comment. Commas and line
            // feeds are removed because they would add fields or lines and shift the expected
            // position.
            broken[index] = Break(name, lines[index], how, "x" + junk.Replace(",", "").Replace("\n", ""), number, keep);
            var without = (string[])lines.Clone();
            // The line is blanked, not removed, so both versions keep the same line count.
            without[index] = "";

            var report = CheckConfigTests.Report(name, string.Join('\n', broken));

            var problem = Assert.Single(report.Problems);
            Assert.Equal(index + 1, problem.Line);
            Assert.True(problem.IsDropped);
            // The broken file must load exactly like the file without that line: neither half of
            // the row may leak into the result, and no neighbour may be lost.
            Assert.Equal(Snapshot(Assets(name, string.Join('\n', without)), null, new RecordingLog()).Text,
                Snapshot(Assets(name, string.Join('\n', broken)), null, new RecordingLog()).Text);
        });
    }

    /// <summary>
    /// The core property for one input. It loads the file with and without a report, checks that
    /// lines kept plus lines dropped make up the file, and then checks that the command's verdict
    /// agrees with the report.
    /// </summary>
    private static void Holds(string name, byte[] bytes)
    {
        var assets = Assets(name, bytes);
        var plainLog = new RecordingLog();
        var listenedLog = new RecordingLog();
        var report = new ConfigReport();
        var (plain, _) = Snapshot(assets, null, plainLog);
        var (listened, loaded) = Snapshot(assets, report, listenedLog);
        // Listening must not alter the result: values and warnings are the same with a report as
        // without.
        Assert.Equal(plain, listened);
        Assert.Equal(plainLog.Warnings, listenedLog.Warnings);

        // Every line of the file is used or reported, once.
        var lineCount = ConfigText.Decode(bytes).Split('\n').Length;
        var issues = report.Issues.FindAll(i => i.File == $"Config/{name}.csv");
        var dropped = issues.FindAll(i => i.IsDropped);
        // How the bytes were decoded is told at a line of the bytes, which a GBK reading may have merged.
        var byteLineCount = bytes.Count(b => b == (byte)'\n') + 1;
        Assert.All(issues, i => Assert.InRange(i.Line, 1, i.IsAboutFile ? byteLineCount : lineCount));
        // Two drops on one line would make the subtraction below count it twice and give a wrong
        // number of kept lines.
        Assert.Equal(dropped.Count, dropped.Select(i => i.Line).Distinct().Count());
        var kept = lineCount - dropped.Count;
        var (config, glossary, news) = loaded;
        // Counts the entries loaded from the kept lines. A demand table without rows still holds a
        // single 0, so its DemandCount is 1 and the case of no kept lines is answered with 0
        // instead.
        var used = name switch
        {
            "market_demand" => kept == 0 ? 0 : config.DemandCount,
            "dyn_demand" => config.dynMult.Count,
            "choice_triggers" => config.tokenTriggers.Count + config.rateTriggers.Count + config.timeTriggers.Count,
            "glossary" => glossary.entries.Count,
            "news" => news.Count,
            _ => kept,
        };
        Assert.Equal(kept, used);

        var output = new StringWriter();
        var exit = CheckConfigCommand.Check(assets, new RecordingLog(), output);
        Assert.Equal(report.HasProblems ? 1 : 0, exit);
        // The verdict is the last line of the output; the trailing newline is trimmed first, or
        // the split would end in an empty string.
        Assert.StartsWith("check-config: " + (exit == 0 ? "ok" : "FAILED"), output.ToString().TrimEnd().Split('\n')[^1]);
    }

    /// <summary>The line spoilt one way its file's reader must refuse; <paramref name="junk"/> never reads as a number or key.</summary>
    private static string Break(string name, string line, int how, string junk, double number, int keep)
    {
        var f = line.Trim().Split(',');
        // The fewest fields the file's reader accepts; a row cut below this is too short.
        var needed = name switch { "glossary" => 6, "news" => 3, _ => 2 };
        if (how == 0 || (name == "glossary" && how == 2))
            return string.Join(',', f.Take(Math.Min(keep, needed - 1)));
        if (how == 1 || name == "glossary")
        {
            f[0] = junk;
            return string.Join(',', f);
        }

        // A readable number just outside what the key accepts. For cost_growth it runs from 1 down
        // towards -2, since 1 itself is refused; dyn_token_w accepts 0 and dyn_anchor_cap accepts
        // 1, so theirs start slightly below. NaN marks keys with no range to violate, which get
        // junk instead.
        var refused = name == "game_config"
            ? f[0].Trim().Trim('"').ToLowerInvariant() switch
            {
                "cost_growth" => 1 - 3 * number,
                "demand_interval" => -3 * number,
                "dyn_token_w" => -0.001 - number,
                "dyn_anchor_cap" => 0.999 - number,
                _ => double.NaN,
            }
            : -3 * number;
        // News rows keep their second field when how is 3, because the text is blanked instead.
        // Otherwise they get junk or a quoted number, which that reader refuses although
        // game_config accepts quotes.
        f[1] = (name, how) switch
        {
            ("news", 3) => f[1],
            ("news", _) => number < 0.5 ? junk : "\"" + f[1].Trim() + "\"",
            ("market_demand", _) => junk,
            (_, 3) when !double.IsNaN(refused) => refused.ToString("R", CultureInfo.InvariantCulture),
            _ => junk,
        };
        if (name == "news" && how == 3)
            f[2] = " \t";
        return string.Join(',', f);
    }

    private static string Mutate(string text, (int What, int Where, int Size, string With)[] edits)
    {
        var s = text;
        foreach (var (what, where, size, with) in edits)
        {
            var lines = s.Split('\n').ToList();
            // The extra 1 allows a position at the very end, where an insert appends and a removal
            // takes nothing. Both positions are recomputed per edit because the previous one may
            // have changed the length.
            var at = where % (s.Length + 1);
            // Splitting even an empty text gives one line, so the modulo never divides by zero.
            var row = where % lines.Count;
            switch (what)
            {
                case 0:
                    s = s.Insert(at, with);
                    break;
                case 1:
                    s = s.Remove(at, Math.Min(size, s.Length - at));
                    break;
                case 2:
                    lines.Insert(row, lines[row]);
                    s = string.Join('\n', lines);
                    break;
                // Swaps two rows, wrapping at the end: with 3 lines, row 2 and size 2 the partner
                // is row 1. A single line swaps with itself.
                case 3:
                    (lines[row], lines[(row + size) % lines.Count]) = (lines[(row + size) % lines.Count], lines[row]);
                    s = string.Join('\n', lines);
                    break;
                default:
                    lines[row] = with;
                    s = string.Join('\n', lines);
                    break;
            }
        }
        return s;
    }

    // The other five files empty, so each case costs little more than its own file.
    private static TestAssets Assets(string name, byte[] bytes)
    {
        var assets = new TestAssets();
        foreach (var file in CheckConfigTests.FileNames)
            assets.With("Config/" + file, "");
        // Set last, so the given bytes take the place of the empty entry stored under the same
        // name by the loop.
        return assets.With("Config/" + name, bytes);
    }

    private static TestAssets Assets(string name, string text) => Assets(name, Encoding.UTF8.GetBytes(text));

    /// <summary>Everything the readers loaded, as one text that differs whenever any value does.</summary>
    private static (string Text, (GameConfig, Glossary, NewsCatalog) Loaded) Snapshot(TestAssets assets, IConfigDiagnostics? diagnostics, RecordingLog log)
    {
        // The config loads first because the glossary needs its cost growth; all three readers
        // share one log and one report.
        var c = GameConfig.Load(assets, log, diagnostics);
        var g = Glossary.Load(c.costGrowth, assets, log, diagnostics, Brassvale.Sim.TechnologyTable.Shipped.Count);
        var n = NewsCatalog.Load(assets, log, diagnostics);
        var s = new StringBuilder();
        s.AppendJoin('|', R(c.clickYield), R(c.startRate), R(c.demandInterval), R(c.costGrowth), c.ddaEnabled, R(c.dynTokenWeight), R(c.dynAnchorCap));
        foreach (var list in new[] { c.rateTriggers, c.tokenTriggers, c.timeTriggers, c.demand, c.dynMult, c.dynFloor })
            s.Append('\n').AppendJoin(',', list.Select(R));
        foreach (var e in g.entries)
            s.Append('\n').AppendJoin('|', e.id, e.name, e.icon, e.desc, R(e.costBase), R(e.param1), R(e.param2), R(e.param3), R(e.param4), e.note, R(e.costGrowth));
        foreach (var item in n.items)
            s.Append('\n').AppendJoin('|', item.id, R(item.atTokens), item.text);
        return (s.ToString(), (c, g, n));
    }

    /// <summary>
    /// The round-trip format keeps distinct doubles distinct in the snapshot, where a rounded one
    /// could hide a difference.
    /// </summary>
    private static string R(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Property numbers stay below 10, so no two pairs of file and property share a seed: index 2
    /// with property 3 gives 23.
    /// </summary>
    private static ulong Seed(string name, int property) => (ulong)(Array.IndexOf(CheckConfigTests.FileNames, name) * 10 + property);

    // Four fixed streams of one seed, so the run is the same every time and a failure names the case that replays it.
    private static void Sample<T>(Gen<T> gen, ulong seed, Action<T> property)
    {
        const int streams = 4;
        var failures = new string?[streams];
        // Stream s takes cases s, s + 4, s + 8 and so on, 500 of the default 2000. Each stream has
        // its own generator and its own failure slot, so no lock is needed and thread timing does
        // not affect the inputs.
        Parallel.For(0, streams, stream =>
        {
            var random = new PCG((uint)stream + 1, seed);
            for (var i = stream; i < Iterations; i += streams)
            {
                // No minimum size is passed, so inputs are used as drawn and failures are not
                // shrunk.
                var input = gen.Generate(random, null!, out _);
                try
                {
                    property(input);
                }
                catch (Exception e)
                {
                    // The case number counts within the stream from 0: i = 9 is stream 2, case 2.
                    // Replaying it means drawing the stream's earlier cases first. The stream
                    // stops here while the others go on.
                    failures[stream] = $"seed {seed}, stream {stream + 1}, case {i / streams}, input {Check.Print(input)}:\n{e.Message}";
                    return;
                }
            }
        });
        // Failures are looked through in stream order, so with several the same one is reported on
        // each run.
        foreach (var failure in failures)
        {
            if (failure != null)
                throw new Xunit.Sdk.XunitException(failure);
        }
    }
}
