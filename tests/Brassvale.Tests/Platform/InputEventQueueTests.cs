/*
 * Checks InputEventQueue as a bounded first-in, first-out buffer between the code that raises
 * input and the frame that consumes it. Events go in through Enqueue, from one thread or several,
 * and DrainInto moves them into a list the caller reuses. The tests cover order, overflow,
 * wrap-around and concurrent writers.
 */
using System.Numerics;
using Brassvale.Platform.Contracts;
using Brassvale.Platform.Desktop;

namespace Brassvale.Tests.Platform;

public sealed class InputEventQueueTests
{
    /// <summary>
    /// The x coordinate serves as a serial number, so comparing whole events also checks their
    /// order.
    /// </summary>
    private static InputEvent Down(int x) => new(InputKind.PointerDown, new Vector2(x, 0));

    [Fact]
    public void Every_event_of_a_frame_arrives_in_order_and_the_queue_empties()
    {
        var queue = new InputEventQueue(8);
        // The leftover event shows that DrainInto replaces the list's contents instead of
        // appending to them.
        var frame = new List<InputEvent> { Down(99) };
        queue.Enqueue(Down(1));
        queue.Enqueue(new InputEvent(InputKind.PointerUp, new Vector2(1, 0)));
        queue.Enqueue(Down(2));

        queue.DrainInto(frame);

        Assert.Equal([Down(1), new InputEvent(InputKind.PointerUp, new Vector2(1, 0)), Down(2)], frame);
        queue.DrainInto(frame);
        Assert.Empty(frame);
    }

    [Fact]
    public void A_full_ring_drops_the_newest_and_counts_them()
    {
        var queue = new InputEventQueue(3);
        var frame = new List<InputEvent>();
        // Three slots take events 0, 1 and 2; 3 and 4 are dropped and counted.
        for (var i = 0; i < 5; i++)
            queue.Enqueue(Down(i));

        queue.DrainInto(frame);

        Assert.Equal([Down(0), Down(1), Down(2)], frame);
        Assert.Equal(2, queue.Dropped);
    }

    [Fact]
    public void The_ring_wraps_around_without_losing_events()
    {
        var queue = new InputEventQueue(4);
        var frame = new List<InputEvent>();
        var next = 0;
        // Three events a round do not divide evenly into four slots, so the rounds start at
        // different slots and some run across the end of the ring.
        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < 3; i++)
                queue.Enqueue(Down(next + i));
            queue.DrainInto(frame);
            Assert.Equal([Down(next), Down(next + 1), Down(next + 2)], frame);
            next += 3;
        }
        Assert.Equal(0, queue.Dropped);
    }

    [Fact]
    public void Events_queued_from_other_threads_all_arrive()
    {
        var queue = new InputEventQueue(10_000);
        var threads = new Thread[4];
        for (var t = 0; t < threads.Length; t++)
        {
            // The lambda captures variables, not values: without this copy the threads would share
            // t, which moves on while they run.
            var id = t;
            threads[t] = new Thread(() =>
            {
                for (var i = 0; i < 1000; i++)
                    queue.Enqueue(new InputEvent(InputKind.PointerMove, new Vector2(i, 0), id));
            });
            threads[t].Start();
        }
        // Draining only after the joins means that all 4000 events are in. The order between
        // threads is left open.
        foreach (var thread in threads)
            thread.Join();

        var frame = new List<InputEvent>();
        queue.DrainInto(frame);

        Assert.Equal(4000, frame.Count);
        for (var t = 0; t < threads.Length; t++)
        {
            var fromThread = frame.FindAll(e => e.Pointer == t);
            // Each thread's own events keep their order.
            Assert.Equal(Enumerable.Range(0, 1000).Select(i => (float)i), fromThread.Select(e => e.Position.X));
        }
    }
}
