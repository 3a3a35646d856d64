/*
 * Checks StateFile.TryWrite on the real file system: it creates missing parent folders, replaces
 * old content, leaves no extra file behind, and reports failure through its result and an error
 * text.
 */
using Brassvale.Platform;

namespace Brassvale.Tests.Platform;

public sealed class StateFileTests : IDisposable
{
    private readonly TempDirectory temp = new();

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData("state.json")]
    [InlineData("not/there/yet/state.json")]
    public void The_text_lands_exactly_where_asked_and_nothing_else_is_left_beside_it(string relative)
    {
        var path = temp.Combine(relative);

        Assert.True(StateFile.TryWrite(path, "{\"tokens\": 1}", out var error), error);

        Assert.Equal("{\"tokens\": 1}", File.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_second_write_replaces_the_first_whole()
    {
        var path = temp.Combine("state.json");
        // The first text is much longer than the second, so overwriting it without truncating
        // would leave x characters after the braces.
        Assert.True(StateFile.TryWrite(path, new string('x', 5000), out _));

        Assert.True(StateFile.TryWrite(path, "{}", out var error), error);

        Assert.Equal("{}", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(temp.Path));
    }

    [Fact]
    public void A_folder_in_the_files_place_is_a_clear_failure_and_stays_as_it_was()
    {
        var path = temp.Combine("taken");
        // A directory at the target path makes the write fail. It must survive, and the empty file
        // list shows that the failed attempt left no temporary file beside it.
        Directory.CreateDirectory(path);

        Assert.False(StateFile.TryWrite(path, "{}", out var error));

        Assert.NotEmpty(error);
        Assert.True(Directory.Exists(path));
        Assert.Empty(Directory.GetFiles(temp.Path));
    }
}
