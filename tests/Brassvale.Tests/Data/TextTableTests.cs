/*
 * Covers the path from the bytes of texts.csv to the text shown for a key. Load puts bytes into an
 * in-memory asset store and runs TextTable.Load over them; the cases then look keys up and check
 * the text, the warnings and the count taken from the file. ShippedWithout starts from the real
 * table, so a test can damage a few keys and leave the rest usable. The last two tests cover
 * TextTemplate, which fills the placeholders in such texts.
 */
using System.Text;
using Brassvale.Data;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Data;

/// <summary>texts.csv: the shared line rules, the rest of the line as the text, and the built-in text wherever the file has none that fits.</summary>
public class TextTableTests
{
    private static readonly string ShippedFile = Path.Combine(AppContext.BaseDirectory, "assets", "Config", "texts.csv");

    private static TextTable Load(byte[] bytes, RecordingLog? log = null) =>
        TextTable.Load(new TestAssets().With("Config/texts", bytes), log);

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    // The shipped lines with some keys' lines taken out and others added at the end.
    private static byte[] ShippedWithout(string[] keys, params string[] added)
    {
        // The comma is part of the match, so removing one key leaves alone a longer key that
        // begins with the same letters.
        var lines = File.ReadAllText(ShippedFile, Encoding.UTF8).Split('\n')
            .Where(l => !keys.Any(k => l.StartsWith(k + ",", StringComparison.Ordinal)));
        // Added lines go last, where they would win over an earlier line for the same key if they
        // were usable.
        return Utf8(string.Join('\n', lines.Concat(added)));
    }

    /// <summary>
    /// Each row is a label, the file's bytes, the key to look up and the text expected. "TOKEN 库存"
    /// is the built-in text of hud.caption, so rows expecting it show that the line was refused or
    /// not found. A line is usable only if its placeholders are the same set as the built-in
    /// text's, in any order: "二{0}" is refused for hud.caption, and the earlier "一" stays.
    /// </summary>
    public static TheoryData<string, byte[], string, string> Lines => new()
    {
        { "a plain line", Utf8("hud.caption,代币储量"), "hud.caption", "代币储量" },
        { "comments and blank lines around it", Utf8("# 界面文字\n\n   \n  # hud.caption,注释\nhud.caption,代币储量\n\n"), "hud.caption", "代币储量" },
        { "a byte-order mark before the first key", [0xEF, 0xBB, 0xBF, .. Utf8("hud.caption,代币储量")], "hud.caption", "代币储量" },
        { "CR-LF line ends", Utf8("# x\r\nhud.caption,代币储量\r\ngate.agree,同意\r\n"), "hud.caption", "代币储量" },
        { "a GBK file", CodePagesEncodingProvider.Instance.GetEncoding(936)!.GetBytes("# 注释\nhud.caption,代币储量\n"), "hud.caption", "代币储量" },
        { "spaces and capitals around the key and the text", Utf8("  HUD.Caption ,  代币 储量 \t"), "hud.caption", "代币 储量" },
        { "commas inside the text", Utf8("gate.agree,同意, 并继续,好"), "gate.agree", "同意, 并继续,好" },
        { "\\n as a line break and \\\\ as a backslash", Utf8(@"choice.subtitle,已暂停\n点击卡片 \\ 解锁"), "choice.subtitle", "已暂停\n点击卡片 \\ 解锁" },
        { "a backslash before anything else stays", Utf8(@"hud.caption,库存\t"), "hud.caption", @"库存\t" },
        { "placeholders in another order", Utf8("drawer.header,{1} 项中已解锁 {0} 项"), "drawer.header", "{1} 项中已解锁 {0} 项" },
        { "braces that are no placeholder", Utf8("hud.caption,{库存} {} {0-1}"), "hud.caption", "{库存} {} {0-1}" },
        { "a later line for the key", Utf8("hud.caption,一\nhud.caption,二"), "hud.caption", "二" },
        { "a later line that is unusable", Utf8("hud.caption,一\nhud.caption,二{0}"), "hud.caption", "一" },
        { "a placeholder missing", Utf8("drawer.header,已解锁 {0}"), "drawer.header", "科技 · 已解锁 {0}/{1}" },
        { "a placeholder too many", Utf8("hud.caption,库存 {0}"), "hud.caption", "TOKEN 库存" },
        { "a named placeholder renamed", Utf8("doc.device_id,{name}（{source}）"), "doc.device_id", "{name}（{origin}）" },
        { "an empty text", Utf8("hud.caption,   "), "hud.caption", "TOKEN 库存" },
        { "no comma", Utf8("hud.caption 代币储量"), "hud.caption", "TOKEN 库存" },
        { "a key of another table", Utf8("click_yield,代币储量"), "hud.caption", "TOKEN 库存" },
    };

    /// <summary>
    /// The label is not used by the test; it only tells the cases apart in the results.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void A_key_takes_the_text_of_its_last_usable_line_else_the_built_in_one(string _, byte[] file, string key, string expected)
    {
        var table = Load(file);

        Assert.Equal(expected, table[TextKeys.Find(key)!]);
    }

    [Fact]
    public void Each_key_without_a_usable_text_keeps_its_built_in_text_and_warns_once()
    {
        var log = new RecordingLog();

        // hud.caption is left with no line, while drawer.header gets two unusable ones: the first
        // lacks {1}, the second has {2} in place of {0}. Two bad lines must still lead to a single
        // warning for the key.
        var table = Load(ShippedWithout(["hud.caption", "drawer.header"], "drawer.header,已解锁 {0}", "drawer.header,已解锁 {2}/{1}"), log);

        Assert.Equal(
        [
            "[TextTable] texts.csv 中没有 hud.caption 的可用文字，使用内置文字",
            "[TextTable] texts.csv 中没有 drawer.header 的可用文字，使用内置文字",
        ], log.Warnings);
        Assert.Equal("TOKEN 库存", table[TextKeys.HudCaption]);
        Assert.Equal("科技 · 已解锁 {0}/{1}", table[TextKeys.DrawerHeader]);
        // FromFile counts the keys whose text came from the file, here all but the two that fell
        // back.
        Assert.Equal(TextKeys.All.Count - 2, table.FromFile);
    }

    [Fact]
    public void Without_texts_csv_every_text_is_built_in_after_one_warning()
    {
        var log = new RecordingLog();

        var table = TextTable.Load(new TestAssets(), log);

        // A missing file gives back the shared built-in table itself, not an equal copy.
        Assert.Same(TextTable.BuiltIn, table);
        Assert.Equal(["[TextTable] 未找到 Assets/Resources/Config/texts.csv，使用内置文字"], log.Warnings);
    }

    [Fact]
    public void The_shipped_table_holds_exactly_the_built_in_keys_with_their_texts()
    {
        var report = new ConfigReport();
        var log = new RecordingLog();

        var table = TextTable.Load(TestAssets.Folder(Path.Combine(AppContext.BaseDirectory, "assets")), log, report);

        Assert.Empty(log.Warnings);
        // Comments and blank lines are reported as issues too, so they are let through here; any
        // other kind fails with its line number.
        Assert.All(report.Issues, i => Assert.True(i.Kind is ConfigIssueKind.Comment or ConfigIssueKind.Blank, $"line {i.Line}: {i.Detail}"));
        var lines = File.ReadAllText(ShippedFile, Encoding.UTF8).Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && l[0] != '#');
        // The sequences must match in order, so a key that is missing, extra, repeated or moved
        // fails. Adding a key to the code therefore means adding its line at the same place in the
        // file.
        Assert.Equal(TextKeys.All.Select(k => k.Name), lines.Select(l => l[..l.IndexOf(',')]));
        // The file and the built-in texts have to change together, or this comparison fails.
        foreach (var key in TextKeys.All)
            Assert.Equal(key.BuiltIn, table[key]);
    }

    /// <summary>
    /// Filling is a single pass: when the value for {0} is itself "{1}", it stays as "{1}" and does
    /// not become "乙".
    /// </summary>
    [Theory]
    [InlineData("已解锁 {0}/{1}", new[] { "3", "27" }, "已解锁 3/27")]
    [InlineData("{1} 中的 {0}，再说一次 {1}", new[] { "甲", "乙" }, "乙 中的 甲，再说一次 乙")]
    [InlineData("值 {0} 含 {1}", new[] { "{1}", "乙" }, "值 {1} 含 乙")]
    [InlineData("{} {x-y} {0", new[] { "甲" }, "{} {x-y} {0")]
    public void Positional_placeholders_are_filled_once_and_other_braces_stay(string template, string[] values, string expected)
    {
        Assert.Equal(expected, TextTemplate.Fill(template, values));
    }

    [Fact]
    public void Named_placeholders_are_filled_by_name_and_the_policy_leaves_none_unfilled()
    {
        Assert.Equal("乙（甲）", TextTemplate.Fill("{b}（{a}）", [("a", "甲"), ("b", "乙")]));

        // Each name is filled with itself in angle brackets, so a brace name found afterwards can
        // only be one that the list of placeholders left out.
        var policy = TextTemplate.Fill(TextKeys.Policy.BuiltIn,
            [.. TextKeys.Policy.Placeholders.Select(n => (n, "<" + n + ">"))]);
        Assert.Empty(TextTemplate.Names(policy));
        // The list is compared in full and in order, so a placeholder added to the policy has to
        // be added here as well.
        Assert.Equal(["date", "device_id", "device_id_name", "engine", "engine_operator", "sdk_docs", "sdk_operator"], TextKeys.Policy.Placeholders);
    }
}
