/*
 * Drives a real X server with xdotool, xmodmap, xkbcomp and xclip, and checks what the input
 * source reports. Each test gets its own bare window and a source started on it, while the server
 * is shared by the whole class, so a changed key map or focus outlives a test unless it is put
 * back. The usual path is to run a tool, wait while the source's events are drained into one
 * growing list, and compare short text descriptions of them. Waits are bounded, so a missing event
 * fails the test with a list of what did arrive.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Porthole.Engine.Raylib;
using Porthole.Logging;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>
/// The X11 input source on a real X server, with a bare window standing in for the app's and xdotool moving the
/// real pointer and pressing real keys: what arrives, in what order, where, and what the clipboard gives.
/// </summary>
public sealed class X11InputSourceTests : IClassFixture<SharedDisplay>, IDisposable
{
    /// <summary>
    /// The window's rectangle on the root. Tools move the pointer in root coordinates while events
    /// carry window ones: root (140, 110) arrives as (40, 30).
    /// </summary>
    private const int Left = 100;
    private const int Top = 80;
    private const int Width = 300;
    private const int Height = 200;

    /// <summary>
    /// The limit for events to arrive, and for each clipboard read that waits for an expected text.
    /// </summary>
    private static readonly TimeSpan _wait = TimeSpan.FromSeconds(10);

    private readonly string _display;
    private readonly BareWindow _window;
    private readonly List<string> _warnings = [];
    private readonly X11InputSource _source;
    /// <summary>
    /// Grows through the whole test and is not cleared between waits, so counts and indexes run
    /// from the test's start.
    /// </summary>
    private readonly List<InputEvent> _events = [];

    public X11InputSourceTests(SharedDisplay display)
    {
        _display = display.Name;

        // For the tools; the source is given the display by name.
        Environment.SetEnvironmentVariable("DISPLAY", _display);
        // Made before the source, which needs its id.
        _window = new BareWindow(_display, Left, Top, Width, Height);
        var log = new GameEngine(new StopwatchClock()).Log;
        log.AddListener(entry =>
        {
            if (entry.Level >= LogLevel.Warning)
            {
                // Entries may be logged from a thread other than the test's, so the list is locked
                // while it is added to.
                lock (_warnings)
                {
                    _warnings.Add(entry.Message);
                }
            }
        });
        _source = X11InputSource.TryStart(_window.Id, new StopwatchClock(), log, out var reason, _display)
            ?? throw new InvalidOperationException($"The source did not start: {reason}");
    }

    public void Dispose()
    {
        // The source goes before the window it watches. The clipboard test has already disposed it
        // by then, so a second Dispose has to be accepted.
        _source.Dispose();
        _window.Dispose();
    }

    [Fact]
    public void Quick_clicks_of_every_button_and_the_wheel_all_arrive_in_order_where_the_pointer_is()
    {
        MovePointer(40, 30);
        Tool.Run("xdotool", "click", "--repeat", "10", "--delay", "1", "1");
        Tool.Run("xdotool", "click", "--repeat", "3", "--delay", "1", "3");
        // X numbers the buttons 1 left, 2 middle, 3 right, 4 to 7 the wheel's four directions, 8
        // back and 9 forward.
        Tool.Run("xdotool", "click", "2", "click", "8", "click", "9", "click", "4", "click", "5", "click", "6", "click", "7");

        var expected = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            expected.AddRange(["ButtonPressed Left", "ButtonReleased Left"]);
        }

        for (var i = 0; i < 3; i++)
        {
            expected.AddRange(["ButtonPressed Right", "ButtonReleased Right"]);
        }

        expected.AddRange(
        [
            "ButtonPressed Middle", "ButtonReleased Middle", "ButtonPressed Back", "ButtonReleased Back",
            "ButtonPressed Forward", "ButtonReleased Forward", "Wheel <0, 1>", "Wheel <0, -1>", "Wheel <1, 0>", "Wheel <-1, 0>",
        ]);

        // 36 events: 20 for the left button, 6 for the right, 6 for middle, back and forward, and
        // 4 for the wheel, where a press and its release make a single event.
        var events = WaitForEvents(expected.Count);
        Assert.Equal(expected, events.Select(Describe));
        Assert.All(events, e => Assert.Equal(new Vector2(40, 30), e.Position));
        // Compared with its own sorted copy, which proves that times never go backwards; equal
        // times are allowed.
        Assert.Equal(events.Select(e => e.TimeSeconds).Order(), events.Select(e => e.TimeSeconds));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void Presses_outside_the_window_or_on_a_window_over_it_are_left_out_but_a_release_after_dragging_out_is_not()
    {
        // Covers the window's right part from x = 200 and its top 100 rows, so the point (250, 50)
        // clicked below lies inside both windows and belongs to the cover.
        using var cover = new BareWindow(_display, Left + 200, Top, 100, 100);
        Tool.Run("xdotool", "mousemove", S(Left - 20), S(Top + 10), "click", "1", "click", "4");
        Tool.Run("xdotool", "mousemove", S(Left + 250), S(Top + 50), "click", "1", "click", "4");

        // In one run, quicker than the reader can look at the pointer: the press is still judged where it was made.
        Tool.Run("xdotool", "mousemove", S(Left + 20), S(Top + 20), "mousedown", "1", "mousemove", S(Left + 500), S(Top + 400), "mouseup", "1");

        // The two clicks and two wheel turns before the drag must add nothing, so exactly the
        // drag's press and release remain.
        var events = WaitForEvents(2);
        Assert.Equal(["ButtonPressed Left", "ButtonReleased Left"], events.Select(Describe));
        Assert.Equal(new Vector2(20, 20), events[0].Position);
        // Beyond the 300 by 200 window, yet still measured from its corner and not clamped to its
        // edge.
        Assert.Equal(new Vector2(500, 400), events[1].Position);
    }

    [Fact]
    public void Keys_arrive_in_order_with_their_characters_and_modifiers()
    {
        // As a real layout would have them: xdotool otherwise rebinds a spare keycode for each.
        Tool.Run("xmodmap", "-e", "keycode 200 = eacute Eacute", "-e", "keycode 203 = U65E5");
        // Key events carry the pointer's position too, which the last assertion checks.
        MovePointer(10, 10);
        Tool.Run("xdotool", "type", "--delay", "5", "hé日 É");
        Tool.Run("xdotool", "key", "ctrl+a", "shift+1", "shift+Tab", "Return", "BackSpace", "F12");

        // Each entry is key, text and modifiers. Keycodes 200 and 203 have no place on the
        // keyboard, so their key is None though their text arrives. A modifier's own press already
        // counts itself, and Ctrl+A carries no text.
        string[] downs =
        [
            "H 'h' None", "None 'é' None", "None '日' None", "Space ' ' None", "ShiftLeft '' Shift", "None 'É' Shift",
            "ControlLeft '' Control", "A '' Control", "ShiftLeft '' Shift", "Digit1 '!' Shift", "ShiftLeft '' Shift", "Tab '' Shift",
            "Enter '' None",
            "Backspace '' None", "F12 '' None",
        ];
        // xdotool holds AltGr for 日, which sits on a key of its own: the one key this list leaves out.
        var events = WaitForEvents((downs.Length + 1) * 2);
        // The wait is for (15 + 1) * 2 = 32 events: a press and a release for each listed key and
        // for AltGr.
        Assert.Equal(downs, events.Where(e => e.Kind == InputEventKind.KeyDown && e.Key != Key.AltRight).Select(DescribeKey));
        // Sorted on both sides, so each press needs a release of the same key, in whatever order
        // the releases come.
        Assert.Equal(
            events.Where(e => e.Kind == InputEventKind.KeyDown).Select(e => e.Key).Order(),
            events.Where(e => e.Kind == InputEventKind.KeyUp).Select(e => e.Key).Order());
        Assert.DoesNotContain(events, e => e.IsRepeat);
        Assert.All(events, e => Assert.Equal(new Vector2(10, 10), e.Position));
    }

    [Fact]
    public void Dead_keys_and_compose_sequences_type_the_composed_character_on_the_key_that_ends_them()
    {
        // The process's locale chooses the Compose table, as in any X app; the C and UTF-8 ones both have these.
        Tool.Run("xmodmap", "-e", "keycode 198 = dead_acute", "-e", "keycode 199 = dead_diaeresis", "-e", "keycode 197 = Multi_key");
        MovePointer(10, 10);
        Tool.Run("xdotool", "key", "--delay", "5", "dead_acute", "e", "dead_acute", "shift+e", "dead_diaeresis", "u", "Multi_key", "apostrophe", "a", "x");

        // The keys the input method took (the dead keys, Multi_key and the apostrophe) never come up or down.
        string[] downs = ["E 'é' None", "ShiftLeft '' Shift", "E 'É' Shift", "U 'ü' None", "A 'á' None", "X 'x' None"];
        var events = WaitForEvents(downs.Length * 2);
        // The composed text comes with the press of the final key, so a dead acute followed by e
        // reads as key E with the text é. Shift pressed in the middle of a sequence is still
        // delivered and does not break it.
        Assert.Equal(downs, events.Where(e => e.Kind == InputEventKind.KeyDown).Select(DescribeKey));
        // Releases of the keys the input method took are left out as well; E is there twice, once
        // for é and once for É.
        Assert.Equal(
            ["A", "E", "E", "ShiftLeft", "U", "X"],
            events.Where(e => e.Kind == InputEventKind.KeyUp).Select(e => e.Key.ToString()).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void Keys_are_their_places_on_the_keyboard_so_shortcuts_work_on_a_cyrillic_layout()
    {
        // Keycodes 38 and 54 are the A and C places. Only their symbols change, so the key must
        // stay A or C while the text becomes Cyrillic.
        Tool.Run("xmodmap", "-e", "keycode 38 = Cyrillic_ef Cyrillic_EF", "-e", "keycode 54 = Cyrillic_es Cyrillic_ES");
        try
        {
            MovePointer(10, 10);
            Tool.Run("xdotool", "key", "ctrl+Cyrillic_ef", "ctrl+Cyrillic_es", "Cyrillic_ef", "shift+Cyrillic_es");

            string[] downs =
            [
                "ControlLeft '' Control", "A '' Control", "ControlLeft '' Control", "C '' Control", "A 'ф' None", "ShiftLeft '' Shift", "C 'С' Shift",
            ];
            var events = WaitForEvents(downs.Length * 2);
            Assert.Equal(downs, events.Where(e => e.Kind == InputEventKind.KeyDown).Select(DescribeKey));
        }
        finally
        {
            // The server is shared, so the Latin letters have to return for the tests that run
            // after this one.
            Tool.Run("xmodmap", "-e", "keycode 38 = a A", "-e", "keycode 54 = c C");
        }
    }

    [Fact]
    public void A_new_keyboard_map_that_moves_the_keys_moves_their_places_too()
    {
        // The server's map with the keycodes of the A and S places swapped, as a new keyboard would have them.
        var original = Path.GetTempFileName();
        var swapped = Path.GetTempFileName();
        // Writes the server's current map out as text, both to edit and to restore from
        // afterwards.
        Tool.Run("xkbcomp", "-xkb", _display, original);
        try
        {
            var map = File.ReadAllText(original);
            // Without this check, a map written differently would make the replacements do
            // nothing, and the test would pass without a swap.
            Assert.Contains("<AC01> = 38;", map, StringComparison.Ordinal);
            // Each replacement matches on the key's name as well as its number, so the second
            // cannot undo the first.
            File.WriteAllText(swapped, map.Replace("<AC01> = 38;", "<AC01> = 39;", StringComparison.Ordinal).Replace("<AC02> = 39;", "<AC02> = 38;", StringComparison.Ordinal));
            Tool.Run("xkbcomp", swapped, _display);

            MovePointer(10, 10);
            Tool.Run("xdotool", "key", "a", "s");
            // After the swap xdotool types a with keycode 39. A source still using the old places
            // would report it as S.
            Assert.Equal(["A 'a' None", "S 's' None"], WaitForEvents(4).Where(e => e.Kind == InputEventKind.KeyDown).Select(DescribeKey));
        }
        finally
        {
            // Restores the shared server's map even when an assertion above failed.
            Tool.Run("xkbcomp", original, _display);
            File.Delete(original);
            File.Delete(swapped);
        }
    }

    [Fact]
    public void Keys_held_when_the_window_loses_the_focus_come_up_and_the_modifiers_go_back_to_none()
    {
        using var other = new BareWindow(_display, 0, 0, 50, 50);
        try
        {
            _window.Focus();
            MovePointer(10, 10);
            Tool.Run("xdotool", "keydown", "ctrl", "keydown", "shift");
            // The focus may move only after both presses have been read; otherwise there might be
            // no held keys to let go.
            _ = WaitFor(() => _source.Modifiers == (KeyModifiers.Control | KeyModifiers.Shift));

            // The keys come up in the other window, which is told so; this one is told nothing.
            other.Focus();
            Tool.Run("xdotool", "keyup", "shift", "keyup", "ctrl");

            // Two presses, then two releases that come from losing the focus, as xdotool's own
            // releases go to the other window.
            var events = WaitForEvents(4);
            // Skips the two presses and sorts the releases, since their order is not part of what
            // is checked.
            Assert.Equal(
                ["KeyUp ControlLeft '' None", "KeyUp ShiftLeft '' None"],
                events.Skip(2).Select(Describe).Order(StringComparer.Ordinal));
            Assert.Equal(KeyModifiers.None, _source.Modifiers);

            // Back in the window, a key is a plain key again.
            _window.Focus();
            Tool.Run("xdotool", "key", "a");
            // The count includes the four earlier events, so index 4 is the press of a and index 5
            // its release.
            Assert.Equal("KeyDown A 'a' None", Describe(WaitForEvents(6)[4]));
        }
        finally
        {
            // Focus set on a window would stay on the shared server and keep later tests' keys
            // from following the pointer.
            other.FocusFollowsPointer();
        }
    }

    [Fact]
    public void The_servers_key_names_give_each_keycode_its_place_and_spare_keycodes_none()
    {
        // Xvfb's keycodes are evdev's: each is the Linux key code plus 8.
        (int Keycode, Key Key)[] places =
        [
            (9, Key.Escape), (10, Key.Digit1), (19, Key.Digit0), (22, Key.Backspace), (23, Key.Tab), (36, Key.Enter), (37, Key.ControlLeft),
            (38, Key.A), (54, Key.C), (50, Key.ShiftLeft), (62, Key.ShiftRight), (64, Key.AltLeft), (65, Key.Space), (66, Key.CapsLock),
            (67, Key.F1), (76, Key.F10), (95, Key.F11), (96, Key.F12), (94, Key.IntlBackslash), (105, Key.ControlRight), (108, Key.AltRight),
            (111, Key.Up), (113, Key.Left), (114, Key.Right), (116, Key.Down), (119, Key.Delete), (133, Key.MetaLeft), (134, Key.MetaRight),
            (135, Key.ContextMenu), (79, Key.None), (104, Key.None), (200, Key.None), (203, Key.None), (8, Key.None),
        ];
        var display = X11Native.XOpenDisplay(_display);
        try
        {
            // One slot for each value of a byte, since X keycodes run up to 255. As an example of
            // the numbering, A is Linux key 30, so its slot is 38.
            var keys = new Key[256];
            Assert.True(X11Keys.ReadPhysicalKeys(display, keys));
            // Compared as text, so that a failure shows the keycode beside the wrong key. Places
            // come from key names, not symbols, so 200 and 203 stay None even when another test
            // has put characters on them.
            Assert.Equal(places.Select(p => $"{p.Keycode} {p.Key}"), places.Select(p => $"{p.Keycode} {keys[p.Keycode]}"));
        }
        finally
        {
            _ = X11Native.XCloseDisplay(display);
        }
    }

    [Fact]
    public void A_held_key_repeats_as_presses_marked_repeated_and_comes_up_once()
    {
        MovePointer(10, 10);
        // Held for a second within one run, long enough for the server's autorepeat to begin.
        Tool.Run("xdotool", "keydown", "x", "sleep", "1", "keyup", "x");

        // Waits for the release and not for a count, because the number of repeats depends on the
        // server's timing.
        var events = WaitFor(() => _events.Any(e => e.Kind == InputEventKind.KeyUp));
        Assert.All(events, e => Assert.Equal(Key.X, e.Key));
        Assert.Equal([InputEventKind.KeyDown, InputEventKind.KeyUp], [events[0].Kind, events[^1].Kind]);
        Assert.False(events[0].IsRepeat);
        var repeats = events.Skip(1).SkipLast(1).ToList();
        Assert.True(repeats.Count >= 3, $"{repeats.Count} repeats in a second");
        Assert.All(repeats, e => Assert.True(e is { Kind: InputEventKind.KeyDown, IsRepeat: true, Text: "x" }));
    }

    [Fact]
    public async Task The_clipboard_gives_another_apps_text_and_null_without_an_answer_or_an_owner()
    {
        var timeout = TimeSpan.FromSeconds(5);
        Tool.Run("xclip", Encoding.UTF8.GetBytes("héllo 日本"), "-selection", "clipboard");
        Assert.Equal("héllo 日本", await ReadClipboardOnceItIs("héllo 日本"));

        // Larger than one X request: the owner sends it in INCR chunks.
        var large = string.Concat(Enumerable.Repeat("0123456789abcdé日", 200_000));
        // The text is 19 bytes in UTF-8 repeated 200,000 times, about 3.8 million bytes. Its
        // multi-byte characters also show whether joining the chunks damages one that was split.
        Tool.Run("xclip", Encoding.UTF8.GetBytes(large), "-selection", "clipboard");
        Assert.Equal(large, await ReadClipboardOnceItIs(large));

        // An owner that offers Latin-1 STRING only.
        Tool.Run("xclip", Encoding.Latin1.GetBytes("été"), "-selection", "clipboard", "-t", "STRING");
        Assert.Equal("été", await ReadClipboardOnceItIs("été"));

        // The bare window never reads its events, so as the owner it never answers.
        _window.OwnClipboard();
        var clock = Stopwatch.StartNew();
        var unanswered = _source.ReadClipboardAsync(TimeSpan.FromMilliseconds(300));
        // The call has to return at once and leave the waiting to its task.
        Assert.False(unanswered.IsCompleted);
        Assert.Null(await unanswered);
        // The lower bound sits just under the 300 ms timeout to allow for timer rounding; the
        // upper one is loose for slow machines.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.29, 3);

        // Owning the clipboard and then being destroyed leaves it with no owner, whatever earlier
        // steps put there.
        using (var owner = new BareWindow(_display, 0, 0, 1, 1))
        {
            owner.OwnClipboard();
        }

        clock.Restart();
        Assert.Null(await _source.ReadClipboardAsync(timeout));
        // Far below the five-second timeout, so the null has to come from there being no owner and
        // not from waiting the time out.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), $"no owner took {clock.Elapsed}");

        // Disposing answers a read that would otherwise wait for ever.
        _window.OwnClipboard();
        var forever = _source.ReadClipboardAsync(Timeout.InfiniteTimeSpan);
        _source.Dispose();
        // Checked straight after Dispose, which therefore has to finish pending reads before it
        // returns.
        Assert.True(forever.IsCompleted);
        Assert.Null(await forever);
        // A read begun after disposal also gives null instead of throwing.
        Assert.Null(await _source.ReadClipboardAsync(timeout));
        Assert.False(_source.IsRunning);
    }

    [Fact]
    public void Starting_on_a_window_that_does_not_exist_gives_the_reason_instead_of_ending_the_process()
    {
        // An offset from a real id, giving a number for which no window was made.
        var missing = (ulong)_window.Id + 0x777;
        var log = new GameEngine(new StopwatchClock()).Log;
        var lines = new List<string>();
        // A log of its own with every level kept, since the constructor's listener drops entries
        // below Warning.
        log.AddListener(entry => lines.Add(entry.Message));

        Assert.Null(X11InputSource.TryStart(missing, new StopwatchClock(), log, out var reason, _display));
        Assert.Contains($"0x{missing:x}", reason, StringComparison.Ordinal);
        // Error 3 is X's BadWindow. Xlib's default handler ends the process on such an error, so
        // seeing it logged shows that it was handled.
        Assert.Contains(lines, line => line.Contains("X error 3", StringComparison.Ordinal));
    }

    private static string S(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Position, time and the repeat mark are left out, so tests that care about them assert them
    /// separately.
    /// </summary>
    private static string Describe(InputEvent e) => e.Kind switch
    {
        InputEventKind.Wheel => $"Wheel {e.WheelDelta}",
        InputEventKind.KeyDown or InputEventKind.KeyUp => $"{e.Kind} {DescribeKey(e)}",
        _ => $"{e.Kind} {e.Button}",
    };

    private static string DescribeKey(InputEvent e) => $"{e.Key} '{e.Text}' {e.Modifiers}";

    // xdotool waits for the server before it exits, so the pointer is there once it has.
    private static void MovePointer(int x, int y) => Tool.Run("xdotool", "mousemove", S(Left + x), S(Top + y));

    // xclip takes the clipboard in a child it leaves behind, so it exits before its text is there for sure.
    private async Task<string?> ReadClipboardOnceItIs(string expected)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            // A read may return the previous owner's text, which is why a wrong answer leads to
            // another try. Once the time is up the last text is returned as it is, so the caller's
            // assertion shows the difference.
            var text = await _source.ReadClipboardAsync(_wait);
            if (text == expected || deadline.Elapsed > _wait)
            {
                return text;
            }

            await Task.Delay(50);
        }
    }

    /// <summary>
    /// Takes the total since the test began, not the number of new events, and fails on one too
    /// many as well as on one too few.
    /// </summary>
    private List<InputEvent> WaitForEvents(int count)
    {
        var events = WaitFor(() => _events.Count >= count);

        // A little longer, so that events that should not be there have time to show.
        Thread.Sleep(200);
        // Drains into the same list that is returned, so late events count in the check below.
        _source.Drain(_events);
        Assert.True(count == _events.Count, $"{_events.Count} events, not {count}: {string.Join(", ", _events.Select(Describe))}");
        return events;
    }

    private List<InputEvent> WaitFor(Func<bool> done)
    {
        var deadline = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(deadline.Elapsed < _wait, $"waited for events; got {string.Join(", ", _events.Select(Describe))}");
            // The result is ignored: a timeout just leads to another drain and another look at the
            // condition, which may depend on the source's state and not on an event.
            _ = _source.Arrived.Wait(TimeSpan.FromMilliseconds(100));
            _source.Drain(_events);
        }

        return _events;
    }

    /// <summary>
    /// Seconds since this instance was made, from a timer that does not jump with the system's
    /// clock. Each instance has its own zero, so times from two of them cannot be compared.
    /// </summary>
    private sealed class StopwatchClock : IClock
    {
        private readonly Stopwatch _stopwatch = Stopwatch.StartNew();

        public double NowSeconds => _stopwatch.Elapsed.TotalSeconds;
    }
}
