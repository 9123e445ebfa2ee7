/*
 * Gives each panel test a new engine on a clock moved by hand, a temporary assets folder that
 * ResKit reads, and a list of the engine's log entries. A test writes its templates with Template,
 * opens panels through UIKit and calls Frame when it needs an engine step. Dispose shuts the
 * engine down before it deletes the folder.
 */
using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.Panels.Tests;

/// <summary>A new engine with a fresh assets folder and a record of the log, for one panel test.</summary>
public abstract class PanelFixture : IDisposable
{
    protected PanelFixture()
    {
        Clock = new ManualClock();
        Engine = new GameEngine(Clock);
        // Log is filled by its initializer before this body runs, so listening can begin ahead of
        // the asset set-up.
        Engine.Log.AddListener(Log.Add);
        Assets = new AssetFolder();
        Assets.Init();
    }

    protected ManualClock Clock { get; }

    protected GameEngine Engine { get; }

    protected AssetFolder Assets { get; }

    protected List<LogEntry> Log { get; } = [];

    /// <summary>
    /// Evaluated anew on each enumeration, so it includes entries logged since the last look.
    /// </summary>
    protected IEnumerable<string> Errors => Log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    protected IEnumerable<string> Warnings => Log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message);

    public void Dispose()
    {
        Engine.Shutdown();
        Assets.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>Writes "name.panel.json" whose root lists <paramref name="panelType"/> (when given) and an image; the folder is indexed again.</summary>
    protected void Template(string name, Type? panelType = null, string? extraRootComponents = null, string? children = null, string color = "#336699")
    {
        // With two dollar signs, double braces insert a value and single braces are literal JSON.
        var components = panelType is null ? "" : $$"""{"type": "{{panelType.FullName}}"}, """;
        components += $$"""{"type": "Image", "color": "{{color}}"}""";
        if (extraRootComponents is not null)
        {
            components += ", " + extraRootComponents;
        }

        Assets.Write($"panels/{name}.panel.json", $$"""
            {
              "name": "{{name}}",
              "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
              "components": [{{components}}],
              "children": [{{children ?? ""}}]
            }
            """);
        Porthole.Resources.ResKit.Init();
    }

    protected void Frame()
    {
        // The clock moves first, so the step sees 0.1 as elapsed time.
        Clock.Advance(0.1);
        Engine.Step();
    }
}
