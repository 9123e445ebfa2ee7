/*
 * Drives the queue and the valve directly, without a browser and with a plain number for the
 * valve's clock, so each limit can be reached exactly. The queue test fills to both bounds and
 * then runs twice. The valve test repeats one flood and compares how long each closure lasts.
 */
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>The bounds between the page and the main thread: the queue that holds page messages, and the valve that stops a flooding page at the source.</summary>
public sealed class MessageBoundsTests
{
    [Fact]
    public void The_queue_drops_page_work_past_either_bound_keeps_the_views_own_and_runs_only_what_waited()
    {
        var queue = new MainThreadQueue();
        queue.SetBounds(maxCount: 4, maxBytes: 1000);
        var ran = new List<string>();

        // The bytes accepted run 400, 800, 900, 901. The third item would make 1200 and is refused
        // without using up a place, and the last fails on the count of 4 alone.
        Assert.True(queue.TryPost(() => ran.Add("a"), 400));
        Assert.True(queue.TryPost(() => ran.Add("b"), 400));
        Assert.False(queue.TryPost(() => ran.Add("too many bytes"), 400));
        Assert.True(queue.TryPost(() => ran.Add("c"), 100));
        Assert.True(queue.TryPost(() => ran.Add("d"), 1));
        Assert.False(queue.TryPost(() => ran.Add("too many items"), 1));
        // Post is not held to the bounds, so both go in although the queue is full.
        queue.Post(() => queue.Post(() => ran.Add("posted while running")));
        queue.Post(() => ran.Add("own"));
        Assert.False(queue.HasRoom);

        queue.RunPending(_ => { });
        Assert.Equal(["a", "b", "c", "d", "own"], ran);
        Assert.Equal(1, queue.Count);
        Assert.True(queue.HasRoom);
        queue.RunPending(_ => { });
        Assert.Equal("posted while running", ran[^1]);
    }

    [Fact]
    public void The_valve_closes_once_and_reopens_after_a_wait_that_doubles_while_the_page_keeps_flooding()
    {
        var closes = 0;
        var reopens = new List<double>();
        var now = 100.0;
        var valve = new BindingValve(() => closes++, () => reopens.Add(now));

        double Flood()
        {
            valve.Close();
            valve.Close();
            var closedAt = now;
            // A tick at the moment of closing must not reopen the valve, even with room.
            valve.Tick(now, haveRoom: true);
            while (valve.IsClosed)
            {
                now += 0.25;
                // Nothing comes back while the messages waiting still fill the queue.
                valve.Tick(now, haveRoom: now - closedAt > 0.5);
            }

            return now - closedAt;
        }

        // Room appears only after 0.5 s and time moves in steps of 0.25, so 0.75 is the shortest
        // closure possible.
        Assert.Equal(0.75, Flood());
        Assert.Equal(1, closes);
        Assert.Equal(1.0, Flood());
        Assert.Equal(2.0, Flood());
        Assert.Equal(4.0, Flood());
        Assert.Equal(BindingValve.LongestWaitSeconds, Flood());
        Assert.Equal(BindingValve.LongestWaitSeconds, Flood());
        now += BindingValve.CalmSeconds + 1;
        Assert.Equal(0.75, Flood());
        Assert.Equal(7, reopens.Count);
        Assert.Equal(7, closes);
    }
}
