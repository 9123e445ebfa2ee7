using Xunit;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>The display scale comes from the app's setting, else GDK_SCALE, else Xft.dpi, else the monitor, as GTK programs take it.</summary>
public sealed class DisplayScaleTests
{
    public static TheoryData<string, double, string?, double, double, double, string> Cases => new()
    {
        // case, setting, GDK_SCALE, Xft.dpi / 96 as GLFW reports it, monitor DPI, expected scale, expected source
        { "nothing says", 0, null, 0, 0, 1, DisplayScale.DefaultSource },
        { "the setting wins", 1.5, "2", 2, 144, 1.5, "Window.Scale" },
        { "a setting past the largest is the largest", 9, null, 0, 0, DisplayScale.Max, "Window.Scale" },
        { "GDK_SCALE, a whole number", 0, "2", 1.5, 0, 2, "GDK_SCALE" },
        { "GDK_SCALE that is no whole number is passed over", 0, "1.5", 1.5, 0, 1.5, "Xft.dpi" },
        { "Xft.dpi 192 is 2", 0, null, 2, 96, 2, "Xft.dpi" },
        { "GLFW's 1 for no Xft.dpi falls through to the monitor", 0, null, 1, 192, 2, "the monitor's DPI" },
        { "a monitor near 96 DPI (its size is rough) is 1", 0, null, 1, 101, 1, DisplayScale.DefaultSource },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_scale_comes_from_the_first_source_that_says(string @case, double setting, string? gdkScale, double xftScale, double monitorDpi, double scale, string source)
    {
        var detected = DisplayScale.Detect(setting, gdkScale, xftScale, monitorDpi);

        Assert.True((scale, source) == detected, $"{@case}: {detected}");
    }
}
