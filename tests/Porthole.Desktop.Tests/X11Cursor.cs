using System.Runtime.InteropServices;

namespace Porthole.Desktop.Tests;

/// <summary>Reads the name of the pointer's current shape from the X server (XFixes), as a person sees it.</summary>
internal static partial class X11Cursor
{
    /// <summary>The current cursor's name ("hand2", "xterm", "left_ptr"), or null when the server gives none.</summary>
    public static string? Name(string display)
    {
        var handle = XOpenDisplay(display);
        if (handle == 0)
        {
            throw new InvalidOperationException($"The X display {display} cannot be opened.");
        }

        try
        {
            var image = XFixesGetCursorImage(handle);
            if (image == 0)
            {
                return null;
            }

            try
            {
                // XFixesCursorImage on x86_64: six shorts (12 bytes, padded to 16), the serial, the pixels pointer,
                // the name's atom, then the name.
                var name = Marshal.ReadIntPtr(image, 40);
                return name == 0 ? null : Marshal.PtrToStringUTF8(name);
            }
            finally
            {
                _ = XFree(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(handle);
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libXfixes.so.3")]
    private static partial nint XFixesGetCursorImage(nint display);
}
