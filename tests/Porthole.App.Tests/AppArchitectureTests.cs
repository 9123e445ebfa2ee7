/*
 * Checks that the shared architecture runs commands and logs them at the right moment. The
 * constructor points the static log sink at two lists: _log keeps what was written, while _effects
 * is a timeline that event handlers also write to, so a test can compare order. Dispose detaches
 * the sink and resets the level, since both outlive a single test.
 */
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.Logging;
using Xunit;

namespace Porthole.App.Tests;

[Collection(nameof(SharedArchitecture))]
public sealed class AppArchitectureTests : IDisposable
{
    private readonly List<(LogLevel Level, string Message)> _log = [];
    private readonly List<string> _effects = [];

    public AppArchitectureTests()
    {
        FrameworkLog.Sink = (level, message, _) =>
        {
            _log.Add((level, message));
            _effects.Add("log");
        };
        FrameworkLog.Level = FrameworkLogLevel.Info;
        // The reference can be dropped because the new engine is reached through process-wide
        // state.
        _ = ComposedEngine.New();
    }

    public void Dispose()
    {
        FrameworkLog.Sink = null;
        FrameworkLog.Level = FrameworkLogLevel.Info;
    }

    public sealed record Announced(string What);

    private sealed class AnnounceCommand : AbstractCommand
    {
        public string what = "greeting";
        public int count = 2;
        public Action? callback = () => { };

        /// <summary>
        /// This holds a real value so that a serialiser which included properties would change the
        /// expected end of the line.
        /// </summary>
        public string Ignored { get; set; } = "property";

        protected override void OnExecute() => this.SendEvent(new Announced(what));
    }

    private sealed class FailingCommand : AbstractCommand
    {
        protected override void OnExecute() => throw new InvalidOperationException("no");
    }

    [Fact]
    public void Two_accesses_give_the_same_instance()
    {
        Assert.Same(AppArchitecture.Interface, AppArchitecture.Interface);
        Assert.True(AppArchitecture.IsCreated);
    }

    [Fact]
    public void Each_command_writes_one_info_line_after_its_effects_with_its_type_and_fields()
    {
        // The architecture outlives this test, so the handler has to be unregistered at the end or
        // later commands would still call it.
        using var registration = new Registration(AppArchitecture.Interface.RegisterEvent<Announced>(e => _effects.Add($"event {e.What}")));

        AppArchitecture.Interface.SendCommand(new AnnounceCommand());

        Assert.Equal(["event greeting", "log"], _effects);
        var (level, message) = Assert.Single(_log);
        Assert.Equal(LogLevel.Info, level);
        Assert.Contains(typeof(AnnounceCommand).FullName!, message, StringComparison.Ordinal);
        // Only the serialisable fields: no property, no delegate.
        Assert.EndsWith("""{"what":"greeting","count":2}""", message, StringComparison.Ordinal);
    }

    [Fact]
    public void With_errors_only_the_line_is_filtered_but_the_command_still_runs()
    {
        // The event entry proves the command ran, and the absent "log" entry proves the sink was
        // not reached.
        FrameworkLog.Level = FrameworkLogLevel.Error;
        using var registration = new Registration(AppArchitecture.Interface.RegisterEvent<Announced>(e => _effects.Add($"event {e.What}")));

        AppArchitecture.Interface.SendCommand(new AnnounceCommand());

        Assert.Equal(["event greeting"], _effects);
        Assert.Empty(_log);
    }

    [Fact]
    public void A_command_that_throws_is_not_logged()
    {
        // The exception reaches the caller, and the line that follows a successful run is not
        // written.
        Assert.Throws<InvalidOperationException>(() => AppArchitecture.Interface.SendCommand(new FailingCommand()));

        Assert.Empty(_log);
    }

    /// <summary>
    /// Adapts the unregister handle to IDisposable, so that a using declaration removes the handler
    /// even when an assertion throws.
    /// </summary>
    private sealed class Registration(IUnregister handle) : IDisposable
    {
        public void Dispose() => handle.Unregister();
    }
}
