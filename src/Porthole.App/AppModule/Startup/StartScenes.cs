using Porthole.Engine;

namespace AppModule.Startup;

/// <summary>Registers the app's start scenes, which show a plain starting screen until the first panel opens.</summary>
public static class StartScenes
{
    /// <summary>Name of the starting screen's root object.</summary>
    public const string PlaceholderName = "StartingScreen";

    /// <summary>Registers every configured start scene (and the first scene) with <paramref name="engine"/>.</summary>
    public static void Register(GameEngine engine, BuildConfig config)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(config);
        engine.Scenes.RegisterScene(config.FirstScene, _ => CreatePlaceholder(engine, config));
        foreach (var name in config.StartScenes)
        {
            if (!string.Equals(name, config.FirstScene, StringComparison.Ordinal))
            {
                engine.Scenes.RegisterScene(name, _ => CreatePlaceholder(engine, config));
            }
        }
    }

    private static void CreatePlaceholder(GameEngine engine, BuildConfig config)
    {
        var root = new GameObject(engine, PlaceholderName, typeof(RectTransform));
        root.RectTransform!.StretchToParent();
        root.AddComponent<SolidRectangle>().Color = Color.FromHex("#1E2A38");

        var label = new GameObject(engine, "StartingText", typeof(RectTransform));
        label.Transform.SetParent(root.Transform, worldPositionStays: false);
        label.RectTransform!.StretchToParent();
        var text = label.AddComponent<SimpleText>();
        text.Text = config.StartingText;
        text.FontSize = 40;
        text.Color = Color.FromHex("#E8EEF4");
    }
}
