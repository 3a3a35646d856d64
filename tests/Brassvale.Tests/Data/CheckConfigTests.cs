/*
 * Feeds deliberately damaged configuration tables to the game's loaders and checks what is
 * reported about them. Report runs the loaders on in-memory text and returns the collected
 * ConfigReport, for tests of single findings. Run calls the check-config command as a user would,
 * mostly on a disposable AssetCopy of the shipped files, for tests of the exit code and the
 * printed summary. Findings fall into two groups: problems, which fail the check, and notes or
 * comments, which appear only among the report's issues. Lines are counted from 1 in reports but
 * from 0 in the lists the tests edit, hence the recurring "+ 1".
 */
using Brassvale.Data;
using Brassvale.Designer;
using Brassvale.Platform.Headless;
using Brassvale.Sim;

namespace Brassvale.Tests.Data;

/// <summary>What the game's readers report about lines they skip, and the designers' check built on it.</summary>
public class CheckConfigTests
{
    /// <summary>
    /// These tables are required: each one missing fails the check, and a missing folder counts all
    /// six. The achievements table is left out because the check passes without it.
    /// </summary>
    public static readonly string[] FileNames = ["game_config", "market_demand", "dyn_demand", "choice_triggers", "glossary", "news"];

    /// <summary>Loads everything as the game does, the named file with this text and the others empty.</summary>
    internal static ConfigReport Report(string name, string text)
    {
        var assets = new TestAssets();
        foreach (var file in FileNames)
            assets.With("Config/" + file, "");
        // Set after the loop, so that this text takes the place of the empty one the loop gave the
        // same file.
        assets.With("Config/" + name, text);

        var report = new ConfigReport();
        // The configuration has to load first, because the glossary needs its costGrowth. All
        // three loaders write into the same report, and the technology count given to the glossary
        // sets which ids it accepts.
        var config = GameConfig.Load(assets, null, report);
        Glossary.Load(config.costGrowth, assets, null, report, TechnologyTable.Shipped.Count);
        NewsCatalog.Load(assets, null, report);
        return report;
    }

    /// <summary>
    /// Looks in Issues rather than Problems, so comments and notes that do not fail the check are
    /// found too.
    /// </summary>
    private static List<ConfigIssue> IssuesIn(ConfigReport report, string name) =>
        report.Issues.FindAll(i => i.File == $"Config/{name}.csv");

    private static (int Exit, string Output) Run(params string[] args)
    {
        var output = new StringWriter();
        var exit = CheckConfigCommand.Run(args, output);
        return (exit, output.ToString());
    }

    /// <summary>
    /// Each row gives a table, a line that is valid in it, a broken line, and the kind and part of
    /// the reason expected. A semicolon does not separate fields, so "click_yield;5" is 1 field of
    /// 2. The two large numbers fail differently: 1e39 fits a double but not a float, whose limit
    /// is about 3.4e38, and is refused as a time, while 1e309 is beyond even a double, about
    /// 1.8e308, and is no number at all.
    /// </summary>
    [Theory]
    [InlineData("game_config", "click_yield,5", "click_yield", ConfigIssueKind.TooFewFields, "1 of the 2")]
    [InlineData("game_config", "click_yield,5", "click_yield;5", ConfigIssueKind.TooFewFields, "1 of the 2")]
    [InlineData("game_config", "click_yield,5", "start_rate,0x10", ConfigIssueKind.NotANumber, "\"0x10\"")]
    [InlineData("game_config", "click_yield,5", "dda_enabled,yes", ConfigIssueKind.NotANumber, "\"yes\"")]
    [InlineData("game_config", "click_yield,5", "cost_growth,0.9", ConfigIssueKind.ValueRefused, "greater than 1")]
    [InlineData("game_config", "click_yield,5", "demand_interval,0", ConfigIssueKind.ValueRefused, "greater than 0")]
    [InlineData("game_config", "click_yield,5", "dyn_token_w,-1", ConfigIssueKind.ValueRefused, "0 or greater")]
    [InlineData("game_config", "click_yield,5", "dyn_anchor_cap,0.5", ConfigIssueKind.ValueRefused, "1 or greater")]
    [InlineData("game_config", "click_yield,5", "clik_yield,5", ConfigIssueKind.UnknownKey, "\"clik_yield\"")]
    [InlineData("game_config", "click_yield,5", "demand_interval,1e39", ConfigIssueKind.ValueRefused, "\"1e39\" does not fit a time in seconds")]
    [InlineData("game_config", "click_yield,5", "click_yield,1e309", ConfigIssueKind.NotANumber, "\"1e309\" is beyond the largest number")]
    [InlineData("market_demand", "0,100", "1.5,300", ConfigIssueKind.NotAnInteger, "level \"1.5\"")]
    [InlineData("market_demand", "0,100", "2,many", ConfigIssueKind.NotANumber, "quota \"many\"")]
    [InlineData("market_demand", "0,100", "3", ConfigIssueKind.TooFewFields, "1 of the 2")]
    [InlineData("dyn_demand", "1,1.1,500", "two,1.2", ConfigIssueKind.NotAnInteger, "level \"two\"")]
    [InlineData("dyn_demand", "1,1.1,500", "2,fast", ConfigIssueKind.NotANumber, "multiplier \"fast\"")]
    [InlineData("dyn_demand", "1,1.1,500", "2,0,5000", ConfigIssueKind.ValueRefused, "greater than 0")]
    [InlineData("choice_triggers", "token,300", "speed,10", ConfigIssueKind.UnknownKind, "\"speed\"")]
    [InlineData("choice_triggers", "token,300", "rate,-5", ConfigIssueKind.ValueRefused, "greater than 0")]
    [InlineData("choice_triggers", "token,300", "time,soon", ConfigIssueKind.NotANumber, "\"soon\"")]
    [InlineData("glossary", "1,Auto,i1,d,50,2", "2,Press,i2,d,60", ConfigIssueKind.TooFewFields, "5 of the 6")]
    [InlineData("glossary", "1,Auto,i1,d,50,2", "2a,Press,i2,d,60,2", ConfigIssueKind.NotAnInteger, "id \"2a\"")]
    [InlineData("news", "1,100,早报", "2,\"300\",晚报", ConfigIssueKind.NotANumber, "no double quotes")]
    [InlineData("news", "1,100,早报", "2,300,  ", ConfigIssueKind.EmptyText, "empty")]
    [InlineData("news", "1,100,早报", "二,300,晚报", ConfigIssueKind.NotAnInteger, "id \"二\"")]
    [InlineData("news", "1,100,早报", "2,300", ConfigIssueKind.TooFewFields, "2 of the 3")]
    public void A_broken_line_is_reported_with_its_file_line_number_and_reason(
        string name, string good, string broken, ConfigIssueKind kind, string reason)
    {
        var report = Report(name, $"# columns\n{good}\n{broken}\r\n\n{good}\n");

        var problem = Assert.Single(report.Problems);
        Assert.Equal($"Config/{name}.csv", problem.File);
        Assert.Equal(3, problem.Line);
        Assert.Equal(kind, problem.Kind);
        Assert.Contains(reason, problem.Detail);
        // The report quotes the line without its outer white space: "2,300,  " comes back as
        // "2,300,", and the carriage return is gone as well.
        Assert.Equal(broken.Trim(), problem.Text);
        Assert.Contains(IssuesIn(report, name), i => i.Line == 1 && i.Kind == ConfigIssueKind.Comment);
    }

    [Theory]
    [InlineData("glossary", "1,Auto,i1,d,5O,2", ConfigIssueKind.ReadAsZero, "price \"5O\"")]
    [InlineData("glossary", "1,Auto,i1,d,50,2,,x", ConfigIssueKind.ReadAsZero, "param3 \"x\"")]
    [InlineData("glossary", "1,Auto,i1,d,50,2,,,,note,more", ConfigIssueKind.ExtraFields, "description")]
    [InlineData("dyn_demand", "1,1.1,lots", ConfigIssueKind.ReadAsZero, "floor \"lots\"")]
    [InlineData("news", "1,100,早报,晚报", ConfigIssueKind.ExtraFields, "text")]
    [InlineData("game_config", "click_yield,5,old value 10", ConfigIssueKind.ExtraFields, "first 2")]
    public void A_line_kept_but_not_read_as_written_is_a_note_that_does_not_fail_the_check(
        string name, string line, ConfigIssueKind kind, string reason)
    {
        var report = Report(name, line);

        Assert.Empty(report.Problems);
        var note = Assert.Single(IssuesIn(report, name));
        Assert.Equal((1, kind), (note.Line, note.Kind));
        Assert.Contains(reason, note.Detail);
    }

    [Fact]
    public void A_second_glossary_row_for_an_id_is_noted_against_the_first()
    {
        var report = Report("glossary", "3,A,i,d,1,1\n4,B,i,d,1,1\n3,C,i,d,1,1");

        var note = Assert.Single(IssuesIn(report, "glossary"));
        Assert.Equal((3, ConfigIssueKind.DuplicateId), (note.Line, note.Kind));
        Assert.Contains("line 1", note.Detail);
    }

    [Fact]
    public void News_comment_lines_are_comments_although_news_has_no_comment_rule()
    {
        // The first line has three fields and the second only one, with no usable id in either.
        // Both must come back as comments, not as NotAnInteger or TooFewFields.
        var report = Report("news", "# 编号,阈值,文字\n#1\n1,100,早报");

        Assert.Empty(report.Problems);
        Assert.Equal([ConfigIssueKind.Comment, ConfigIssueKind.Comment], IssuesIn(report, "news").Select(i => i.Kind));
    }

    // How a table's bytes became text: (file bytes, exit code, line of the finding, words of its reason).
    public static TheoryData<string, byte[], int, int, string> Decodings => new()
    {
        { "UTF-8 with a stray byte in a comment", Bytes("# 点击产出 \xFF\nclick_yield,5\n# 市场需求周期\ndemand_interval,45\n"), 1, 1, "probably damaged UTF-8" },
        { "UTF-8 with a stray byte in a value", Bytes("# 点击产出\n# 市场需求周期\nclick_yield,5\xFF\n"), 1, 3, "byte 0xFF on this line is not UTF-8" },
        { "a lead byte swallowing a comma", Bytes("click_yield\x81,5\n"), 1, 1, "1 comma and 0 line ends vanish" },
        { "a genuine GBK file", Fixture.Bytes("game_config_gbk.csv"), 0, 1, "read as GBK (not UTF-8 from this line on)" },
        { "ASCII with one stray byte", Bytes("# click \xFF\nclick_yield,5\n"), 0, 1, "every comma and line end reads as written" },
    };

    [Theory]
    [MemberData(nameof(Decodings))]
    public void A_table_read_as_gbk_says_so_and_fails_when_utf8_would_have_kept_more(
        string _, byte[] bytes, int exit, int line, string reason)
    {
        var assets = new TestAssets();
        foreach (var file in FileNames)
            assets.With("Config/" + file, "");
        assets.With("Config/game_config", bytes);
        var output = new StringWriter();

        var code = CheckConfigCommand.Check(assets, new RecordingLog(), output);

        var text = output.ToString();
        Assert.Equal(exit, code);
        Assert.Contains($"  Config/game_config.csv:{line}  read as GBK", text);
        Assert.Contains(reason, text);
        // The closing summary has to agree with the exit code, so a harmless GBK reading still
        // ends in "ok".
        Assert.Contains(exit == 0 ? "check-config: ok" : "1 misread file(s)", text);
    }

    [Fact]
    public void One_stray_byte_in_a_comment_of_the_shipped_glossary_is_reported_as_damaged_utf8_at_its_line()
    {
        using var copy = new AssetCopy();
        var bytes = File.ReadAllBytes(copy.PathOf("glossary")).ToList();
        // A zero-based index, so "comment + 1" below is both the line number in the report and the
        // number of line feeds to count up to the end of that line.
        var comment = copy.Lines("glossary").ToList().FindLastIndex(l => l.StartsWith('#'));
        var end = IndexOfNthLineEnd(bytes, comment + 1);
        // Inserted just before the line feed, so the stray byte belongs to the comment and no line
        // number shifts.
        bytes.InsertRange(end, [(byte)' ', 0xFF]);
        File.WriteAllBytes(copy.PathOf("glossary"), [.. bytes]);

        var (exit, output) = Run("--assets", copy.Root);

        Assert.Equal(1, exit);
        // The dot does not match a line feed, so the byte's position and the verdict must stand on
        // the same line of the output.
        Assert.Matches($@"  Config/glossary\.csv:{comment + 1}  read as GBK: byte 0xFF on this line is not UTF-8.*probably damaged UTF-8", output);
        Assert.Matches(@"Config/glossary\.csv +READ AS GBK, probably damaged UTF-8", output);
        // No line is dropped, since the byte sits in a comment; the misread file alone makes the
        // check fail.
        Assert.Contains("FAILED, 0 missing file(s), 0 dropped line(s), 1 misread file(s)", output);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_with_old_mac_line_ends_fails_the_check_as_one_line(string name)
    {
        using var copy = new AssetCopy();
        File.WriteAllText(copy.PathOf(name), string.Join('\r', copy.Lines(name).Select(l => l.TrimEnd('\r'))));

        var (exit, output) = Run("--assets", copy.Root);

        Assert.Equal(1, exit);
        Assert.Contains($"  Config/{name}.csv:1  old Mac line ends: the whole file is one line", output);
        Assert.Matches($@"Config/{name}\.csv +ONE LINE \(old Mac line ends\)", output);
    }

    /// <summary>
    /// The two numbers count the old Mac findings and all problems, the former included in the
    /// latter: the first case gives 2, the finding itself plus the dropped line. A carriage return
    /// before a line feed, or at the end of the text, joins no two lines, so the last three cases
    /// give 0 and 0.
    /// </summary>
    [Theory]
    [InlineData("click_yield,5\rcost_growth,4", 1, 2)]   // the merged line is dropped too: "5\rcost_growth" is no number
    [InlineData("# 参数\rclick_yield,5\r", 1, 1)]          // ... or hidden behind the comment it now belongs to
    [InlineData("click_yield,5\r\ncost_growth,4\r\n", 0, 0)]
    [InlineData("click_yield,5\r", 0, 0)]
    [InlineData("click_yield,5\r\r\n", 0, 0)]
    public void Only_a_carriage_return_that_merges_lines_is_reported_as_old_mac_line_ends(string text, int oldMac, int problems)
    {
        var report = Report("game_config", text);

        Assert.Equal(oldMac, report.Problems.Count(p => p.Line == 1 && p.Detail.StartsWith("old Mac line ends", StringComparison.Ordinal)));
        Assert.Equal(problems, report.Problems.Count);
    }

    // (the line's id, the rest of the line), the id counted from the shipped table's last when it is past it
    public static TheoryData<int, string> UnusedIds => new()
    {
        { ShippedIds.PastLast, ",Extra,i,d,1,1" },
        { 0, ",Nothing,i0,d,1,1" },
        { -4, ",Minus,i4,d,1,1" },
        { ShippedIds.PastLast + 71, ",Far,i,d,1,1,,,,note" },
    };

    [Theory]
    [MemberData(nameof(UnusedIds))]
    public void A_glossary_line_for_an_id_the_game_has_no_technology_for_is_reported_unused(int id, string rest)
    {
        var last = ShippedIds.Last;
        var report = Report("glossary", $"# ids\n1,Auto,i1,d,50,2\n{id}{rest}\n{last},Last,i{last},d,1,1\n");

        var problem = Assert.Single(report.Problems);
        Assert.Equal(("Config/glossary.csv", 3), (problem.File, problem.Line));
        Assert.Contains($"unused: id {id} is not one of the game's technologies (1–{last})", problem.Detail);
    }

    [Fact]
    public void An_unused_glossary_id_in_the_shipped_assets_fails_the_check_with_its_line()
    {
        using var copy = new AssetCopy();
        var lines = copy.Lines("glossary").ToList();
        var at = lines.FindIndex(l => l.StartsWith("14,", StringComparison.Ordinal));
        var extra = ShippedIds.PastLast;
        // The row goes in front of the one for id 14 and takes over its index, so its line number
        // is "at + 1". It has all ten fields, which leaves the id as the only thing to report.
        lines.Insert(at, $"{extra},多余科技,tech_{extra},没有规则的科技,100,1,,,,");
        copy.Write("glossary", lines);

        var (exit, output) = Run("--assets", copy.Root);

        Assert.Equal(1, exit);
        Assert.Contains($"  Config/glossary.csv:{at + 1}  unused: id {extra} is not one of the game's technologies", output);
        Assert.Matches(@"Config/glossary\.csv +1 line\(s\) UNUSED", output);
        // An unused line has a count of its own and is not included in the dropped lines, yet it
        // fails the check just the same.
        Assert.Contains("FAILED, 0 missing file(s), 0 dropped line(s), 1 unused line(s)", output);
    }

    // UTF-8, except that U+0080 to U+00FF ("\xFF", "\x81") stand for those raw bytes, which UTF-8 never has alone.
    private static byte[] Bytes(string text)
    {
        // Works one char at a time: '\xFF' becomes the single byte FF, where UTF-8 would write C3
        // BF. Keep the text within the basic plane, since half of a surrogate pair encoded alone
        // turns into a replacement character. In C# a \x escape takes up to four hex digits, so
        // the character after it must not be one.
        var bytes = new List<byte>();
        foreach (var c in text)
        {
            if (c is >= '\u0080' and <= '\u00FF')
                bytes.Add((byte)c);
            else
                bytes.AddRange(System.Text.Encoding.UTF8.GetBytes(c.ToString()));
        }
        return [.. bytes];
    }

    /// <summary>
    /// Counts from 1 and returns the index of the n-th line feed itself. With fewer line feeds than
    /// that it returns the list's length, which is still a valid place to insert, at the end.
    /// </summary>
    private static int IndexOfNthLineEnd(List<byte> bytes, int n)
    {
        var seen = 0;
        for (var i = 0; i < bytes.Count; i++)
        {
            // The count goes up only on a line feed, because the right side of && is not evaluated
            // otherwise.
            if (bytes[i] == (byte)'\n' && ++seen == n)
                return i;
        }
        return bytes.Count;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_shipped_assets_pass_clean(bool namedFolder)
    {
        // Without --assets the check reads the folder beside the executable, as the game does.
        var (exit, output) = namedFolder ? Run("--assets", AssetCopy.ShippedRoot) : Run();

        Assert.Equal(0, exit);
        Assert.Contains("check-config: ok, every line is read", output);
        Assert.DoesNotContain("DROPPED", output);
        Assert.DoesNotContain("MISSING", output);
        Assert.DoesNotContain("warning:", output);
        // The number of entries equals the last id because the ids run from 1 without a gap.
        Assert.Contains($"Technologies: {ShippedIds.Last} entries", output);
    }

    [Fact]
    public void The_values_list_the_quota_rule_past_the_last_row_with_what_it_asks_there()
    {
        // The two arrays hold one entry per level, starting at level 1, so the table ends at level
        // 2 and the dynBeyond values take over from level 3. At level 7 the multiplier has gained
        // five steps of 0.1, from 0.6 to 1.1. The floor in the last assertion comes from
        // DynamicFloor, so the listing has to show what the game itself computes.
        var config = new GameConfig
        {
            dynMult = [0.5, 0.6],
            dynFloor = [100, 200],
            dynStepCap = 2,
            dynBeyondGrowth = 1.5,
            dynBeyondAccel = 0.0015,
            dynBeyondMultStep = 0.1,
        };
        var output = new StringWriter();
        CheckConfigText.WriteValues(output, config, new Glossary(), NewsCatalog.Load(null, null), TextTable.BuiltIn, ShippedIds.Last);
        var text = output.ToString();

        Assert.Contains("dyn_step_cap     next quota at most 2x the last", text);
        Assert.Contains("dyn_beyond_growth x1.5 on the floor a check past the last row", text);
        Assert.Contains("dyn_beyond_accel +0.0015 on that growth at every further check", text);
        Assert.Contains("dyn_beyond_mult  +0.1 on the multiplier at every check past the last row", text);
        // Level 7 is five past the table: the multiplier 0.6 + 5 x 0.1, the floor 200 x 1.5 x 1.5015 x 1.503 x 1.5045 x 1.506.
        Assert.Contains($"past level 2: multiplier and floor at level 7 ×1.1 {CheckConfigText.Number(Math.Round(config.DynamicFloor(7)))}", text);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_valid_file_with_one_line_broken_reports_exactly_that_line(string name)
    {
        using var copy = new AssetCopy();
        var lines = copy.Lines(name);
        // Holds the zero-based indexes of the lines that carry data, skipping blank lines and
        // comments, because breaking a comment would drop nothing. Trimming also keeps a lone
        // carriage return from passing for data.
        var data = Enumerable.Range(0, lines.Length).Where(i => lines[i].Trim() is { Length: > 0 } l && l[0] != '#').ToList();
        var broken = data[data.Count / 2];
        // A leading x spoils the first field whatever the table: an id such as 14 becomes "x14",
        // which is no integer, and a key or kind becomes an unknown one. Exactly one line is
        // therefore dropped.
        lines[broken] = "x" + lines[broken];
        copy.Write(name, lines);

        var (exit, output) = Run("--assets", copy.Root);

        Assert.Equal(1, exit);
        Assert.Contains($"  Config/{name}.csv:{broken + 1}  ", output);
        Assert.Contains("      | x", output);
        Assert.Contains("FAILED, 0 missing file(s), 1 dropped line(s)", output);
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void A_missing_file_fails_the_check(string name)
    {
        using var copy = new AssetCopy();
        copy.Delete(name);

        var (exit, output) = Run("--assets", copy.Root);

        Assert.Equal(1, exit);
        Assert.Matches($@"Config/{name}\.csv +MISSING", output);
        // The loader's own message, which says the file was not found, has to reach the output
        // beside the summary row.
        Assert.Contains("未找到 Assets/Resources/Config/" + name + ".csv", output);
        Assert.Contains("FAILED, 1 missing file(s), 0 dropped line(s)", output);
    }

    [Fact]
    public void A_missing_asset_folder_fails_with_every_file_missing()
    {
        // The new GUID makes a folder name that does not exist. The check must still run to its
        // summary and return 1 instead of throwing.
        var (exit, output) = Run("--assets", Path.Combine(Path.GetTempPath(), "brassvale-no-such-" + Guid.NewGuid().ToString("N")));

        Assert.Equal(1, exit);
        Assert.Contains("FAILED, 6 missing file(s)", output);
    }

    /// <summary>
    /// One case is an option without its value, the other an unknown option. Exit code 2 sets wrong
    /// usage apart from 1, which means that the check ran and failed.
    /// </summary>
    [Theory]
    [InlineData("--assets")]
    [InlineData("--verbose")]
    public void Unusable_arguments_print_the_usage_with_exit_code_2(string args)
    {
        var (exit, output) = Run(args.Split(' '));

        Assert.Equal(2, exit);
        Assert.Contains(CheckConfigCommand.Usage, output);
    }

    /// <summary>
    /// Gives the theories one case per required table, so a name added to FileNames is covered by
    /// all of them.
    /// </summary>
    public static TheoryData<string> Files => new(FileNames);
}
