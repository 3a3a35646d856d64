/*
 * Pins two rules of MainThreadQueue: a Drain runs only the work queued before it began, and work
 * posted from pool threads runs on the thread that calls Drain.
 */
using Brassvale.Platform.Contracts;

namespace Brassvale.Tests;

public class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_while_draining_waits_for_the_next_drain()
    {
        var queue = new MainThreadQueue();
        var ran = new List<string>();
        queue.Post(() =>
        {
            ran.Add("first");
            queue.Post(() => ran.Add("second"));
        });

        queue.Drain();
        Assert.Equal(["first"], ran);

        queue.Drain();
        Assert.Equal(["first", "second"], ran);
    }

    [Fact]
    public void Work_posted_from_other_threads_all_runs_on_the_draining_thread()
    {
        var queue = new MainThreadQueue();
        var mainThread = Environment.CurrentManagedThreadId;
        var count = 0;
        Parallel.For(0, 200, _ => queue.Post(() =>
        {
            Assert.Equal(mainThread, Environment.CurrentManagedThreadId);
            // A plain increment is enough, with no lock, because the callbacks run one after
            // another on the draining thread.
            count++;
        }));

        queue.Drain();
        Assert.Equal(200, count);
    }
}
