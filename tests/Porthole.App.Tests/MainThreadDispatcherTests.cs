/*
 * Pins down how actions handed to MainThreadDispatcher are run by the engine's step: in queue
 * order, on the stepping thread, and with a failure ending that step's run. Each test enqueues
 * actions, calls Frame to advance the manual clock and step the engine, then looks at what the
 * actions recorded. Errors written to the engine's log are gathered in a list, which is how a test
 * sees an exception thrown by an action. The dispatcher is fetched after the engine has been
 * composed.
 */
using AppModule.Extends;
using Porthole.Engine;
using Porthole.Logging;
using Xunit;

namespace Porthole.App.Tests;

public sealed class MainThreadDispatcherTests
{
    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly MainThreadDispatcher _dispatcher;
    private readonly List<LogEntry> _errors = [];

    public MainThreadDispatcherTests()
    {
        _engine = ComposedEngine.New(_clock);
        _engine.Log.AddListener(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                _errors.Add(e);
            }
        });
        _dispatcher = MainThreadDispatcher.Instance;
    }

    private void Frame()
    {
        _clock.Advance(1.0 / 60);
        _engine.Step();
    }

    [Fact]
    public void Actions_queued_before_a_frame_all_run_in_that_frame_in_order()
    {
        var ran = new List<int>();
        _dispatcher.Enqueue(() => ran.Add(1));
        _dispatcher.Enqueue(() => ran.Add(2));
        _dispatcher.Enqueue(() => ran.Add(3));

        Frame();

        Assert.Equal([1, 2, 3], ran);
        Assert.Equal(0, _dispatcher.PendingCount);
    }

    [Fact]
    public void An_action_queued_by_a_running_action_runs_in_the_same_frame_after_the_rest()
    {
        var ran = new List<string>();
        _dispatcher.Enqueue(() =>
        {
            ran.Add("outer");
            // Enqueue is called here from inside a running action on the same thread, so it must
            // not block. The new action joins the end of the queue, behind "second".
            _dispatcher.Enqueue(() => ran.Add("inner"));
        });
        _dispatcher.Enqueue(() => ran.Add("second"));

        Frame();

        Assert.Equal(["outer", "second", "inner"], ran);
    }

    [Fact]
    public void A_throwing_action_ends_the_step_and_the_ones_behind_it_run_next_frame()
    {
        var ran = new List<string>();
        var failures = 0;
        _dispatcher.Enqueue(() =>
        {
            failures++;
            throw new InvalidOperationException("reward failed");
        });
        _dispatcher.Enqueue(() => ran.Add("b"));
        _dispatcher.Enqueue(() => ran.Add("c"));

        // The exception does not leave the step. It arrives as one error entry in the log, and "b"
        // and "c" stay queued.
        Frame();
        Assert.Empty(ran);
        Assert.IsType<InvalidOperationException>(Assert.Single(_errors).Exception);

        Frame();
        Assert.Equal(["b", "c"], ran);
        // The count stays at 1 after two frames because the failed action has left the queue and
        // is not tried again.
        Assert.Equal(1, failures);
    }

    [Fact]
    public void A_null_action_is_ignored()
    {
        _dispatcher.Enqueue(null);

        Assert.Equal(0, _dispatcher.PendingCount);
    }

    [Fact]
    public void Actions_from_many_threads_each_run_once_on_the_main_thread_in_each_threads_order()
    {
        const int Threads = 8;
        const int PerThread = 2000;
        var mainThread = Environment.CurrentManagedThreadId;
        var seen = new List<(int Thread, int Index)>();
        var offMain = 0;
        // The barrier counts the 8 workers and the main thread, so the workers begin queueing
        // together while the main thread begins stepping.
        using var start = new Barrier(Threads + 1);
        var workers = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < PerThread; i++)
            {
                // The loop variable is shared by the lambdas made in the loop, so each action
                // needs its own copy to report the right index.
                var index = i;
                _dispatcher.Enqueue(() =>
                {
                    if (Environment.CurrentManagedThreadId != mainThread)
                    {
                        offMain++;
                    }

                    // The list and the counter have no lock; they rely on the actions running on
                    // the main thread, which offMain checks.
                    seen.Add((t, index));
                });
            }
        })).ToArray();
        foreach (var worker in workers)
        {
            worker.Start();
        }

        start.SignalAndWait();
        while (workers.Any(w => w.IsAlive))
        {
            Frame();
        }

        // A worker can queue its last actions after the final step of the loop and end before the
        // next check, so one more frame picks up what is left.
        Frame();

        Assert.Equal(0, offMain);
        Assert.Equal(Threads * PerThread, seen.Count);
        for (var t = 0; t < Threads; t++)
        {
            var order = seen.Where(s => s.Thread == t).Select(s => s.Index).ToArray();
            // Actions of different threads may interleave, so order is compared within one
            // thread's 0 to 1999.
            Assert.Equal(Enumerable.Range(0, PerThread), order);
        }
    }

    [Fact]
    public void A_thread_queueing_while_actions_run_waits_for_the_step_and_its_action_runs_next_frame()
    {
        var ran = new List<string>();
        using var running = new ManualResetEventSlim();
        long slowFinished = 0;
        long enqueueReturned = 0;
        _dispatcher.Enqueue(() =>
        {
            running.Set();
            Thread.Sleep(150);
            ran.Add("slow");
            Interlocked.Exchange(ref slowFinished, System.Diagnostics.Stopwatch.GetTimestamp());
        });
        var worker = new Thread(() =>
        {
            // Waiting for the signal puts this thread's Enqueue inside the 150 ms in which the
            // first action is still running.
            running.Wait();
            _dispatcher.Enqueue(() => ran.Add("late"));
            Interlocked.Exchange(ref enqueueReturned, System.Diagnostics.Stopwatch.GetTimestamp());
        });
        worker.Start();

        Frame();
        worker.Join();

        Assert.Equal(["slow"], ran);
        // Enqueue returning no earlier than the slow action's end shows that the caller was held
        // until then, so "late" misses this step and runs in the next.
        Assert.True(Interlocked.Read(ref enqueueReturned) >= Interlocked.Read(ref slowFinished));
        Frame();
        Assert.Equal(["slow", "late"], ran);
    }

    [Fact]
    public void The_dispatcher_is_one_object_that_survives_scene_changes()
    {
        _engine.Scenes.RegisterScene("next");

        _engine.Scenes.LoadScene("next");

        Assert.Same(_dispatcher, MainThreadDispatcher.Instance);
        Assert.False(_dispatcher.IsDestroyed);
    }
}
