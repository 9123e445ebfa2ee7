using System.Runtime.InteropServices;

namespace Porthole.Engine.Raylib;

/// <summary>
/// Checks that an X display can be opened. Raylib's Linux build talks to X11 only, and its window set-up
/// crashes the process when the display cannot be opened, so the backend asks first.
/// </summary>
internal static partial class X11Display
{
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

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
