namespace Porthole.Engine;

/// <summary>
/// Behaviour attached to a scene object. Its steps are: created (<see cref="Awake"/>, when the object is first
/// active), first run (<see cref="Start"/>, before its first frame step), per frame (<see cref="Update"/>) and
/// destroyed (<see cref="OnDestroy"/>, at the end of the frame in which the destroy was asked).
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    /// <summary>The scene object that carries this component.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException(
        $"{GetType().Name} is not attached to a scene object; add it with GameObject.AddComponent.");

    /// <summary>The carrying scene object, or null while the component is not attached to one.</summary>
    protected GameObject? AttachedObject => _gameObject;

    /// <summary>The transform of the carrying scene object.</summary>
    public Transform Transform => GameObject.Transform;

    /// <inheritdoc />
    public override DestroyState DestroyState
    {
        get
        {
            var own = OwnDestroyState;
            var holder = _gameObject?.DestroyState ?? DestroyState.Alive;
            return own > holder ? own : holder;
        }
    }

    /// <summary>Whether the per-frame steps run; a disabled component keeps its state.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (IsAwake && !IsDestroyed && GameObject.ActiveInHierarchy)
            {
                RunGuarded(value ? OnEnable : OnDisable);
            }
        }
    }

    /// <summary>True when the component is enabled and its object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject is { ActiveInHierarchy: true };

    internal bool IsAwake { get; private set; }

    internal bool HasStarted { get; set; }

    /// <summary>The engine step during which the created step ran, or -1 when it ran between steps.</summary>
    internal long AwakeStep { get; private set; } = -1;

    internal override GameEngine OwnerEngine => GameObject.Engine;

    /// <summary>Gets another component of type <typeparamref name="T"/> on the same scene object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Created step: runs once, when the carrying object is first active in the hierarchy.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Runs each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs each time the component stops being active and enabled.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>First-run step: runs once, right before the component's first frame step.</summary>
    protected virtual void Start()
    {
    }

    /// <summary>Per-frame step: runs once per frame while the component is active and enabled.</summary>
    protected virtual void Update()
    {
    }

    /// <summary>Destroyed step: runs once when the component or its object is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    /// <summary>
    /// Removed step: runs once when the component or its object is destroyed, after <see cref="OnDestroy"/>, and also
    /// for a component that never woke because its object was never active; for handing back what it took.
    /// </summary>
    protected virtual void OnRemoved()
    {
    }

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    internal void RunAwake()
    {
        if (IsAwake)
        {
            return;
        }

        IsAwake = true;
        var engine = GameObject.Engine;
        AwakeStep = engine.IsInFrame ? engine.StepNumber : -1;
        RunGuarded(Awake);
        if (_enabled && !IsDestroyed && GameObject.ActiveInHierarchy)
        {
            RunGuarded(OnEnable);
        }
    }

    internal void RunActivationChanged(bool active)
    {
        if (!active)
        {
            if (IsAwake && _enabled)
            {
                RunGuarded(OnDisable);
            }

            return;
        }

        if (!IsAwake)
        {
            RunAwake();
        }
        else if (_enabled)
        {
            RunGuarded(OnEnable);
        }
    }

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunDestroy()
    {
        if (IsAwake)
        {
            if (_enabled && GameObject.ActiveInHierarchy)
            {
                RunGuarded(OnDisable);
            }

            RunGuarded(OnDestroy);
        }

        RunGuarded(OnRemoved);
    }

    private void RunGuarded(Action step)
    {
        try
        {
            step();
        }
#pragma warning disable CA1031 // A failing component step is logged and must not stop the frame.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            GameObject.Engine.Log.Exception(ex, $"{GetType().Name} on '{GameObject.Name}'");
        }
    }
}
