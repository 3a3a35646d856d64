/*
 * Checks that BackgroundFileWriter brings files to the state last asked for, in the right order.
 * Write and Delete only hand a request to a worker, so each test calls Flush, or Dispose in the
 * last one, before it looks at the result. One test passes its own delegate in place of the disk
 * work, to hold the worker and record the order.
 */
using Brassvale.Platform;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

/// <summary>
/// .NET does not support the Unix file mode read below on Windows.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class BackgroundFileWriterTests : IDisposable
{
    private readonly TempDirectory temp = new();
    private readonly RecordingLog log = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void The_newest_bytes_of_a_path_win_and_reach_the_disk_by_the_flush()
    {
        var path = temp.Combine("saves", "run.json");
        using var writer = new BackgroundFileWriter(log);
        // Writes still waiting may be replaced by newer ones, so only the last byte, 199, is
        // certain to reach the disk.
        for (var i = 0; i < 200; i++)
            writer.Write(path, [(byte)i]);

        Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal([199], File.ReadAllBytes(path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // A lone file in the folder shows that no temporary file was left beside it.
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_removal_after_a_write_leaves_no_file_and_a_write_after_a_removal_leaves_one()
    {
        var gone = temp.Combine("gone.json");
        var kept = temp.Combine("kept.json");
        using var writer = new BackgroundFileWriter(log);
        writer.Write(gone, [1]);
        writer.Delete(gone);
        // Nothing exists at this path yet: the removal must neither fail nor swallow the write
        // that follows.
        writer.Delete(kept);
        writer.Write(kept, [2]);

        Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.False(File.Exists(gone));
        Assert.Equal([2], File.ReadAllBytes(kept));
    }

    [Fact]
    public void A_request_that_replaces_a_waiting_one_reaches_the_disk_after_everything_handed_over_before_it()
    {
        var done = new List<string>();
        using var release = new ManualResetEventSlim();
        using var writer = new BackgroundFileWriter(log, (path, bytes) =>
        {
            // The first file holds the worker until the rest is handed over.
            if (Path.GetFileName(path) == "first")
                release.Wait(TimeSpan.FromSeconds(30));
            // The delegate runs on the worker, hence the lock; null bytes mean a removal.
            lock (done)
                done.Add((bytes is null ? "remove " : "write ") + Path.GetFileName(path));
        });

        writer.Write(temp.Combine("first"), [0]);
        writer.Write(temp.Combine("run.json"), [1]);
        writer.Write(temp.Combine("records.json"), [2]);
        // Replaces the waiting write of run.json but goes to the end of the line, not into the old
        // place. So records.json comes first, and "write run.json" never appears.
        writer.Delete(temp.Combine("run.json"));
        release.Set();

        Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Equal(["write first", "write records.json", "remove run.json"], done);
    }

    [Fact]
    public void A_write_that_cannot_happen_is_one_warning_and_the_writer_goes_on()
    {
        var blocker = temp.Combine("blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var ok = temp.Combine("ok.json");
        using var writer = new BackgroundFileWriter(log);
        // The parent of this path is a regular file, so no folder can be made there.
        writer.Write(Path.Combine(blocker, "run.json"), [1]);
        writer.Write(ok, [3]);

        Assert.True(writer.Flush(TimeSpan.FromSeconds(30)));
        Assert.Single(log.Warnings);
        Assert.Contains("could not write", log.Warnings[0]);
        Assert.Equal([3], File.ReadAllBytes(ok));
    }

    [Fact]
    public void Dispose_writes_what_was_handed_over_before_it()
    {
        var path = temp.Combine("last.json");
        var writer = new BackgroundFileWriter(log);
        writer.Write(path, [7, 7]);
        // There is no Flush here: Dispose itself has to finish the waiting write.
        writer.Dispose();

        Assert.Equal([7, 7], File.ReadAllBytes(path));
    }
}
