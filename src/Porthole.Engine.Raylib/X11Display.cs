using System.Runtime.InteropServices;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Talks to the X server directly where Raylib cannot: checks that the display opens (Raylib's window set-up
/// crashes the process when it does not) and finds this process's window id.
/// </summary>
internal static unsafe partial class X11Display
{
    private const nuint CardinalAtom = 6;
    private const int MaxTreeDepth = 8;

    /// <summary>Null when the display named by DISPLAY opens; otherwise why it does not.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "DISPLAY is not set";
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return $"the X display {name} cannot be opened";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "libX11.so.6 is not installed";
        }
    }

    /// <summary>
    /// The id of the first window (depth first from the root) whose _NET_WM_PID is <paramref name="processId"/>,
    /// or null. Raylib's GetWindowHandle gives GLFW's window object on Linux, not the X window id.
    /// </summary>
    public static ulong? FindWindowOfProcess(int processId)
    {
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            try
            {
                var pidAtom = XInternAtom(display, "_NET_WM_PID", 1);
                return pidAtom == 0 ? null : Find(display, XDefaultRootWindow(display), pidAtom, (ulong)processId, 0);
            }
            finally
            {
                _ = XCloseDisplay(display);
            }
        }
        catch (DllNotFoundException)
        {
            return null;
        }
    }

    private static ulong? Find(nint display, nuint window, nuint pidAtom, ulong processId, int depth)
    {
        if (ProcessOf(display, window, pidAtom) == processId)
        {
            return window;
        }

        if (depth >= MaxTreeDepth || XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
        {
            return null;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                if (Find(display, children[i], pidAtom, processId, depth + 1) is { } found)
                {
                    return found;
                }
            }

            return null;
        }
        finally
        {
            if (children is not null)
            {
                _ = XFree(children);
            }
        }
    }

    private static ulong? ProcessOf(nint display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, CardinalAtom, out _, out var format, out var items, out _, out var data) != 0)
        {
            return null;
        }

        try
        {
            // Format-32 properties come back as an array of C longs.
            return format == 32 && items >= 1 && data is not null ? *(ulong*)data : null;
        }
        finally
        {
            if (data is not null)
            {
                _ = XFree(data);
            }
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string atomName, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(void* data);
}
