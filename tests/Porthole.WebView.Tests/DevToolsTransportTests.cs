/*
 * Feeds a DevToolsClient from a generated input stream of NUL-terminated JSON messages and checks
 * what reaches its event, warning and closed handlers. The tests build the input, create the
 * client, send a command or attach a session if they need one, and only then release the input.
 * They then wait for the closed signal or for a later event, which shows that the messages before
 * it have been dealt with. Time-dependent reports run on a manual clock, so no test waits for a
 * quiet period.
 */
using Porthole.TestSupport;
using Porthole.WebView.DevTools;

namespace Porthole.WebView.Tests;

/// <summary>The DevTools pipe reader against messages the browser could send: too long to hold, or cut short.</summary>
public sealed class DevToolsTransportTests
{
    /// <summary>
    /// One MiB, which the warnings and failures print as 1024 KB.
    /// </summary>
    private const int Limit = 1024 * 1024;

    [Fact]
    public void Messages_over_the_limit_stream_past_unheld_fail_the_command_they_answer_and_are_one_warning_per_burst()
    {
        // This clock is never moved, so the single warning expected below cannot depend on quiet
        // time having passed; it has to be out once the input has ended.
        var clock = new ManualTimeProvider();
        var warnings = new List<string>();
        var events = new List<string>();
        var closed = new ManualResetEventSlim();
        // Three answers of 200 MB in a row: one to a command, two to nothing; then an event that fits.
        var input = new GeneratedStream()
            .Text("{\"id\":1,\"result\":{\"v\":\"").Run((byte)'a', 200L << 20).Text("\"}}\0")
            .Text("{\"id\":77,\"result\":{\"v\":\"").Run((byte)'b', 200L << 20).Text("\"}}\0")
            .Text("{\"method\":\"Big.event\",\"params\":{\"v\":\"").Run((byte)'c', 200L << 20).Text("\"}}\0")
            .Text("{\"method\":\"Small.event\",\"params\":{}}\0");
        // The count covers all threads of the process, the reader's included, but also whatever
        // else runs meanwhile; hence a bound of 64 MB, far from zero yet far below the 600 MB
        // sent.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        using var connection = Client(
            input,
            e => { lock (events) { events.Add(e.Method); } },
            _ => closed.Set(),
            line => { lock (warnings) { warnings.Add(line); } },
            clock);
        // Sent before the input is released, so that the command is already waiting when its
        // answer is read. As the client's first command it must have the id 1, which the first
        // message names.
        var answer = connection.SendAsync("Page.getLargeThing");
        input.Release();

        Assert.True(closed.Wait(TimeSpan.FromSeconds(60)), "the reader did not get to the end");
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;

        Assert.Equal(["Small.event"], events);
        var failure = Assert.IsType<DevToolsException>(Assert.Throws<AggregateException>(() => answer.Wait()).InnerException);
        Assert.Contains("longer than 1024 KB", failure.Message, StringComparison.Ordinal);
        Assert.True(allocated < 64L << 20, $"the reader allocated {allocated >> 20} MB for 600 MB of skipped messages");
        // Three runs of 200 MB are 614400 KB; the JSON around them adds less than 100 bytes, which
        // rounds the sum up to 614401.
        Assert.Equal(["Web view: dropped 3 DevTools messages longer than 1024 KB, 614401 KB in all"], warnings);
    }

    [Fact]
    public void A_burst_of_skipped_messages_is_reported_once_it_is_over()
    {
        var clock = new ManualTimeProvider();
        var warnings = new List<string>();
        var events = new ManualResetEventSlim();
        // The stream stays open after its last message, so the end of the input cannot bring the
        // report early.
        var input = new GeneratedStream(stayOpen: true)
            .Text("{\"method\":\"Big.event\",\"params\":{\"v\":\"").Run((byte)'c', 2 * Limit).Text("\"}}\0")
            .Text("{\"method\":\"Small.event\",\"params\":{}}\0");
        using var connection = Client(input, _ => events.Set(), _ => { }, warnings.Add, clock);
        input.Release();
        Assert.True(events.Wait(TimeSpan.FromSeconds(20)));

        // The small event has arrived, so the drop is already counted, but the burst is not yet
        // over and nothing may be written. After the quiet time the next call reports it, and a
        // further call has nothing left to report.
        connection.ReportDrops();
        Assert.Empty(warnings);
        clock.Advance(DropTally.QuietTime);
        connection.ReportDrops();
        connection.ReportDrops();

        Assert.Single(warnings, w => w.StartsWith("Web view: dropped 1 DevTools messages longer than 1024 KB", StringComparison.Ordinal));
        input.Dispose();
    }

    /// <summary>
    /// Only the first bytes of a skipped message are needed. The id may be cut off by the end of
    /// the head, as in the second row, but it must be the very first member: even a leading space
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":12,\"result\":", 12L)]
    [InlineData("{\"id\":9", 9L)]
    [InlineData("{\"method\":\"Runtime.bindingCalled\"", null)]
    [InlineData("{\"id\":,", null)]
    [InlineData(" {\"id\":3,", null)]
    public void A_skipped_reply_is_known_by_the_id_at_its_start(string head, long? id) =>
        Assert.Equal(id, DevToolsClient.ReplyId(System.Text.Encoding.UTF8.GetBytes(head)));

    [Theory]
    [InlineData("{not json}")]
    [InlineData("[1, 2]")]
    [InlineData("{\"id\":\"seven\",\"result\":{}}")]
    [InlineData("{\"method\":")]
    public void A_malformed_message_is_one_warning_and_the_next_one_still_arrives(string malformed)
    {
        var warnings = new List<string>();
        var events = new List<string>();
        var closed = new ManualResetEventSlim();
        var input = new GeneratedStream().Text(malformed + "\0").Text("{\"method\":\"After\",\"params\":{}}\0");
        using var connection = Client(input, e => events.Add(e.Method), _ => closed.Set(), warnings.Add);
        input.Release();

        Assert.True(closed.Wait(TimeSpan.FromSeconds(20)));
        Assert.Equal(["After"], events);
        // The malformed texts are ASCII, so their length in characters is their length in bytes;
        // the closing NUL is not counted, which makes "{not json}" 10 bytes.
        Assert.StartsWith($"Web view: a DevTools message of {malformed.Length} bytes could not be read and was skipped: ", Assert.Single(warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void A_message_that_fits_still_arrives_whole_after_a_skipped_one()
    {
        // The JSON around the value takes 32 bytes, so B is 68 bytes under the limit, while A,
        // with a full megabyte in its value, is 32 over.
        var payload = new string('z', Limit - 100);
        var received = new List<string>();
        var closed = new ManualResetEventSlim();
        var input = new GeneratedStream()
            .Text("{\"method\":\"A\",\"params\":{\"v\":\"").Run((byte)'x', Limit).Text("\"}}\0")
            .Text($"{{\"method\":\"B\",\"params\":{{\"v\":\"{payload}\"}}}}\0");
        using var connection = Client(input, e => received.Add(e.Method + e.Params.GetProperty("v").GetString()!.Length), _ => closed.Set());
        input.Release();

        Assert.True(closed.Wait(TimeSpan.FromSeconds(20)));
        Assert.Equal([$"B{payload.Length}"], received);
    }

    [Fact]
    public void An_event_goes_to_the_session_it_names_and_one_of_a_session_nobody_attached_to_the_browser()
    {
        var page = new List<string>();
        var browser = new List<string>();
        var closed = new ManualResetEventSlim();
        var input = new GeneratedStream()
            .Text("{\"method\":\"Page.mine\",\"sessionId\":\"S1\",\"params\":{}}\0")
            .Text("{\"method\":\"Page.popup\",\"sessionId\":\"S2\",\"params\":{}}\0")
            .Text("{\"method\":\"Target.detachedFromTarget\",\"params\":{\"sessionId\":\"S1\"}}\0");
        using var connection = Client(input, e => browser.Add($"{e.Method}@{e.SessionId}"), _ => closed.Set());
        // Attached before the input is released, or Page.mine could arrive while S1 is still
        // unknown and go to the browser's handler.
        connection.Attach("S1", "T1", e => page.Add(e.Method));
        input.Release();

        Assert.True(closed.Wait(TimeSpan.FromSeconds(20)));
        Assert.Equal(["Page.mine"], page);
        // The detach event names S1 only inside its parameters, not as the session it belongs to,
        // so it goes to the browser and nothing follows the "@".
        Assert.Equal(["Page.popup@S2", "Target.detachedFromTarget@"], browser);
    }

    /// <summary>A client on a pipe that reads <paramref name="input"/>, at the test's message limit.</summary>
    private static DevToolsClient Client(Stream input, Action<DevToolsEvent> onEvent, Action<string> onClosed, Action<string>? onWarning = null, TimeProvider? clock = null) =>
        new(
            new PipeTransport(input, new MemoryStream(), Limit),
            new DevToolsClientOptions(Limit, DevToolsClientOptions.DefaultCommandTimeout, clock ?? TimeProvider.System),
            new DevToolsHandlers(onEvent, onClosed, onWarning ?? (static _ => { }), static (_, _) => { }));
}
