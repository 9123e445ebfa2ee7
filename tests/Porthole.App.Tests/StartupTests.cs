using AppModule.Startup;
using Xunit;

namespace Porthole.App.Tests;

[Collection(nameof(SharedArchitecture))]
public sealed class StartupTests
{
    [Theory]
    // Diagonal = sqrt((w/dpi)^2 + (h/dpi)^2) in inches; aspect = long side / short side, integer division.
    [InlineData(2048, 1536, 264f, true)]   // quotient 1, diagonal 9.7 in
    [InlineData(2400, 1080, 400f, false)]  // quotient 2: a phone whatever its size
    [InlineData(2400, 1080, 100f, false)]  // quotient 2 even at 26 in
    [InlineData(2000, 1000, 100f, false)]  // long side exactly twice the short side
    [InlineData(1920, 1200, 240f, true)]   // quotient 1, diagonal 9.43 in
    [InlineData(1920, 1200, 323.4f, true)] // diagonal 7.001 in, just inside the bound
    [InlineData(1920, 1200, 323.5f, false)] // diagonal 6.999 in, just outside
    [InlineData(1080, 1080, 400f, false)]  // square, 3.8 in
    [InlineData(1200, 1100, 0f, true)]     // density unknown: 160 dpi gives 10.2 in
    [InlineData(800, 700, -1f, false)]     // density unknown: 160 dpi gives 6.6 in
    public void Tablet_test_needs_an_aspect_quotient_below_two_and_seven_inches(int width, int height, float dpi, bool tablet)
    {
        Assert.Equal(tablet, AppInitialize.IsTablet(width, height, dpi));
    }
}
