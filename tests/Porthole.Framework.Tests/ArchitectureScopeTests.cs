/*
 * Checks that architecture scopes isolate concurrent flows of work. Two flows each begin a scope,
 * set a log sink and create an architecture, then the results are compared with one another and
 * with the instance created outside both scopes. A barrier makes the flows overlap.
 */
using Porthole.Framework;
using Porthole.Logging;
using Xunit;

namespace Porthole.Framework.Tests;

public sealed class ArchitectureScopeTests
{
    private sealed class ScopedArchitecture : Architecture<ScopedArchitecture>
    {
        protected override void Init()
        {
        }
    }

    [Fact]
    public async Task Two_scopes_side_by_side_get_their_own_architecture_and_their_own_log_lines_and_leave_the_process_one_alone()
    {
        var process = await Task.Run(() => ScopedArchitecture.Instance);
        using var bothStarted = new Barrier(2);

        async Task<(ScopedArchitecture Made, ScopedArchitecture SeenLater, List<string> Lines)> Run(string name)
        {
            // Comes before the sink is set and Instance is read, so that both belong to this
            // scope.
            ArchitectureScope.Begin();
            var lines = new List<string>();
            FrameworkLog.Sink = (_, message, _) => lines.Add(message);
            var made = ScopedArchitecture.Instance;
            // Both flows have set their sink by the time they log, so a shared sink would put both
            // lines in one list.
            bothStarted.SignalAndWait(TimeSpan.FromSeconds(10));
            FrameworkLog.Error(name);

            // Work the flow starts belongs to its scope too.
            var seenLater = await Task.Run(() => ScopedArchitecture.Instance);
            return (made, seenLater, lines);
        }

        // Task.Run is needed because Run blocks at the barrier before its first await. Called
        // directly, the first run would hold this thread and the second could not start.
        var runs = await Task.WhenAll(Task.Run(() => Run("a")), Task.Run(() => Run("b")));

        Assert.NotSame(runs[0].Made, runs[1].Made);
        Assert.All(runs, r => Assert.Same(r.Made, r.SeenLater));
        Assert.All(runs, r => Assert.NotSame(process, r.Made));
        Assert.Equal(["a"], runs[0].Lines);
        Assert.Equal(["b"], runs[1].Lines);
        Assert.Same(process, await Task.Run(() => ScopedArchitecture.Instance));
    }
}
