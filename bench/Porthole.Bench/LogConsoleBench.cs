using System.Numerics;
using BenchmarkDotNet.Attributes;
using Porthole.Engine;
using Porthole.LogConsole;
using Porthole.UI.Text;

namespace Porthole.Bench;

/// <summary>
/// The log console's cost per frame, headless, with 2,000 entries of one to a dozen wrapped lines (line breaks,
/// long page texts, long words): a frame at the tail with nothing new (the baseline), a frame with one new entry,
/// a frame scrolled by the wheel, and a frame after the width changed, when every entry is measured again.
/// </summary>
[MemoryDiagnoser]
public class LogConsoleBench
{
    private const int Entries = 2000;

    private readonly ManualClock _clock = new();
    private readonly InputSnapshot _idle = new();
    private GameEngine _engine = null!;
    private int _added;
    private bool _narrow;
    private float _wheel = 1;

    [GlobalSetup]
    public void Setup()
    {
        var font = new FontAsset("DejaVuSans", File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf")));
        _engine = new GameEngine(_clock);
        _engine.Screen.SetMetrics(1920, 1080, 96);
        var console = new GameObject("Console").AddComponent<LogConsoleView>();
        console.Font = font;
        for (var i = 0; i < Entries; i++)
        {
            _engine.Log.Info(Entry(i));
        }

        console.SetVisible(true);
        for (var i = 0; i < 3; i++)
        {
            Frame(_idle);
        }
    }

    [Benchmark(Baseline = true, Description = "console at the tail, nothing new")]
    public void IdleFrame() => Frame(_idle);

    [Benchmark(Description = "console at the tail, one new entry")]
    public void NewEntryFrame()
    {
        _engine.Log.Info(Entry(Entries + _added++));
        Frame(_idle);
    }

    [Benchmark(Description = "console scrolled by one wheel notch")]
    public void WheelFrame()
    {
        _wheel = -_wheel;
        Frame(new InputSnapshot { MousePosition = new Vector2(960, 540), ScrollDelta = new Vector2(0, _wheel) });
    }

    [Benchmark(Description = "console after a width change (every entry measured)")]
    public void ResizeFrame()
    {
        _narrow = !_narrow;
        _engine.Screen.SetMetrics(_narrow ? 1900 : 1920, 1080, 96);
        Frame(_idle);
    }

    private static string Entry(int i) => (i % 4) switch
    {
        0 => $"entry {i}",
        1 => $"entry {i} first line\n    second line\n    third line",
        2 => $"Page console error: entry {i} " + string.Concat(Enumerable.Repeat("a long page text that wraps at word boundaries ", 10)),
        _ => $"entry {i} " + new string('z', 400),
    };

    private void Frame(InputSnapshot input)
    {
        _engine.MakeCurrent();
        _engine.Input.Apply(input);
        _clock.Advance(1.0 / 60);
        _engine.Step();
    }
}
