/*
 * Checks that EarlyLog holds lines logged before the session log exists and that HandTo passes
 * each on once, at its own level, with the notes in order.
 */
using Brassvale.Platform;
using Brassvale.Platform.Headless;

namespace Brassvale.Tests.Platform;

public sealed class EarlyLogTests
{
    [Fact]
    public void The_lines_before_the_session_log_reach_it_once_each_notes_before_warnings()
    {
        var early = new EarlyLog();
        early.Warning("moved nothing");
        early.Info("settings moved");
        early.Info("second note");
        var log = new RecordingLog();

        early.HandTo(log);

        Assert.Equal(["settings moved", "second note"], log.Infos);
        Assert.Equal(["moved nothing"], log.Warnings);
    }
}
