/*
 * Compares the frame cost of a canvas scene with that of a flat scene of equally many rectangles.
 * Setup builds the two scenes in separate engines, which share one manual clock and one draw list,
 * and runs a few frames of each. Both benchmarks then follow the same path: make their engine
 * current, advance the clock by a sixtieth of a second, step, and build the draw list. The
 * difference between them therefore comes from the scenes.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Porthole.Engine;
using Porthole.UI;
using Porthole.UI.Text;

namespace Porthole.Bench;

/// <summary>
/// The UI's cost per frame, headless: the frame step (canvas layout, pointer events, button tints) plus building
/// the draw list, for 5 open panels of 50 elements each (rounded images, text labels, buttons), against the
/// same number of plain rectangles drawn without a canvas.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBench
{
    private const int Panels = 5;
    /// <summary>
    /// Counts the panel's own backdrop as one of the 50, so 5 x 50 matches the 250 plain
    /// rectangles. The benchmark descriptions spell these numbers out and must change with them.
    /// </summary>
    private const int ElementsPerPanel = 50;

    /// <summary>
    /// Both engines read this clock. During the alternating warm-up it moves 2/60 s between two
    /// steps of the same engine.
    /// </summary>
    private readonly ManualClock _clock = new();
    private readonly DrawList _list = new();
    private GameEngine _uiEngine = null!;
    private GameEngine _plainEngine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var fontPath = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");
        var font = new DefaultFont(new FontAsset("DejaVuSans", File.ReadAllBytes(FindFont(fontPath))));

        _plainEngine = new GameEngine(_clock);
        _plainEngine.Services.Add(font);
        _plainEngine.Screen.SetMetrics(1920, 1080, 96);
        // These objects name no engine, so they are created before the second engine is
        // constructed; keep that order.
        for (var i = 0; i < Panels * ElementsPerPanel; i++)
        {
            var go = new GameObject($"rect{i}", typeof(RectTransform));
            go.RectTransform!.SizeDelta = new Vector2(40, 20);
            // A grid of 40 columns, 45 apart, with rows 25 apart, so the 40x20 rectangles do not
            // overlap. For i = 85: column 5, row 2, position (225, 50).
            go.RectTransform.AnchoredPosition = new Vector2(i % 40 * 45, i / 40 * 25);
            go.AddComponent<SolidRectangle>().Color = Color.FromHex("#3366AA");
        }

        _uiEngine = new GameEngine(_clock);
        _uiEngine.Services.Add(font);
        _uiEngine.Screen.SetMetrics(1920, 1080, 96);
        var root = new GameObject("Root", typeof(RectTransform));
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(3200, 1440);
        scaler.MatchWidthOrHeight = 1;
        for (var p = 0; p < Panels; p++)
        {
            var panel = Child(root, $"Panel{p}");
            panel.RectTransform!.SizeDelta = new Vector2(1200, 900);
            // Fans the panels out around the middle: p = 0 lies at (-400, -120), p = 2 at (0, 0).
            // They are 1200 wide and only 200 apart, so they overlap.
            panel.RectTransform.AnchoredPosition = new Vector2((p - 2) * 200, (p - 2) * 60);
            var backdrop = panel.AddComponent<Image>();
            backdrop.CornerRadius = 30;
            backdrop.ShadowColor = new Color(0, 0, 0, 0.4f);
            // Starts at 1 because the backdrop is the first element.
            for (var e = 1; e < ElementsPerPanel; e++)
            {
                var element = Child(panel, $"E{e}");
                element.RectTransform!.SizeDelta = new Vector2(260, 60);
                // Four columns from -420 to 420 and rows 70 apart from -400 up. For e = 7: column
                // 3, row 1, position (420, -330).
                element.RectTransform.AnchoredPosition = new Vector2((e % 4 * 280) - 420, (e / 4 * 70) - 400);
                // Over e = 1 to 49 this gives 9 buttons, 20 plain labels, 10 rich labels and 10
                // rounded images per panel.
                switch (e % 5)
                {
                    case 0:
                        element.AddComponent<Image>().Color = Color.FromHex("#1C7ED6");
                        element.AddComponent<Button>();
                        break;
                    case 1:
                    case 2:
                        var label = element.AddComponent<TextLabel>();
                        label.Text = $"Label {e} of panel {p}";
                        label.FontSize = 40;
                        break;
                    case 3:
                        element.AddComponent<RichTextLabel>().Text = $"<b>Rich</b> text with a <link=\"l{e}\">link</link>";
                        break;
                    default:
                        element.AddComponent<Image>().CornerRadius = 12;
                        break;
                }
            }
        }

        // Three frames of each scene keep first-frame work out of the measurements.
        for (var i = 0; i < 3; i++)
        {
            UiFrame();
            PlainFrame();
        }
    }

    [Benchmark(Baseline = true, Description = "250 plain rectangles: frame step + draw list")]
    public int PlainFrame()
    {
        _plainEngine.MakeCurrent();
        _clock.Advance(1.0 / 60);
        _plainEngine.Step();
        SceneRenderer.BuildDrawList(_plainEngine, _list);
        // Returning the count gives the work a result that BenchmarkDotNet consumes.
        return _list.Commands.Count;
    }

    [Benchmark(Description = "5 panels x 50 UI elements: frame step + layout + draw list")]
    public int UiFrame()
    {
        _uiEngine.MakeCurrent();
        _clock.Advance(1.0 / 60);
        _uiEngine.Step();
        SceneRenderer.BuildDrawList(_uiEngine, _list);
        return _list.Commands.Count;
    }

    /// <summary>
    /// Takes the engine from the parent, so it does not depend on which engine is current.
    /// </summary>
    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    private static string FindFont(string besideBench)
    {
        if (File.Exists(besideBench))
        {
            return besideBench;
        }

        // Climbs from the program's folder to the drive root, looking for the app's source copy of
        // the font at each level; a run outside the source tree ends in the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Porthole.App", "Assets", "Fonts", "DejaVuSans.ttf");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        throw new FileNotFoundException("DejaVuSans.ttf not found near the benchmark.");
    }
}
