namespace Porthole.Engine;

/// <summary>Holds the one active scene and the scene of objects kept across scene changes.</summary>
public sealed class SceneManager
{
    /// <summary>Name of the scene that holds objects kept across scene changes.</summary>
    public const string KeptSceneName = "DontDestroyOnLoad";

    private readonly GameEngine _engine;
    private readonly Dictionary<string, Action<Scene>?> _registered = new(StringComparer.Ordinal);
    private readonly Scene[] _loaded;

    internal SceneManager(GameEngine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled");
        KeptScene = new Scene(KeptSceneName);
        _loaded = [ActiveScene, KeptScene];
    }

    /// <summary>Raised after a scene has been loaded and populated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The active scene, where new root objects are created.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The scene of the objects that survive scene changes.</summary>
    public Scene KeptScene { get; }

    /// <summary>The loaded scenes in draw order: the active scene, then the kept objects.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The names of the registered scenes.</summary>
    public IReadOnlyCollection<string> RegisteredScenes => _registered.Keys;

    /// <summary>Registers a scene that can be loaded by name; <paramref name="populate"/> creates its objects.</summary>
    public void RegisterScene(string name, Action<Scene>? populate = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        _registered[name] = populate;
    }

    /// <summary>
    /// Makes the named scene active: every object of the current scene is destroyed, except the kept ones,
    /// then the new scene is populated.
    /// </summary>
    public Scene LoadScene(string name)
    {
        if (!_registered.TryGetValue(name, out var populate))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        var old = ActiveScene;
        foreach (var root in old.Roots.ToArray())
        {
            EngineObject.DestroyImmediate(root.GameObject);
        }

        old.IsLoaded = false;
        var scene = new Scene(name);
        ActiveScene = scene;
        _loaded[0] = scene;
        populate?.Invoke(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Keeps a root object (and everything below it) across scene changes.</summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(gameObject);
        var root = gameObject.Transform.Root;
        if (ReferenceEquals(root.GameObject.Scene, KeptScene))
        {
            return;
        }

        root.GameObject.Scene.Roots.Remove(root);
        KeptScene.Roots.Add(root);
        root.GameObject.SetSceneRecursive(KeptScene);
    }

    internal GameObject? FindObject(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        var first = slash < 0 ? nameOrPath : nameOrPath[..slash];
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                if (slash < 0)
                {
                    var found = FindByName(root, first);
                    if (found is not null)
                    {
                        return found;
                    }
                }
                else if (root.GameObject.Name == first && root.GameObject.ActiveInHierarchy)
                {
                    var child = root.Find(nameOrPath[(slash + 1)..]);
                    if (child is { GameObject.ActiveInHierarchy: true })
                    {
                        return child.GameObject;
                    }
                }
            }
        }

        return null;
    }

    internal T? FindComponent<T>(bool includeInactive) where T : class
    {
        foreach (var scene in LoadedScenes)
        {
            foreach (var root in scene.Roots)
            {
                var found = root.GameObject.GetComponentInChildren<T>(includeInactive);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindByName(Transform t, string name)
    {
        if (!t.GameObject.ActiveInHierarchy)
        {
            return null;
        }

        if (t.GameObject.Name == name)
        {
            return t.GameObject;
        }

        foreach (var child in t.Children)
        {
            var found = FindByName(child, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal GameEngine Engine => _engine;
}
