using Brassvale.Platform;
using Brassvale.Tests.Platform;

namespace Brassvale.Tests.Reliability;

/// <summary>
/// The files a command line or a script names (--state-out, --screenshot, a script's state and screenshot): only a
/// plain file or a new one is written, never a link, a pipe or a device in its place, never through a planted link.
/// </summary>
public sealed class TargetFileTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    // Puts what the case names at path; returns the file a link points at (which must keep its bytes), or null.
    private string? Plant(string what, string path)
    {
        switch (what)
        {
            case "a symbolic link to a file":
            {
                var victim = temp.Write("victim.txt", "the player's own file");
                File.CreateSymbolicLink(path, victim);
                return victim;
            }
            case "a dangling symbolic link":
                File.CreateSymbolicLink(path, temp.Combine("nowhere", "made.txt"));
                return null;
            case "a named pipe":
                PipesAndDevices.MakePipe(path);
                return null;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    private static string Kind(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null)
            return "link";
        return RegularFile.NotPlainAt(path) ?? (info.Exists ? "file" : "nothing");
    }

    [Theory]
    // what stands at the target         the word the refusal uses
    [InlineData("a symbolic link to a file", "a symbolic link")]
    [InlineData("a dangling symbolic link", "a symbolic link")]
    [InlineData("a named pipe", "a named pipe")]
    public void A_target_that_is_not_a_plain_file_is_refused_and_left_as_it_was(string what, string word)
    {
        var path = temp.Combine("state.json");
        var victim = Plant(what, path);
        var before = Kind(path);

        var written = PipesAndDevices.WithoutBlocking(path, () => StateFile.TryWrite(path, "{}", out var error) ? null : error);

        Assert.NotNull(written);
        Assert.Contains("is " + word + ", not a file", written);
        Assert.Equal(before, Kind(path));
        if (victim != null)
            Assert.Equal("the player's own file", File.ReadAllText(victim));
        Assert.False(File.Exists(temp.Combine("nowhere", "made.txt")));
        Assert.DoesNotContain(Directory.GetFileSystemEntries(temp.Path), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    [DeviceNodeFact]
    public void A_device_node_at_the_target_stays_a_device_node()
    {
        var path = temp.Combine("null.json");
        PipesAndDevices.MakeCharacterDevice(path, 1, 3);

        Assert.False(StateFile.TryWrite(path, "{}", out var error));

        Assert.Contains("is a character device, not a file", error);
        Assert.Equal("a character device", RegularFile.NotPlainAt(path));
    }

    [Fact]
    public void A_link_planted_at_the_temporary_name_a_writer_used_to_pick_is_never_written_through()
    {
        var path = temp.Combine("state.json");
        var victim = temp.Write("victim.txt", "the player's own file");
        // The name the writer once made from its process id, known in advance to anyone who can list processes.
        File.CreateSymbolicLink(temp.Combine(".state.json." + Environment.ProcessId + ".tmp"), victim);

        Assert.True(StateFile.TryWrite(path, "{\"tokens\": 1}", out var error), error);

        Assert.Equal("the player's own file", File.ReadAllText(victim));
        Assert.Equal("{\"tokens\": 1}", File.ReadAllText(path));
        Assert.Equal("file", Kind(path));
    }

    [Fact]
    public void A_plain_file_at_the_target_is_replaced_whole()
    {
        var path = temp.Write("shot.png", "an older picture, rather longer than the new one");

        Assert.True(TargetFile.TryWrite(path, stream => stream.Write("new"u8), out var error), error);

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Single(Directory.GetFileSystemEntries(temp.Path));
    }

    [Theory]
    [InlineData("bad\0name.png")]
    [InlineData("")]
    public void A_name_no_file_can_have_is_a_refusal_not_an_exception(string name)
    {
        var path = name.Length == 0 ? name : temp.Combine(name);

        Assert.False(TargetFile.TryWrite(path, stream => stream.Write("x"u8), out var error));

        Assert.NotEmpty(error);
        Assert.Empty(Directory.GetFileSystemEntries(temp.Path));
    }
}
