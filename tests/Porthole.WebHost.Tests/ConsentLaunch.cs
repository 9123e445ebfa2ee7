using App;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Panels;
using Porthole.UI;

namespace Porthole.WebHost.Tests;

/// <summary>
/// One launch of the headless app over a given save file: the start scene loads and start-up runs, as the
/// engine does it, with the fake web view behind the web host.
/// </summary>
public sealed class ConsentLaunch : WebHostHarness
{
    public ConsentLaunch(string saveFile)
        : base(saveFile)
    {
        Engine.Scenes.RegisterScene(Engine.Services.Get<StartupSettings>().FirstScene);
        Engine.Scenes.LoadScene(Engine.Services.Get<StartupSettings>().FirstScene);
        AppInitialize.Init();
    }

    public static UIConfirm? Dialog => UIKit.OpenPanels.OfType<UIConfirm>().SingleOrDefault(p => !p.IsClosingOrClosed);

    public static List<UILoad> WebHosts => [.. UIKit.OpenPanels.OfType<UILoad>()];

    /// <summary>The text the next frame would draw, glyph by glyph.</summary>
    public string DrawnText()
    {
        var list = new DrawList();
        SceneRenderer.BuildDrawList(Engine, list);
        return string.Concat(list.Commands.Select(c => c.Text ?? (c.Glyphs is { } run ? string.Concat(run.Codepoints.Select(char.ConvertFromUtf32)) : string.Empty)));
    }

    /// <summary>One frame in which <paramref name="key"/> is pressed, with Shift held when asked.</summary>
    public void Press(Key key, bool shift = false)
    {
        var snapshot = new InputSnapshot { MousePosition = new System.Numerics.Vector2(-1, -1), ShiftDown = shift };
        snapshot.KeysPressed.Add(key);
        Engine.Input.Apply(snapshot);
        Frame();
        Engine.Input.Apply(new InputSnapshot { MousePosition = new System.Numerics.Vector2(-1, -1) });
    }
}
