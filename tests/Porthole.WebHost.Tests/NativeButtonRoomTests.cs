using System.Globalization;
using System.Text.Json;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Panels;
using Porthole.UI;
using Xunit;
using Xunit.Abstractions;

namespace Porthole.WebHost.Tests;

/// <summary>
/// The bundled page in real headless Chromium, resized under the native ad buttons: at every window size its own
/// controls keep clear of the buttons' screen rectangles, stay inside the page and do not overlap each other.
/// </summary>
public sealed class NativeButtonRoomTests(ITestOutputHelper output) : ChromiumHostHarness
{
    // Everything on the page a pointer can press, with each one's rectangle in document CSS pixels and whether its
    // content fits in it; and the page's size, scroll range and insets as it sees them.
    private const string ReadPageScript = """
        JSON.stringify((() => {
          const root = document.documentElement;
          const style = getComputedStyle(root);
          const controls = [...document.querySelectorAll('a[href], button, input, select, textarea, [role=button], [tabindex]')]
            .filter((e) => e.getClientRects().length > 0)
            .map((e) => {
              const r = e.getBoundingClientRect();
              return {
                name: (e.textContent || e.tagName).trim().replace(/\s+/g, ' '),
                x: r.left + scrollX, y: r.top + scrollY, w: r.width, h: r.height,
                fits: e.scrollWidth <= e.clientWidth + 1 && e.scrollHeight <= e.clientHeight + 1,
              };
            });
          return {
            width: innerWidth, height: innerHeight,
            scrollRight: root.scrollWidth - innerWidth, scrollDown: root.scrollHeight - innerHeight,
            right: style.getPropertyValue('--porthole-inset-right').trim(),
            bottom: style.getPropertyValue('--porthole-inset-bottom').trim(),
            controls,
          };
        })())
        """;

    public static TheoryData<int, int, float> Windows => new()
    {
        // The desktop's own start (a 1280 x 720 window at 96 dpi counts as a tablet, so the canvas follows the height) ...
        { 1280, 720, 1 },
        { 720, 900, 1 },
        { 480, 360, 1 },
        { 1920, 1080, 1 },
        { 1080, 1920, 1 },

        // ... and a phone-shaped start, whose canvas follows the width.
        { 1280, 720, 0 },
        { 720, 900, 0 },
        { 480, 360, 0 },
        { 1920, 1080, 0 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void After_a_resize_no_control_of_the_page_lies_under_a_native_button_and_none_overlap(int width, int height, float match)
    {
        UIKit.Root.SetResolution(AppInitialize.ReferenceWidth, AppInitialize.ReferenceHeight, match);
        OpenAndWaitForThePage();
        Engine.Screen.SetMetrics(width, height, 96);
        var insets = Panel!.CurrentInsets();
        PageLayout? page = null;
        PumpUntil(
            () => (page = ReadPage()) is { } p && p.Width == width && p.Height == height && p.Right == $"{insets.Right}px" && p.Bottom == $"{insets.Bottom}px",
            () => $"the page at {width} x {height} with insets {insets} (it has {page})");

        // At 96 dpi a window pixel is a CSS pixel; screen rectangles count y up from the bottom, the page's down from the top.
        var view = View.ScreenRect;
        Assert.True(Math.Abs(view.X) < 0.01 && Math.Abs(view.Y) < 0.01 && Math.Abs(view.Width - width) < 0.01 && Math.Abs(view.Height - height) < 0.01, $"the page covers the window ({view})");
        var buttons = new[] { ("AD", Panel.ButtonInterstitialAd!), ("▶", Panel.ButtonRewardedVideoAd!) }
            .Select(b => (Name: b.Item1, Rect: ToPage(RectTransformUtility.GetScreenRect(b.Item2.GameObject.RectTransform!), height)))
            .ToList();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{width} x {height}, match {match}: scale {Engine.Screen.Height / UIKit.Root.Canvas.RectTransform.SizeDelta.Y:0.###}, insets {insets}"));
        foreach (var (name, rect) in buttons)
        {
            output.WriteLine($"  native {name}: {Describe(rect)}");
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= width && rect.Bottom <= height, $"the native {name} {Describe(rect)} is inside the window");
        }

        var controls = page!.Controls;
        Assert.True(controls.Count >= 7, $"the page's links and buttons are found ({controls.Count})");
        Assert.True(page.ScrollRight <= 0, $"the page is {page.ScrollRight} px wider than the window");
        foreach (var control in controls)
        {
            output.WriteLine($"  page {control.Name}: {Describe(control.Rect)}");
            Assert.True(control.Rect.Width > 0 && control.Rect.Height > 0, $"'{control.Name}' has a size");
            Assert.True(control.Rect.X >= 0 && control.Rect.Right <= width, $"'{control.Name}' {Describe(control.Rect)} lies within the page's width {width}");
            Assert.True(control.Fits, $"the content of '{control.Name}' fits inside it ({Describe(control.Rect)})");

            // The buttons stay put while the page scrolls under them: each covers the band it sweeps through the document.
            foreach (var (name, rect) in buttons)
            {
                var swept = rect with { Height = rect.Height + Math.Max(0, page.ScrollDown) };
                Assert.False(Overlap(control.Rect, swept), $"'{control.Name}' {Describe(control.Rect)} lies under the native {name} {Describe(rect)} (scrolling {page.ScrollDown} px)");
            }
        }

        for (var i = 0; i < controls.Count; i++)
        {
            for (var j = i + 1; j < controls.Count; j++)
            {
                Assert.False(Overlap(controls[i].Rect, controls[j].Rect), $"'{controls[i].Name}' {Describe(controls[i].Rect)} overlaps '{controls[j].Name}' {Describe(controls[j].Rect)}");
            }
        }

        Assert.Empty(Errors);
    }

    private static PageRect ToPage(LayoutRect screen, int height) => new(screen.X, height - screen.Y - screen.Height, screen.Width, screen.Height);

    private static bool Overlap(PageRect a, PageRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static string Describe(PageRect r) => string.Create(CultureInfo.InvariantCulture, $"({r.X:0.#}, {r.Y:0.#}) {r.Width:0.#} x {r.Height:0.#}");

    private PageLayout ReadPage()
    {
        using var document = JsonDocument.Parse(Evaluate(ReadPageScript));
        var root = document.RootElement;
        var controls = root.GetProperty("controls").EnumerateArray().Select(c => new PageControl(
            c.GetProperty("name").GetString()!,
            new PageRect(c.GetProperty("x").GetDouble(), c.GetProperty("y").GetDouble(), c.GetProperty("w").GetDouble(), c.GetProperty("h").GetDouble()),
            c.GetProperty("fits").GetBoolean())).ToList();
        return new PageLayout(
            root.GetProperty("width").GetInt32(),
            root.GetProperty("height").GetInt32(),
            root.GetProperty("scrollRight").GetDouble(),
            root.GetProperty("scrollDown").GetDouble(),
            root.GetProperty("right").GetString()!,
            root.GetProperty("bottom").GetString()!,
            controls);
    }

    /// <summary>A rectangle in CSS pixels from the page's top left.</summary>
    private readonly record struct PageRect(double X, double Y, double Width, double Height)
    {
        public double Right => X + Width;

        public double Bottom => Y + Height;
    }

    private sealed record PageControl(string Name, PageRect Rect, bool Fits);

    private sealed record PageLayout(int Width, int Height, double ScrollRight, double ScrollDown, string Right, string Bottom, List<PageControl> Controls)
    {
        public override string ToString() => $"{Width} x {Height}, insets '{Right}' '{Bottom}'";
    }
}
