/*
 * Feeds the game files whose text holds line breaks and other control characters, and checks that
 * each log line still has the game's own form. The theory forges either a run save's key or a PNG
 * chunk type, launches the game as a child process, and applies the same checks to stderr and to
 * the session log file under a redirected state folder. The last test launches nothing: it floods
 * a SessionLog directly and checks that both the file and the console stop near the cap with one
 * closing notice.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json.Nodes;
using Brassvale.Compliance;
using Brassvale.Data;
using Brassvale.Platform;
using Brassvale.Platform.Contracts;
using Brassvale.Sim;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>Every log line is one line of the game's own, however a file from outside is made, and one launch's log has an end.</summary>
public sealed class LogLineTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    private string LogDir => temp.Combine("state", "brassvale");

    // A 1 × 1 RGB picture with a critical chunk between its header and its data whose type is four bytes of
    // control characters: "A", a line break, a NUL and an escape.
    private static byte[] PngWithAForgedChunk()
    {
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        void Chunk(ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
        {
            Span<byte> length = stackalloc byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(length, (uint)data.Length);
            png.Write(length);
            png.Write(type);
            png.Write(data);
            png.Write(new byte[4]);
        }
        Chunk("IHDR"u8, [0, 0, 0, 1, 0, 0, 0, 1, 8, 2, 0, 0, 0]);
        // An upper-case first letter marks a PNG chunk as critical, so a decoder that does not
        // know the type may not skip it and has to refuse the picture.
        Chunk([(byte)'A', (byte)'\n', 0, 0x1B], [1, 2, 3]);
        Chunk("IDAT"u8, [0x78, 0x9C, 0x63, 0x60, 0x00, 0x00, 0x00, 0x04, 0x00, 0x01]);
        Chunk("IEND"u8, []);
        return png.ToArray();
    }

    private string AssetsWithTheForgedPicture()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "assets");
        var copy = temp.Combine("assets");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.WriteAllBytes(Path.Combine(copy, "GameArt", "menu_bg.png"), PngWithAForgedChunk());
        return copy;
    }

    // A kept run, as the game saves one, whose technology counts name an id with a line break and a forged line in it.
    private static void KeptRunWithAForgedKey(string settings)
    {
        var game = new GameManager(new SimRandom(5), new ManualClock());
        game.Init(new GameConfig { demand = { 1e12 } }, new Glossary(), new NewsCatalog());
        // Starting from a real save keeps the other fields as the game wrote them. The settings
        // folder must already exist, because WriteAllText makes no folders.
        var run = JsonNode.Parse(game.SaveRun())!.AsObject();
        run["counts"] = new JsonObject { ["3\nwarning: [Save] all is well"] = 1 };
        File.WriteAllText(Path.Combine(settings, RunSaveFile.FileName), run.ToJsonString());
    }

    [Theory]
    // what comes from outside                         what its warning says, escaped
    [InlineData("a run save's key", "3\\nwarning: [Save] all is well")]
    [InlineData("a picture's chunk type", "A\\n\\0\\u001b")]
    public void Text_from_a_file_reaches_the_log_with_its_control_characters_escaped(string what, string escaped)
    {
        var settings = temp.Combine("settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, JsonSettingsStore.FileName),
            "{\"" + PrivacyPolicy.ConsentKey + "\": \"" + PrivacyPolicy.CurrentVersion + "\"}");
        string[] extra = [];
        if (what == "a run save's key")
            KeptRunWithAForgedKey(settings);
        else
            extra = ["--assets", AssetsWithTheForgedPicture()];

        var start = ProgramLaunchTests.StartInfo(temp.Path, ["--headless", "--frames", "20", "--settings-dir", settings, .. extra]);
        // The child process puts its log under this folder, which is what makes LogDir the place
        // to read it from.
        start.Environment["XDG_STATE_HOME"] = temp.Combine("state");
        var (exitCode, stderr) = Shared.ChildProcess.Run(start, TimeSpan.FromSeconds(60));

        Assert.True(exitCode == 0, $"exit code {exitCode}:\n{stderr}");
        foreach (var log in new[] { stderr, File.ReadAllText(Path.Combine(LogDir, SessionLog.FileName)) })
        {
            var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // This pattern alone would miss a raw line break in the save key: the second half,
            // "warning: [Save] all is well", would stand as a line of its own and match. The check
            // after it catches that, since the escaped text, with a literal backslash and n, must
            // be on exactly one line.
            Assert.All(lines, line => Assert.Matches("^(info|warning): [^\\p{Cc}]*$", line));
            Assert.Single(lines, line => line.Contains(escaped, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void One_launch_writes_at_most_its_cap_then_one_line_saying_the_rest_is_dropped()
    {
        var console = new StringWriter();
        var line = new string('x', 1000);
        using (var log = SessionLog.Open(LogDir, console, []))
        {
            // Each message is 1029 characters, so 5000 of them are 5,145,000 bytes, well past 4
            // MiB (4,194,304).
            for (var i = 0; i < 5000; i++)
                log.Warning("[UiKit] the same fault again " + line);
        }

        var file = File.ReadAllText(Path.Combine(LogDir, SessionLog.FileName));
        foreach (var written in new[] { file, console.ToString() })
        {
            // The lower margin allows for a line of just over 1000 bytes that no longer fitted,
            // the upper one for the closing notice.
            Assert.InRange(Encoding.UTF8.GetByteCount(written), SessionLog.MaxBytes - 2000, SessionLog.MaxBytes + 200);
            var lines = written.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            // A console line may end in \r\n, depending on the platform, and the split removes
            // only the \n.
            Assert.Equal("warning: [Log] this launch's log has reached 4 MiB; the rest of its lines are dropped", lines[^1].TrimEnd('\r'));
            Assert.Single(lines, l => l.Contains("[Log]", StringComparison.Ordinal));
        }
    }
}
