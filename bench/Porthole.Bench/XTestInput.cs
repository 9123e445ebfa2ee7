using System.Runtime.InteropServices;

namespace Porthole.Bench;

/// <summary>
/// Pointer and key input made by the X server itself, through the XTEST extension on a connection of this
/// process: to the app it is the same as a user's mouse and keyboard. Every fake event is buffered until
/// <see cref="Flush"/>. Also finds a process's window and where it is on the screen.
/// </summary>
internal sealed class XTestInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const nuint CardinalAtom = 6;
    private const int MaxTreeDepth = 8;

    private readonly nint _display;
    private readonly nuint _root;

    private XTestInput(nint display)
    {
        _display = display;
        _root = XDefaultRootWindow(display);
    }

    /// <summary>Opens <paramref name="displayName"/> and checks that its server has XTEST; throws with the reason otherwise.</summary>
    public static XTestInput Open(string displayName)
    {
        nint display;
        try
        {
            display = XOpenDisplay(CString(displayName));
        }
        catch (DllNotFoundException)
        {
            throw new InvalidOperationException("libX11.so.6 is not installed (apt-get install libx11-6)");
        }

        if (display == 0)
        {
            throw new InvalidOperationException($"the X display {displayName} cannot be opened");
        }

        try
        {
            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                throw new InvalidOperationException($"the X server on {displayName} has no XTEST extension");
            }
        }
        catch (DllNotFoundException)
        {
            _ = XCloseDisplay(display);
            throw new InvalidOperationException("libXtst.so.6 is not installed (apt-get install libxtst6)");
        }
        catch (InvalidOperationException)
        {
            _ = XCloseDisplay(display);
            throw;
        }

        return new XTestInput(display);
    }

    /// <summary>The id of the first window, depth first from the root, whose _NET_WM_PID is <paramref name="processId"/>; null when there is none yet.</summary>
    public nuint? FindWindowOfProcess(int processId)
    {
        var pidAtom = XInternAtom(_display, "_NET_WM_PID\0"u8.ToArray(), 1);
        return pidAtom == 0 ? null : Find(_root, pidAtom, (ulong)processId, 0);
    }

    /// <summary>Where the top-left pixel of <paramref name="window"/> is on the screen.</summary>
    public (int X, int Y) OriginOf(nuint window)
    {
        if (XTranslateCoordinates(_display, window, _root, 0, 0, out var x, out var y, out _) == 0)
        {
            throw new InvalidOperationException($"window 0x{(ulong)window:x} is not on the screen of the bench's connection");
        }

        return (x, y);
    }

    /// <summary>The keycode that types <paramref name="keysym"/> on the server's keyboard map (0 when none does).</summary>
    public byte KeycodeOf(ulong keysym) => XKeysymToKeycode(_display, (nuint)keysym);

    /// <summary>Moves the pointer to screen pixel (<paramref name="x"/>, <paramref name="y"/>) and waits until the server has done it.</summary>
    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        Sync();
    }

    /// <summary>Presses (or releases) pointer button <paramref name="button"/> (1 is the left one); buffered until <see cref="Flush"/>.</summary>
    public void Button(uint button, bool press) => _ = XTestFakeButtonEvent(_display, button, press ? 1 : 0, 0);

    /// <summary>Presses (or releases) the key of <paramref name="keycode"/>; buffered until <see cref="Flush"/>.</summary>
    public void Key(byte keycode, bool press) => _ = XTestFakeKeyEvent(_display, keycode, press ? 1 : 0, 0);

    /// <summary>Sends what is buffered to the server without waiting for it.</summary>
    public void Flush() => _ = XFlush(_display);

    /// <summary>Sends what is buffered and waits until the server has handled all of it.</summary>
    public void Sync() => _ = XSync(_display, 0);

    public void Dispose() => _ = XCloseDisplay(_display);

    // Xlib's strings are NUL-terminated bytes; display names are ASCII.
    private static byte[] CString(string text) => [.. System.Text.Encoding.UTF8.GetBytes(text), 0];

    private nuint? Find(nuint window, nuint pidAtom, ulong processId, int depth)
    {
        if (ProcessOf(window, pidAtom) == processId)
        {
            return window;
        }

        if (depth >= MaxTreeDepth || XQueryTree(_display, window, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (Find(child, pidAtom, processId, depth + 1) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }
    }

    private ulong? ProcessOf(nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, CardinalAtom, out _, out var format, out var items, out _, out var data) != 0)
        {
            return null;
        }

        try
        {
            // Format-32 properties come back as an array of C longs.
            return format == 32 && items >= 1 && data != 0 ? (ulong)Marshal.ReadInt64(data) : null;
        }
        finally
        {
            if (data != 0)
            {
                _ = XFree(data);
            }
        }
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay(byte[] displayName);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern nuint XInternAtom(nint display, byte[] atomName, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport(X11)]
    private static extern int XTranslateCoordinates(nint display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(nint display, nuint keysym);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    [DllImport(X11)]
    private static extern int XFlush(nint display);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(Xtst)]
    private static extern int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeKeyEvent(nint display, uint keycode, int isPress, nuint delay);
}
