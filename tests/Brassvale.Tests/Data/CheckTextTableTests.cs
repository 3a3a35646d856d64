/*
 * Runs the check-config command in-process against a private copy of the assets whose texts table
 * has been altered. A test finds its rows with LineOf, spoils or removes them, writes the table
 * back, and calls Check. It then compares the exit code and the printed report, since designers
 * see both. The copy is disposed with the test, so no change reaches another one.
 */
using Brassvale.Designer;

namespace Brassvale.Tests.Data;

/// <summary>check-config on texts.csv: what the game would not show as written, by file, line and reason.</summary>
public class CheckTextTableTests
{
    private static (int Exit, string Output) Check(AssetCopy copy)
    {
        // The command writes to this buffer instead of the console, so its report can be compared
        // as text.
        var output = new StringWriter();
        var exit = CheckConfigCommand.Run(["--assets", copy.Root], output);
        return (exit, output.ToString());
    }

    /// <summary>
    /// Gives the 1-based line number the report uses, so the array index is one less. An absent key
    /// gives 0, and the caller's lines[-1] then throws.
    /// </summary>
    private static int LineOf(string[] lines, string key) =>
        Array.FindIndex(lines, l => l.StartsWith(key + ",", StringComparison.Ordinal)) + 1;

    [Fact]
    public void An_unknown_key_and_a_text_missing_a_placeholder_fail_with_their_lines_and_reasons()
    {
        using var copy = new AssetCopy();
        var lines = copy.Lines("texts");
        var header = LineOf(lines, "drawer.header");
        lines[header - 1] = "drawer.header,科技 · 已解锁 {0}";
        var caption = LineOf(lines, "hud.caption");
        // The unknown key joins the caption's array element, so later indexes stay put while lines
        // below it in the file move down by one. That is why the header, further down, is expected
        // at header + 1.
        lines[caption - 1] += "\nhud.capton,代币储量";
        copy.Write("texts", lines);

        var (exit, output) = Check(copy);

        Assert.Equal(1, exit);
        Assert.Contains($"  Config/texts.csv:{caption + 1}  unknown key \"hud.capton\": no text of the game has it", output);
        Assert.Contains($"  Config/texts.csv:{header + 1}  the text of drawer.header lacks {{1}} (its placeholders: {{0}}, {{1}})", output);
        Assert.Matches(@"Config/texts\.csv +2 line\(s\) DROPPED", output);
        Assert.Contains("FAILED, 0 missing file(s), 2 dropped line(s)", output);
    }

    [Fact]
    public void A_text_with_a_placeholder_the_game_never_fills_fails()
    {
        using var copy = new AssetCopy();
        var lines = copy.Lines("texts");
        var at = LineOf(lines, "stats.value.unlocked");
        // The named placeholder {total} must be reported although {0} is present.
        lines[at - 1] = "stats.value.unlocked,{0} 个，共 {total} 个";
        copy.Write("texts", lines);

        var (exit, output) = Check(copy);

        Assert.Equal(1, exit);
        Assert.Contains($"  Config/texts.csv:{at}  the text of stats.value.unlocked has {{total}}, which the game never fills (its placeholders: {{0}})", output);
    }

    [Fact]
    public void A_key_without_a_line_fails_and_names_the_built_in_text_shown_instead()
    {
        using var copy = new AssetCopy();
        // A removed line counts as a missing text, not as a dropped line, hence the separate
        // figure in the summary.
        copy.Write("texts", copy.Lines("texts").Where(l => !l.StartsWith("bankrupt.restart,", StringComparison.Ordinal)));

        var (exit, output) = Check(copy);

        Assert.Equal(1, exit);
        Assert.Contains("Texts without a line (the game shows its built-in text):", output);
        Assert.Contains("  Config/texts.csv  no line for key bankrupt.restart: the game shows its built-in text \"重新开始\"", output);
        Assert.Matches(@"Config/texts\.csv +1 text\(s\) MISSING", output);
        Assert.Contains("FAILED, 0 missing file(s), 0 dropped line(s), 1 missing text(s)", output);
    }

    [Fact]
    public void Without_texts_csv_the_check_passes_on_the_built_in_texts()
    {
        using var copy = new AssetCopy();
        copy.Delete("texts");

        var (exit, output) = Check(copy);

        Assert.Equal(0, exit);
        Assert.Matches(@"Config/texts\.csv +not present, the game shows its built-in texts", output);
        // The total is left out of the match, so adding a text to the game does not break this
        // test.
        Assert.Contains("Texts: 0 of ", output);
        Assert.Contains("check-config: ok", output);
    }
}
