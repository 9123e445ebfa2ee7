using Porthole.Engine;

namespace AppModule.Startup;

/// <summary>Registers the app's start scenes: a plain backdrop that the first panel opens over.</summary>
public static class StartScenes
{
    /// <summary>Name of the starting screen's root object.</summary>
    public const string PlaceholderName = "StartingScreen";

    /// <summary>Registers every configured start scene (and the first scene) with <paramref name="engine"/>.</summary>
    public static void Register(GameEngine engine, StartupSettings config)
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

    private static void CreatePlaceholder(GameEngine engine, StartupSettings config)
    {
        var root = new GameObject(engine, PlaceholderName, typeof(RectTransform));
        root.RectTransform!.StretchToParent();
        root.AddComponent<SolidRectangle>().Color = Color.FromHex("#1E2A38");
    }
}
