using Xunit;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>The display scale comes from the app's setting, else GDK_SCALE, else Xft.dpi, else the monitor, as GTK programs take it.</summary>
public sealed class DisplayScaleTests
{
    public static TheoryData<string, double, string?, string?, double, double, string> Cases => new()
    {
        // case, setting, GDK_SCALE, X resources, monitor DPI, expected scale, expected source
        { "nothing says", 0, null, null, 0, 1, DisplayScale.DefaultSource },
        { "the setting wins", 1.5, "2", "Xft.dpi:\t192\n", 144, 1.5, "Window.Scale" },
        { "a setting past the largest is the largest", 9, null, null, 0, DisplayScale.Max, "Window.Scale" },
        { "GDK_SCALE, a whole number", 0, "2", "Xft.dpi:\t144\n", 0, 2, "GDK_SCALE" },
        { "GDK_SCALE that is no whole number is passed over", 0, "1.5", "Xft.dpi:\t144\n", 0, 1.5, "Xft.dpi" },
        { "Xft.dpi among other resources (192 is 2)", 0, null, "Xft.antialias:\t1\nXft.dpi:\t192\nXft.hinting:\t1\n", 0, 2, "Xft.dpi" },
        { "Xft.dpi 96 is 1", 0, null, "Xft.dpi: 96\n", 0, 1, "Xft.dpi" },
        { "a resource that only looks like it", 0, null, "Xft.dpiScale:\t2\nXft.dpi.x: 192\n", 0, 1, DisplayScale.DefaultSource },
        { "a broken Xft.dpi is passed over", 0, null, "Xft.dpi: lots\n", 0, 1, DisplayScale.DefaultSource },
        { "the monitor at 192 DPI", 0, null, null, 192, 2, "the monitor's DPI" },
        { "a monitor near 96 DPI (its size is rough) is 1", 0, null, null, 101, 1, DisplayScale.DefaultSource },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scale_comes_from_the_first_source_that_says(string @case, double setting, string? gdkScale, string? resources, double monitorDpi, double scale, string source)
    {
        var detected = DisplayScale.Detect(setting, gdkScale, resources, monitorDpi);

        Assert.True((scale, source) == detected, $"{@case}: {detected}");
    }
}
