using System.Runtime.InteropServices;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>
/// A plain mapped X window on a connection of its own, standing in for the app's window: with no window manager
/// it sits exactly where it is made. It can also take the clipboard, so that its destruction leaves the clipboard
/// with no owner.
/// </summary>
public sealed partial class BareWindow : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const nint ButtonPressMask = 1 << 2;
    private const nint ButtonReleaseMask = 1 << 3;
    private const nuint PointerRoot = 1;
    private const int RevertToPointerRoot = 1;

    private readonly nint _display;

    /// <summary>Maps a window of <paramref name="width"/> by <paramref name="height"/> at (<paramref name="x"/>, <paramref name="y"/>) of the root.</summary>
    public BareWindow(string display, int x, int y, int width, int height)
    {
        _display = XOpenDisplay(display);
        if (_display == 0)
        {
            throw new InvalidOperationException($"The display {display} does not open.");
        }

        Id = XCreateSimpleWindow(_display, XDefaultRootWindow(_display), x, y, (uint)width, (uint)height, 0, 0, 0xffffff);

        // Like Raylib's window, it takes button events itself.
        _ = XSelectInput(_display, Id, ButtonPressMask | ButtonReleaseMask);
        _ = XMapRaised(_display, Id);
        _ = XSync(_display, 0);
    }

    /// <summary>The window's X id.</summary>
    public nuint Id { get; }

    /// <summary>Makes this window the owner of CLIPBOARD, as an app that copied something is.</summary>
    public void OwnClipboard()
    {
        _ = XSetSelectionOwner(_display, XInternAtom(_display, "CLIPBOARD", 0), Id, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Gives this window the keyboard focus, as a window manager does when it is clicked; the pointer's place no longer decides.</summary>
    public void Focus()
    {
        _ = XSetInputFocus(_display, Id, RevertToPointerRoot, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Puts the keyboard focus back to the window under the pointer, as a server starts.</summary>
    public void FocusFollowsPointer()
    {
        _ = XSetInputFocus(_display, PointerRoot, RevertToPointerRoot, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Destroys the window and closes its connection.</summary>
    public void Dispose()
    {
        _ = XDestroyWindow(_display, Id);
        _ = XCloseDisplay(_display);
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial nuint XCreateSimpleWindow(
        nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(X11)]
    private static partial int XSelectInput(nint display, nuint window, nint mask);

    [LibraryImport(X11)]
    private static partial int XMapRaised(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XDestroyWindow(nint display, nuint window);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSetInputFocus(nint display, nuint focus, int revertTo, nuint time);

    [LibraryImport(X11)]
    private static partial int XSetSelectionOwner(nint display, nuint selection, nuint owner, nuint time);
}
