using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Every pointer button and key of the app's window, in order, read from a second X connection on a thread of
/// its own. Raylib only samples button state once a frame and so misses a click that goes down and up between
/// two frames; this source sees each transition as the server reports it.
/// <para>
/// Buttons come from XInput 2 raw events selected on the root window, which carry neither a window nor a
/// position: the pointer is queried for both, a press counts only when the pointer is over the app's window
/// (and that window is the top one there), and the release of a counted press always counts, wherever the
/// pointer went meanwhile. Keys come from core key events selected on the app's window, which does not take
/// them from Raylib; each is looked up at once, because a tool that types by rebinding spare keycodes changes
/// the mapping again right after. Nothing here selects XInput 2 events on the app's own window: that would take
/// every button and key away from Raylib.
/// </para>
/// <para>
/// Every event goes through an input method of this connection first, so dead keys, Compose and input methods
/// type what they do elsewhere: the presses it takes (and their releases) are not reported, and the key that ends
/// a sequence is reported typing what was composed. A key is its place on the keyboard (see <see cref="X11Keys"/>).
/// When the window loses the focus, each key still held is reported released and the modifiers go back to none,
/// as the releases go to another window.
/// </para>
/// <para>
/// Positions are window pixels from the top-left corner; times are the given clock's, read when the event is
/// taken off the connection. The same connection reads the clipboard without blocking anyone.
/// </para>
/// </summary>
internal sealed unsafe class X11InputSource : IDisposable
{
    // Events kept for a main thread that stopped draining; the oldest go first past this.
    private const int MaxQueued = 4096;
    private const int MaxTreeDepth = 16;
    // Keys are read here; the pointer's motion, crossings, exposures and size changes only wake the frame loop at rest
    // (the window's own connection reads them). None of them is a mask only one client may select.
    private const nint WindowEvents = X11Native.KeyPressMask | X11Native.KeyReleaseMask | X11Native.FocusChangeMask
        | X11Native.PointerMotionMask | X11Native.EnterWindowMask | X11Native.LeaveWindowMask
        | X11Native.ExposureMask | X11Native.StructureNotifyMask;
    private static readonly TimeSpan _stopTimeout = TimeSpan.FromSeconds(2);

    // Xlib's error handler is one per process: it is shared by every source and by Raylib's own connection,
    // whose errors go on to the handler that was there before.
    private static readonly ConcurrentDictionary<nint, X11InputSource?> _byDisplay = new();
    private static readonly Lock _handlerGate = new();
    private static nint _previousHandler;

    private readonly nint _display;
    private readonly nuint _window;
    private readonly nuint _root;
    private readonly int _inputOpcode;
    private readonly IClock _clock;
    private readonly EngineLog _log;
    private readonly Lock _gate = new();
    private readonly Queue<InputEvent> _events = new();
    private readonly ManualResetEventSlim _arrived = new(false);
    private readonly Lock _wakeGate = new();
    private readonly int _wakeRead;
    private readonly X11ClipboardReader _clipboard;
    private readonly PointerButton[] _pressed = new PointerButton[256];
    private readonly byte[] _pointerMapping = new byte[256];
    private readonly X11HeldKeys _held = new();
    private readonly Key[] _physicalKeys = new Key[256];
    private X11InputMethod? _inputMethod;
    private bool _physicalKeysStale;
    private int _xkbEvents = -1;
    private int _wakeWrite;
    private int _pointerButtons;
    private Thread? _thread;
    private volatile bool _stopRequested;
    private bool _insideAsOfEvents;
    private Vector2 _positionAsOfEvents;
    private int _exposed;
    private volatile bool _stopped;
    private volatile bool _disposed;
    private bool _connectionLost;
    private bool _toldDropped;
    private int _modifiers;
    private int _errorCount;
    private nuint _topLevel;
    private Vector2 _lastPointer;

    private X11InputSource(nint display, nuint window, int inputOpcode, IClock clock, EngineLog log, int wakeRead, int wakeWrite)
    {
        _display = display;
        _window = window;
        _root = X11Native.XDefaultRootWindow(display);
        _inputOpcode = inputOpcode;
        _clock = clock;
        _log = log;
        _wakeRead = wakeRead;
        _wakeWrite = wakeWrite;
        _topLevel = window;
        _clipboard = new X11ClipboardReader(display, _root, log);
    }

    /// <summary>Set while events wait to be drained (reset by <see cref="Drain"/>); the frame loop waits on it to wake early.</summary>
    public ManualResetEventSlim Arrived => _arrived;

    /// <summary>
    /// Runs on the reader thread whenever the window sees something (input, the pointer moving or crossing, a part
    /// coming into view, a change of size or focus): the frame loop at rest wakes on it.
    /// </summary>
    public Action? Activity { get; set; }

    /// <summary>Whether part of the window came into view (or it was mapped or resized) since last asked: what it showed must be drawn again.</summary>
    public bool TakeExposed() => Interlocked.Exchange(ref _exposed, 0) != 0;

    /// <summary>The modifiers held as of the last key or button read.</summary>
    public KeyModifiers Modifiers => (KeyModifiers)Volatile.Read(ref _modifiers);

    /// <summary>Whether the reader thread still runs (false once disposed or after it stopped on a failure).</summary>
    public bool IsRunning => !_stopped;

    /// <summary>
    /// Opens the second connection, selects the app window's keys and the root's raw buttons, and starts the
    /// reader thread; null with <paramref name="reason"/> when libXi or XInput 2.2 is missing, the display does
    /// not open or <paramref name="appWindow"/> is not a window. The display is <paramref name="displayName"/>, or
    /// by default the one Raylib opened too: the DISPLAY the process started with.
    /// </summary>
    public static X11InputSource? TryStart(ulong appWindow, IClock clock, EngineLog log, out string? reason, string? displayName = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(log);
        var library = "libX11.so.6";
        nint display = 0;
        X11InputSource? source = null;
        try
        {
            display = X11Native.XOpenDisplay(displayName);
            if (display == 0)
            {
                reason = $"the X display {displayName ?? "named by DISPLAY"} cannot be opened";
                return null;
            }

            // Errors on this connection are ours from the start, before the source exists to count them.
            _byDisplay[display] = null;
            InstallErrorHandler();
            if (X11Native.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0)
            {
                reason = "the X server has no XInput extension";
                CloseDisplay(display);
                return null;
            }

            library = "libXi.so.6";
            int major = 2, minor = 2;
            if (X11Native.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 2))
            {
                reason = $"the X server speaks XInput {major}.{minor}, and 2.2 is needed";
                CloseDisplay(display);
                return null;
            }

            library = "libc";
            var pipe = stackalloc int[2];
            if (X11Native.Pipe(pipe, X11Native.NonBlocking | X11Native.CloseOnExec) != 0)
            {
                reason = $"pipe2 failed with errno {Marshal.GetLastPInvokeError()}";
                CloseDisplay(display);
                return null;
            }

            source = new X11InputSource(display, (nuint)appWindow, opcode, clock, log, pipe[0], pipe[1]);
            _byDisplay[display] = source;
            if (source.Select() is { } problem)
            {
                source.CloseUnstarted();
                reason = problem;
                return null;
            }

            source._thread = new Thread(source.Run) { IsBackground = true, Name = "X11 input" };
            source._thread.Start();
            reason = null;
            return source;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The runtime's message lists every path it tried; the library's name says enough.
            reason = e is DllNotFoundException ? $"{library} is not installed" : $"{library} lacks a function: {e.Message.Split('\n')[0]}";
            if (source is not null)
            {
                source.CloseUnstarted();
            }
            else if (display != 0)
            {
                CloseDisplay(display);
            }

            return null;
        }
    }

    /// <summary>Moves every event read since the last drain, oldest first, into <paramref name="into"/>; main thread.</summary>
    public void Drain(List<InputEvent> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (_gate)
        {
            while (_events.TryDequeue(out var ev))
            {
                into.Add(ev);
            }

            if (!_disposed)
            {
                _arrived.Reset();
            }
        }
    }

    /// <summary>
    /// The text on the clipboard, as UTF-8 (or Latin-1 from owners that only give that); null when nobody owns
    /// the clipboard, the owner refuses, the text is over <see cref="X11ClipboardReader.MaxBytes"/> bytes,
    /// <paramref name="timeout"/> passes or the source stops. The request runs on the reader thread, so the caller
    /// never blocks. While the app itself owns the clipboard, the answer comes only once its frame loop has polled
    /// Raylib's events.
    /// </summary>
    public Task<string?> ReadClipboardAsync(TimeSpan timeout)
    {
        if (timeout != Timeout.InfiniteTimeSpan)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(timeout, TimeSpan.Zero);
        }

        if (_stopped || _disposed)
        {
            return Task.FromResult<string?>(null);
        }

        var read = _clipboard.Enqueue(timeout);

        // The reader thread marks itself stopped and then answers what is queued; checking after queueing
        // means a request that raced with the stop is answered here instead.
        Interlocked.MemoryBarrier();
        if (_stopped)
        {
            _clipboard.AbandonAll();
        }
        else
        {
            Wake();
        }

        return read;
    }

    /// <summary>Stops the reader thread, which closes the connection; requests still waiting are answered null.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        _stopRequested = true;
        Wake();
        var joined = _thread is null || _thread.Join(_stopTimeout);
        if (!joined)
        {
            _log.Warning("X11 input: the reader thread did not stop in time; it closes its connection when it does");
        }

        lock (_wakeGate)
        {
            if (_wakeWrite >= 0)
            {
                _ = X11Native.Close(_wakeWrite);
                _wakeWrite = -1;
            }
        }

        if (joined)
        {
            _clipboard.AbandonAll();
        }

        lock (_gate)
        {
            _arrived.Dispose();
        }
    }

    private static void CloseDisplay(nint display)
    {
        _ = X11Native.XCloseDisplay(display);
        _ = _byDisplay.TryRemove(display, out _);
    }

    private static void InstallErrorHandler()
    {
        lock (_handlerGate)
        {
            // Set again on every start: a handler someone put in since would end the process on our errors.
            var ours = (nint)(delegate* unmanaged[Cdecl]<nint, X11Native.XErrorEvent*, int>)&OnError;
            var previous = X11Native.XSetErrorHandler(ours);
            if (previous != ours)
            {
                _previousHandler = previous;
            }
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, X11Native.XErrorEvent* error)
    {
        try
        {
            if (_byDisplay.TryGetValue(display, out var source))
            {
                source?.NoteError(error);
                return 0;
            }

            var previous = Volatile.Read(ref _previousHandler);
            return previous == 0 ? 0 : ((delegate* unmanaged[Cdecl]<nint, X11Native.XErrorEvent*, int>)previous)(display, error);
        }
#pragma warning disable CA1031 // Nothing may escape into Xlib.
        catch
#pragma warning restore CA1031
        {
            return 0;
        }
    }

    private void NoteError(X11Native.XErrorEvent* error)
    {
        _ = Interlocked.Increment(ref _errorCount);
        _log.Warning(
            $"X11 input: X error {error->ErrorCode} on request {error->RequestCode}.{error->MinorCode} for id 0x{(ulong)error->ResourceId:x}");
    }

    // Runs on the starting thread, before the reader thread exists.
    private string? Select()
    {
        var errorsBefore = Volatile.Read(ref _errorCount);
        var bits = stackalloc byte[4];
        new Span<byte>(bits, 4).Clear();
        bits[X11Native.XIRawButtonPress >> 3] |= (byte)(1 << (X11Native.XIRawButtonPress & 7));
        bits[X11Native.XIRawButtonRelease >> 3] |= (byte)(1 << (X11Native.XIRawButtonRelease & 7));
        var mask = new X11Native.XIEventMask { DeviceId = X11Native.XIAllMasterDevices, MaskLength = 4, Mask = bits };
        _ = X11Native.XISelectEvents(_display, _root, &mask, 1);
        _ = X11Native.XSelectInput(_display, _window, WindowEvents);
        if (X11Native.XkbSetDetectableAutoRepeat(_display, 1, out _) == 0)
        {
            _log.Debug("X11 input: the server has no detectable autorepeat; repeats are told by their paired releases");
        }

        _ = X11Native.XSync(_display, 0);
        if (Volatile.Read(ref _errorCount) != errorsBefore)
        {
            return $"selecting the input of window 0x{(ulong)_window:x} failed (see the X error above)";
        }

        ReadPointerMapping();
        _topLevel = FindTopLevel();
        ReadPhysicalKeys();

        OpenInputMethod();
        return null;
    }

    private void ReadPhysicalKeys()
    {
        if (X11Native.XQueryExtension(_display, "XKEYBOARD", out _, out var xkbEvents, out _) == 0 || !X11Keys.ReadPhysicalKeys(_display, _physicalKeys))
        {
            _log.Info("X11 input: the server has no XKB key names; keys are named by what they type");
            return;
        }

        // The names change only with a new keyboard map; the server says so to those who ask. (Xlib turns these
        // changes into a MappingNotify only once it has looked a key up, so that cannot be waited for.)
        _xkbEvents = xkbEvents;
        const uint changes = X11Native.XkbNewKeyboardNotifyMask | X11Native.XkbNamesNotifyMask;
        _ = X11Native.XkbSelectEvents(_display, X11Native.XkbUseCoreKbd, changes, changes);
    }

    private void OpenInputMethod()
    {
        _inputMethod = X11InputMethod.TryOpen(_display, _window, _log, out var reason);
        if (_inputMethod is null)
        {
            _log.Info($"X11 input: {reason}; dead keys and Compose type nothing of their own");
            return;
        }

        // What the method needs besides keys, on this connection only; never what only one client may select,
        // which Raylib's connection has.
        var extra = _inputMethod.FilterEvents & ~(WindowEvents | X11Native.ButtonPressMask | X11Native.ResizeRedirectMask | X11Native.SubstructureRedirectMask);
        if (extra != 0)
        {
            _ = X11Native.XSelectInput(_display, _window, WindowEvents | extra);
        }

        // With the focus already here, or following the pointer, no FocusIn comes to say so.
        if (X11Native.XGetInputFocus(_display, out var focus, out _) != 0 && (focus == _window || focus == X11Native.PointerRoot))
        {
            _inputMethod.Focus(true);
        }
    }

    private void CloseUnstarted()
    {
        _inputMethod?.Dispose();
        CloseDisplay(_display);
        _ = X11Native.Close(_wakeRead);
        _ = X11Native.Close(_wakeWrite);
        _wakeWrite = -1;
        _stopped = true;
        _arrived.Dispose();
    }

    private void Run()
    {
        try
        {
            Loop();
        }
#pragma warning disable CA1031 // The reader thread logs what stopped it and ends; the app goes on without it.
        catch (Exception e)
#pragma warning restore CA1031
        {
            _log.Exception(e, "X11 input stopped");
        }
        finally
        {
            _stopped = true;
            Interlocked.MemoryBarrier();
            _clipboard.AbandonAll();

            // A connection the server dropped is left alone: any Xlib call on it ends the process.
            if (!_connectionLost)
            {
                _inputMethod?.Dispose();
                _ = X11Native.XCloseDisplay(_display);
            }

            _ = _byDisplay.TryRemove(_display, out _);
            _ = X11Native.Close(_wakeRead);
        }
    }

    private void Loop()
    {
        var connection = X11Native.XConnectionNumber(_display);
        var fds = stackalloc X11Native.PollFd[2];
        X11Native.XEvent ev;
        while (!_stopRequested)
        {
            while (X11Native.XPending(_display) > 0)
            {
                _ = X11Native.XNextEvent(_display, &ev);
                if (!TakenByInputMethod(&ev))
                {
                    Handle(&ev);
                }
            }

            // Read once nothing waits, so that the keys behind the change are looked up first.
            if (_physicalKeysStale)
            {
                _physicalKeysStale = false;
                _ = X11Keys.ReadPhysicalKeys(_display, _physicalKeys);
            }

            _clipboard.Pump();

            // Sleep only once nothing is left unread: round trips and writes take in what the server has sent, and
            // Xlib (through xcb) keeps it where poll cannot see it. XPending flushes, then looks there too.
            if (X11Native.XPending(_display) > 0)
            {
                continue;
            }

            fds[0] = new X11Native.PollFd { Fd = connection, Events = X11Native.PollIn };
            fds[1] = new X11Native.PollFd { Fd = _wakeRead, Events = X11Native.PollIn };
            if (X11Native.Poll(fds, 2, _clipboard.MillisecondsToDeadline()) < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                if (errno == X11Native.Interrupted)
                {
                    continue;
                }

                throw new IOException($"poll failed with errno {errno}");
            }

            if ((fds[0].ReturnedEvents & (X11Native.PollErr | X11Native.PollHup | X11Native.PollNval)) != 0)
            {
                _connectionLost = true;
                _log.Warning("X11 input: the X server closed the connection");
                return;
            }

            if ((fds[1].ReturnedEvents & X11Native.PollIn) != 0)
            {
                DrainWakePipe();
            }
        }
    }

    private void Handle(X11Native.XEvent* ev)
    {
        switch (ev->Type)
        {
            case X11Native.MotionNotify:
            case X11Native.EnterNotify:
            case X11Native.LeaveNotify:
                // Core pointer events share the connection's order with the raw buttons: as of the next press, this
                // is where the pointer was when it was pressed, however late the press is read. Their x and y sit
                // where a key event's do.
                var pointer = (X11Native.XKeyEvent*)ev;
                _insideAsOfEvents = ev->Type != X11Native.LeaveNotify;
                _positionAsOfEvents = new Vector2(pointer->X, pointer->Y);
                Activity?.Invoke();
                break;
            case X11Native.Expose:
            case X11Native.MapNotify:
            case X11Native.ConfigureNotify:
                Volatile.Write(ref _exposed, 1);
                Activity?.Invoke();
                break;
            case X11Native.GenericEvent:
                HandleGeneric((X11Native.XGenericEventCookie*)ev);
                break;
            case X11Native.KeyPress:
            case X11Native.KeyRelease:
                HandleKey((X11Native.XKeyEvent*)ev);
                break;
            case X11Native.SelectionNotify:
                _clipboard.OnSelectionNotify((X11Native.XSelectionEvent*)ev);
                break;
            case X11Native.FocusIn:
                _inputMethod?.Focus(true);
                Activity?.Invoke();
                break;
            case X11Native.FocusOut:
                if (((X11Native.XFocusChangeEvent*)ev)->Detail != X11Native.NotifyInferior)
                {
                    LoseFocus();
                }

                Activity?.Invoke();
                break;
            case X11Native.PropertyNotify:
                _clipboard.OnPropertyNotify((X11Native.XPropertyEvent*)ev);
                break;
            case X11Native.MappingNotify:
                var mapping = (X11Native.XMappingEvent*)ev;
                if (mapping->Request == X11Native.MappingPointer)
                {
                    ReadPointerMapping();
                }
                else
                {
                    _ = X11Native.XRefreshKeyboardMapping(mapping);
                }

                break;
            default:
                if (ev->Type == _xkbEvents)
                {
                    var xkb = (X11Native.XkbAnyEvent*)ev;
                    _physicalKeysStale |= xkb->XkbType is X11Native.XkbNewKeyboardNotify or X11Native.XkbNamesNotify;
                }

                break;
        }
    }

    private void HandleGeneric(X11Native.XGenericEventCookie* cookie)
    {
        if (cookie->Extension != _inputOpcode || X11Native.XGetEventData(_display, cookie) == 0)
        {
            return;
        }

        try
        {
            var raw = (X11Native.XIRawEvent*)cookie->Data;
            if (raw->EventType is X11Native.XIRawButtonPress or X11Native.XIRawButtonRelease)
            {
                HandleButton(raw->Detail, raw->EventType == X11Native.XIRawButtonPress);
            }
        }
        finally
        {
            X11Native.XFreeEventData(_display, cookie);
        }
    }

    private void HandleButton(int physical, bool pressed)
    {
        if (physical is < 1 or >= 256)
        {
            return;
        }

        var now = _clock.NowSeconds;
        if (!pressed)
        {
            // The release of a press that was let through goes out wherever the pointer is now.
            var held = _pressed[physical];
            if (held == PointerButton.None)
            {
                return;
            }

            _pressed[physical] = PointerButton.None;
            _ = QueryPointer(out var where, out var heldModifiers);

            // While a button is held the window's own connection has the pointer, and this one hears none of its
            // motion: where it was released is where it is now, for the next press.
            _positionAsOfEvents = where;
            _insideAsOfEvents = PointerOverWindow(out _, out _);
            Enqueue(InputEvent.Released(held, where, now, heldModifiers));
            return;
        }

        var logical = X11Buttons.LogicalButton(physical, _pointerMapping.AsSpan(0, _pointerButtons));
        var button = X11Buttons.ButtonOf(logical);
        var wheel = X11Buttons.WheelStepOf(logical);
        if (button == PointerButton.None && wheel == Vector2.Zero)
        {
            return;
        }

        // The pointer's own events say it was in the window when pressed: that stands, wherever it is now. Else the
        // pointer is looked at now, which is where it was unless it moved on meanwhile.
        Vector2 position;
        KeyModifiers modifiers;
        if (_insideAsOfEvents)
        {
            _ = QueryPointer(out _, out modifiers);
            position = _positionAsOfEvents;
        }
        else if (!PointerOverWindow(out position, out modifiers))
        {
            return;
        }

        if (button != PointerButton.None)
        {
            _pressed[physical] = button;
            Enqueue(InputEvent.Pressed(button, position, now, modifiers));
        }
        else
        {
            Enqueue(InputEvent.Wheeled(wheel, position, now, modifiers));
        }
    }

    // Whether the input method took the event; a key press it took is remembered, so that its release is dropped.
    private bool TakenByInputMethod(X11Native.XEvent* ev)
    {
        if (_inputMethod is null)
        {
            return false;
        }

        // Read first: some methods clear the keycode of what they take.
        var press = ev->Type == X11Native.KeyPress;
        var keycode = press ? (byte)((X11Native.XKeyEvent*)ev)->Keycode : (byte)0;
        if (!_inputMethod.Filter(ev))
        {
            return false;
        }

        if (press)
        {
            _held.TakenByInputMethod(keycode);
        }

        return true;
    }

    private void HandleKey(X11Native.XKeyEvent* key)
    {
        var now = _clock.NowSeconds;
        var pressed = key->Type == X11Native.KeyPress;
        var position = key->Window == _window && key->SameScreen != 0 ? new Vector2(key->X, key->Y) : _lastPointer;
        string? committed = null;
        if (pressed && key->Keycode == 0)
        {
            // The input method's text comes as a press of keycode 0: the press of the key it took last, while that
            // one is down (the key that ended a Compose sequence), or else text with no key.
            committed = X11Keys.TextOfTyped(_inputMethod?.LookUp(key) ?? string.Empty, key->State);
            var by = _held.TakeCommitted();
            if (by == 0)
            {
                if (committed.Length > 0)
                {
                    Enqueue(InputEvent.Typed(committed, position, now, X11Keys.ModifiersOf(key->State)));
                }

                return;
            }

            key->Keycode = by;
        }

        var keycode = (byte)key->Keycode;
        Key? pressedAs = null;
        if (!pressed && !_held.TakeRelease(keycode, PressFollows(key), out pressedAs))
        {
            return;
        }

        var symbol = stackalloc byte[16];
        _ = X11Native.XLookupString(key, symbol, 16, out var produced, 0);

        // A release goes out as the key its press did, even if the keycode was rebound in between.
        var engineKey = pressedAs
            ?? X11Keys.KeyOf(_physicalKeys[keycode], X11Native.XLookupKeysym(key, 0), X11Native.XLookupKeysym(key, 1), produced);
        var modifiers = X11Keys.ModifiersOfKeyEvent(key->State, produced, pressed);
        Volatile.Write(ref _modifiers, (int)modifiers);
        if (!pressed)
        {
            Enqueue(InputEvent.KeyReleased(engineKey, position, now, modifiers));
            return;
        }

        var repeat = _held.TakePress(keycode, engineKey);
        Enqueue(InputEvent.KeyPressed(engineKey, committed ?? TextOf(key, produced), position, now, modifiers, repeat));
    }

    // What a press types: what the input method gives (a composed character), else the produced symbol's character.
    private string TextOf(X11Native.XKeyEvent* press, nuint produced)
    {
        var typed = _inputMethod?.LookUp(press) ?? string.Empty;
        return typed.Length > 0 ? X11Keys.TextOfTyped(typed, press->State) : X11Keys.TextOf(produced, press->State);
    }

    private void LoseFocus()
    {
        _inputMethod?.Focus(false);
        var now = _clock.NowSeconds;
        foreach (var key in _held.ReleaseAll())
        {
            Enqueue(InputEvent.KeyReleased(key, _lastPointer, now, KeyModifiers.None));
        }

        Volatile.Write(ref _modifiers, (int)KeyModifiers.None);
    }

    // Whether a press of the same key with the same time comes right after the release.
    private bool PressFollows(X11Native.XKeyEvent* release)
    {
        if (X11Native.XEventsQueued(_display, X11Native.QueuedAfterReading) == 0)
        {
            return false;
        }

        X11Native.XEvent next;
        _ = X11Native.XPeekEvent(_display, &next);
        var press = (X11Native.XKeyEvent*)&next;
        return next.Type == X11Native.KeyPress && press->Keycode == release->Keycode && press->Time == release->Time;
    }

    private bool QueryPointer(out Vector2 position, out KeyModifiers modifiers)
    {
        if (X11Native.XQueryPointer(_display, _window, out _, out _, out _, out _, out var x, out var y, out var mask) == 0)
        {
            position = _lastPointer;
            modifiers = Modifiers;
            return false;
        }

        position = _lastPointer = new Vector2(x, y);
        modifiers = X11Keys.ModifiersOf(mask);
        Volatile.Write(ref _modifiers, (int)modifiers);
        return true;
    }

    private bool PointerOverWindow(out Vector2 position, out KeyModifiers modifiers)
    {
        if (!QueryPointer(out position, out modifiers)
            || X11Native.XGetGeometry(_display, _window, out _, out _, out _, out var width, out var height, out _, out _) == 0
            || position.X < 0 || position.Y < 0 || position.X >= width || position.Y >= height)
        {
            return false;
        }

        // Inside the window's rectangle; it must also be the top-level window there, not one covering it.
        if (X11Native.XQueryPointer(_display, _root, out _, out var top, out _, out _, out _, out _, out _) == 0)
        {
            return false;
        }

        if (top == _topLevel)
        {
            return true;
        }

        // A window manager may have framed the window since: look again.
        _topLevel = FindTopLevel();
        return top == _topLevel;
    }

    // The app window's ancestor just below the root: the window itself, or the window manager's frame.
    private nuint FindTopLevel()
    {
        var window = _window;
        for (var depth = 0; depth < MaxTreeDepth; depth++)
        {
            if (X11Native.XQueryTree(_display, window, out _, out var parent, out var children, out _) == 0)
            {
                return window;
            }

            if (children is not null)
            {
                _ = X11Native.XFree(children);
            }

            if (parent == 0 || parent == _root)
            {
                return window;
            }

            window = parent;
        }

        return window;
    }

    private void ReadPointerMapping()
    {
        fixed (byte* map = _pointerMapping)
        {
            _pointerButtons = Math.Clamp(X11Native.XGetPointerMapping(_display, map, _pointerMapping.Length), 0, _pointerMapping.Length);
        }
    }

    private void Enqueue(in InputEvent ev)
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            if (_events.Count >= MaxQueued)
            {
                _ = _events.Dequeue();
                if (!_toldDropped)
                {
                    _toldDropped = true;
                    _log.Warning($"X11 input: more than {MaxQueued} events were not drained; the oldest are dropped");
                }
            }

            _events.Enqueue(ev);
            _arrived.Set();
            Activity?.Invoke();
        }
    }

    private void Wake()
    {
        lock (_wakeGate)
        {
            if (_wakeWrite >= 0)
            {
                // A full pipe already wakes the reader, so a write that would block is dropped.
                byte one = 1;
                _ = X11Native.Write(_wakeWrite, &one, 1);
            }
        }
    }

    private void DrainWakePipe()
    {
        var buffer = stackalloc byte[64];
        while (X11Native.Read(_wakeRead, buffer, 64) > 0)
        {
        }
    }
}
