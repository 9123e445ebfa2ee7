/*
 * Checks the table that maps layer numbers to names and back. The table is static, so it is reset
 * before each test case and again in Dispose, which keeps names set here from reaching other
 * tests.
 */
using Porthole.UI;

namespace Porthole.UI.Tests;

public sealed class LayerNamesTests : IDisposable
{
    public LayerNamesTests() => LayerNames.ResetToDefaults();

    public void Dispose() => LayerNames.ResetToDefaults();

    [Theory]
    [InlineData(0, "Default")]
    [InlineData(1, "TransparentFX")]
    [InlineData(2, "Ignore Raycast")]
    [InlineData(3, "")]
    [InlineData(4, "Water")]
    [InlineData(5, "UI")]
    [InlineData(31, "")]
    public void Layers_start_with_the_built_in_names(int layer, string name)
    {
        Assert.Equal(name, LayerNames.LayerToName(layer));
        Assert.Equal(name.Length == 0 ? null : layer, LayerNames.NameToLayer(name));
    }

    [Fact]
    public void A_custom_name_can_be_looked_up_both_ways_and_cleared()
    {
        LayerNames.SetName(8, "Popups");

        Assert.Equal(8, LayerNames.NameToLayer("Popups"));
        Assert.Equal("Popups", LayerNames.LayerToName(8));
        // Lookup is case-sensitive, so "popups" does not find "Popups".
        Assert.Null(LayerNames.NameToLayer("popups"));
        Assert.False(LayerNames.TryGetLayer("Nothing", out _));

        LayerNames.SetName(8, null);
        Assert.Null(LayerNames.NameToLayer("Popups"));
    }

    [Fact]
    public void Built_in_names_taken_names_and_layers_out_of_range_are_refused()
    {
        Assert.Throws<InvalidOperationException>(() => LayerNames.SetName(LayerNames.UI, "Menus"));
        // This call succeeds and occupies the name, so that giving it to layer 10 next is refused
        // as a duplicate. Valid layers run from 0 to 31, which makes 32 and -1 the nearest values
        // outside.
        LayerNames.SetName(9, "Menus");
        Assert.Throws<ArgumentException>(() => LayerNames.SetName(10, "Menus"));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerNames.LayerToName(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerNames.SetName(-1, "x"));
        // The refused rename at the top must have left the built-in name in place.
        Assert.Equal("UI", LayerNames.LayerToName(LayerNames.UI));
    }
}
