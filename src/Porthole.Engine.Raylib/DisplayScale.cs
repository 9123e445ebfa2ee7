using System.Globalization;

namespace Porthole.Engine.Raylib;

/// <summary>
/// How many window pixels one logical pixel takes, as the desktop asks it of every program: a setting of the app's
/// own first, then GDK_SCALE, then the X resource Xft.dpi (which the desktop's display settings write, as GLFW reads it), and the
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
    /// whole number, as GTK reads it), else <paramref name="xftScale"/> (Xft.dpi / 96, as GLFW reads it from the X
    /// server's resources; 0 when it is not known yet), else <paramref name="monitorDpi"/>; 1 when none says.
    /// </summary>
    public static (double Scale, string Source) Detect(double setting, string? gdkScale, double xftScale, double monitorDpi)
    {
        if (setting > 0)
        {
            return (Math.Clamp(setting, Min, Max), "Window.Scale");
        }

        if (int.TryParse(gdkScale, NumberStyles.None, CultureInfo.InvariantCulture, out var gdk) && gdk >= 1)
        {
            return (Math.Clamp(gdk, Min, Max), "GDK_SCALE");
        }

        // GLFW reports 1 when the resource is missing: only another value says the desktop asked for one.
        if (xftScale > 0 && Math.Abs(xftScale - 1) > 0.01)
        {
            return (Math.Clamp(xftScale, Min, Max), "Xft.dpi");
        }

        // Monitors report their size roughly: only a clear difference from 96 DPI counts, in quarter steps.
        if (monitorDpi > 0 && Math.Abs(monitorDpi - BaseDpi) >= BaseDpi / 8)
        {
            return (Math.Clamp(Math.Round(monitorDpi / BaseDpi * 4) / 4, Min, Max), "the monitor's DPI");
        }

        return (1, DefaultSource);
    }
}
