namespace Porthole.Engine;

/// <summary>A named object in a scene: a transform, a list of components, an active flag and a layer.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private readonly GameEngine _engine;
    private Scene _scene;
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    /// <summary>Creates a root object in the running engine's active scene.</summary>
    /// <param name="name">The object's name.</param>
    /// <param name="components">
    /// Component types to add; <see cref="RectTransform"/> among them gives the object a layout rectangle
    /// in place of a plain transform.
    /// </param>
    public GameObject(string name, params Type[] components)
        : this(Running, name, components)
    {
    }

    /// <summary>Creates a root object in <paramref name="engine"/>'s active scene.</summary>
    public GameObject(GameEngine engine, string name, params Type[] components)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(components);
        _engine = engine;
        Name = name ?? string.Empty;
        _scene = engine.Scenes.ActiveScene;

        Transform = Array.IndexOf(components, typeof(RectTransform)) >= 0 ? new RectTransform() : new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        _scene.Roots.Add(Transform);
        Transform.RunAwake();

        foreach (var type in components)
        {
            if (type != typeof(RectTransform) && type != typeof(Transform))
            {
                AddComponent(type);
            }
        }
    }

    /// <summary>Raised once when the object is destroyed, after its components' destroyed steps.</summary>
    public event Action<GameObject>? Destroyed;

    /// <summary>The engine this object belongs to.</summary>
    public GameEngine Engine => _engine;

    /// <summary>The object's name.</summary>
    public string Name { get; set; }

    /// <summary>The object's transform (a <see cref="RectTransform"/> for UI objects).</summary>
    public Transform Transform { get; }

    /// <summary>The transform as a layout rectangle, or null for a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The scene the object lives in.</summary>
    public Scene Scene => _scene;

    /// <summary>The layer number, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31);
            _layer = value;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when the object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <inheritdoc />
    public override DestroyState DestroyState
    {
        get
        {
            var state = OwnDestroyState;
            for (var t = Transform.Parent; t is not null && state != DestroyState.Destroyed; t = t.Parent)
            {
                if (t.GameObject.OwnDestroyState > state)
                {
                    state = t.GameObject.OwnDestroyState;
                }
            }

            return state;
        }
    }

    /// <summary>The components on this object, the transform first.</summary>
    public IReadOnlyList<Component> Components => _components;

    internal List<Transform> SceneRoots => _scene.Roots;

    internal override GameEngine OwnerEngine => _engine;

    /// <summary>Sets the object's own active flag; children follow in their active-in-hierarchy state.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        RefreshActiveInHierarchy();
    }

    /// <summary>Adds a new component of type <typeparamref name="T"/> and returns it.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    /// <summary>Adds a new component of <paramref name="type"/>, which needs a public parameterless constructor.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (OwnDestroyState >= DestroyState.Destroying)
        {
            // Also while its destroyed steps run: a component added then would never be destroyed.
            throw new InvalidOperationException($"Cannot add {type.Name} to '{Name}': the object is destroyed.");
        }

        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || typeof(Transform).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        }

        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new InvalidOperationException($"Could not create {type.Name}."));
        component.Attach(this);
        _components.Add(component);
        _engine.Register(component);
        if (_activeInHierarchy)
        {
            component.RunAwake();
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Tries to get the first component of type <typeparamref name="T"/>.</summary>
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var result = new List<T>();
        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                result.Add(match);
            }
        }

        return result;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>All components of type <typeparamref name="T"/> on this object and below it, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds an active object by name (or by a '/' path from a root) in the loaded scenes; null when absent.</summary>
    public static GameObject? Find(string nameOrPath) => Running.Scenes.FindObject(nameOrPath);

    /// <summary>The first live component of type <typeparamref name="T"/> in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Running.Scenes.FindComponent<T>(includeInactive);

    /// <inheritdoc />
    public override string ToString() => $"GameObject '{Name}'";

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is not null)
        {
            SetSceneRecursive(parent.GameObject._scene);
        }

        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        _scene = scene;
        foreach (var child in Transform.Children)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    internal void RaiseDestroyed()
    {
        var handlers = Destroyed;
        Destroyed = null;
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<GameObject>)handler)(this);
            }
#pragma warning disable CA1031 // A failing listener is logged; the other listeners still run.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                _engine.Log.Exception(ex, $"destroy listener of '{Name}'");
            }
        }
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                result.Add(match);
            }
        }

        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(result, includeInactive);
        }
    }

    private void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        var now = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (now == _activeInHierarchy)
        {
            return;
        }

        _activeInHierarchy = now;
        // Iterate over a copy: an activation step may add components.
        foreach (var component in _components.ToArray())
        {
            if (component is not Porthole.Engine.Transform && !component.IsDestroyed)
            {
                component.RunActivationChanged(now);
            }
        }

        foreach (var child in Transform.Children.ToArray())
        {
            child.GameObject.RefreshActiveInHierarchy();
        }
    }

    // The static entry points (a new object without an engine, Find) act in the running engine.
#pragma warning disable RS0030 // The scene's static entry points.
    private static GameEngine Running => GameEngine.Current;
#pragma warning restore RS0030
}
