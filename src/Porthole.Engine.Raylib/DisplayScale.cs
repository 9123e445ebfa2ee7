using System.Globalization;
using System.Runtime.InteropServices;

namespace Porthole.Engine.Raylib;

/// <summary>
/// How many window pixels one logical pixel takes, as the desktop asks it of every program: a setting of the app's
/// own first, then GDK_SCALE, then the X resource Xft.dpi (which the desktop's display settings write), and the
/// monitor's DPI as the last resort. Always between 0.5 and 4.
/// </summary>
public static class DisplayScale
{
    /// <summary>The smallest scale taken.</summary>
    public const double Min = 0.5;

    /// <summary>The largest scale taken.</summary>
    public const double Max = 4;

    /// <summary>Where a scale of one comes from when nothing says otherwise.</summary>
    public const string DefaultSource = "the default";

    /// <summary>The DPI of a scale of one.</summary>
    public const double BaseDpi = 96;

    /// <summary>
    /// The scale, and where it came from: <paramref name="setting"/> when above 0, else <paramref name="gdkScale"/> (a
    /// whole number, as GTK reads it), else the <c>Xft.dpi</c> line of <paramref name="xResources"/>, else
    /// <paramref name="monitorDpi"/>; 1 when none says.
    /// </summary>
    public static (double Scale, string Source) Detect(double setting, string? gdkScale, string? xResources, double monitorDpi)
    {
        if (setting > 0)
        {
            return (Math.Clamp(setting, Min, Max), "Window.Scale");
        }

        if (int.TryParse(gdkScale, NumberStyles.None, CultureInfo.InvariantCulture, out var gdk) && gdk >= 1)
        {
            return (Math.Clamp(gdk, Min, Max), "GDK_SCALE");
        }

        if (XftDpi(xResources) is { } dpi)
        {
            return (Math.Clamp(dpi / BaseDpi, Min, Max), "Xft.dpi");
        }

        // Monitors report their size roughly: only a clear difference from 96 DPI counts, in quarter steps.
        if (monitorDpi > 0 && Math.Abs(monitorDpi - BaseDpi) >= BaseDpi / 8)
        {
            return (Math.Clamp(Math.Round(monitorDpi / BaseDpi * 4) / 4, Min, Max), "the monitor's DPI");
        }

        return (1, DefaultSource);
    }

    /// <summary>The X server's resource string (what xrdb loaded), or null when there is none or no X server.</summary>
    public static string? ReadXResources()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var display = X11Native.XOpenDisplay(null);
            if (display == 0)
            {
                return null;
            }

            try
            {
                var resources = X11Native.XResourceManagerString(display);
                return resources == 0 ? null : Marshal.PtrToStringUTF8(resources);
            }
            finally
            {
                _ = X11Native.XCloseDisplay(display);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static double? XftDpi(string? resources)
    {
        if (resources is null)
        {
            return null;
        }

        foreach (var line in resources.Split('\n'))
        {
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && line[..colon].Trim() == "Xft.dpi"
                && double.TryParse(line[(colon + 1)..].Trim(), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var dpi) && dpi > 0)
            {
                return dpi;
            }
        }

        return null;
    }
}
