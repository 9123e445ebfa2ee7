namespace Porthole.Framework;

/// <summary>
/// Base of an app's one architecture object, specialised on itself. The instance is created on first access;
/// <see cref="Init"/> registers the app's parts, after which every registered model and then every system is
/// initialised once.
/// </summary>
/// <typeparam name="T">The concrete architecture.</typeparam>
public abstract class Architecture<T> : IArchitecture where T : Architecture<T>, new()
{
    private static readonly Lock _creationGate = new();

    private readonly Dictionary<Type, object> _registry = [];
    private readonly List<IModel> _models = [];
    private readonly List<ISystem> _systems = [];
    private readonly TypeEventSystem _events = new();
    private bool _initialized;

    /// <summary>The architecture, created and initialised on first access.</summary>
    public static IArchitecture Interface => Instance;

    // The instance of this flow's scope when it has one (see ArchitectureScope), else the process's.
    private static T? Created
    {
        get => ArchitectureScope.Current.Architectures.TryGetValue(typeof(T), out var made) ? (T)made : null;
        set
        {
            var scope = ArchitectureScope.Current.Architectures;
            if (value is null)
            {
                scope.TryRemove(typeof(T), out _);
            }
            else
            {
                scope[typeof(T)] = value;
            }
        }
    }

    /// <summary>The architecture as its concrete type.</summary>
    public static T Instance
    {
        get
        {
            var current = Created;
            if (current is not null)
            {
                return current;
            }

            lock (_creationGate)
            {
                if (Created is { } made)
                {
                    return made;
                }

                // Published before initialisation so that parts reaching the architecture while they
                // initialise get this same instance.
                var created = new T();
                Created = created;
                try
                {
                    created.Init();
                    created.InitializeRegistered();
                }
                catch
                {
                    // A failed start leaves no half-built architecture behind: the next access tries again.
                    Created = null;
                    throw;
                }

                return created;
            }
        }
    }

    /// <summary>Whether the instance has been created.</summary>
    public static bool IsCreated => Created is not null;

    /// <summary>The events of this architecture.</summary>
    protected TypeEventSystem Events => _events;

    /// <summary>
    /// Ends the architecture: systems and then models are told to end, and the next access creates a new one.
    /// </summary>
    public static void Deinit()
    {
        lock (_creationGate)
        {
            var current = Created;
            if (current is null)
            {
                return;
            }

            foreach (var system in current._systems)
            {
                system.Deinit();
            }

            foreach (var model in current._models)
            {
                model.Deinit();
            }

            Created = null;
        }
    }

    /// <inheritdoc />
    public void RegisterSystem<TSystem>(TSystem system) where TSystem : class, ISystem
    {
        ArgumentNullException.ThrowIfNull(system);
        system.SetArchitecture(this);
        Register(typeof(TSystem), system);
        _systems.Add(system);
        if (_initialized)
        {
            InitOnce(system);
        }
    }

    /// <inheritdoc />
    public void RegisterModel<TModel>(TModel model) where TModel : class, IModel
    {
        ArgumentNullException.ThrowIfNull(model);
        model.SetArchitecture(this);
        Register(typeof(TModel), model);
        _models.Add(model);
        if (_initialized)
        {
            InitOnce(model);
        }
    }

    /// <inheritdoc />
    public void RegisterUtility<TUtility>(TUtility utility) where TUtility : class, IUtility
    {
        ArgumentNullException.ThrowIfNull(utility);
        Register(typeof(TUtility), utility);
    }

    /// <inheritdoc />
    public TSystem? GetSystem<TSystem>() where TSystem : class, ISystem => Get<TSystem>();

    /// <inheritdoc />
    public TModel? GetModel<TModel>() where TModel : class, IModel => Get<TModel>();

    /// <inheritdoc />
    public TUtility? GetUtility<TUtility>() where TUtility : class, IUtility => Get<TUtility>();

    /// <inheritdoc />
    public void SendCommand<TCommand>(TCommand command) where TCommand : ICommand
    {
        ArgumentNullException.ThrowIfNull(command);
        ExecuteCommand(command);
    }

    /// <inheritdoc />
    public TResult SendCommand<TResult>(ICommand<TResult> command)
    {
        ArgumentNullException.ThrowIfNull(command);
        return ExecuteCommand(command);
    }

    /// <inheritdoc />
    public void SendEvent<TEvent>() where TEvent : new() => _events.Send(new TEvent());

    /// <inheritdoc />
    public void SendEvent<TEvent>(TEvent e) => _events.Send(e);

    /// <inheritdoc />
    public IUnregister RegisterEvent<TEvent>(Action<TEvent> onEvent) => _events.Register(onEvent);

    /// <inheritdoc />
    public void UnregisterEvent<TEvent>(Action<TEvent> onEvent) => _events.Unregister(onEvent);

    /// <summary>Registration step: registers the app's systems, models and utilities. Runs once.</summary>
    protected abstract void Init();

    /// <summary>Command execution step: attaches the command to this architecture and runs its execute step.</summary>
    protected virtual void ExecuteCommand(ICommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.SetArchitecture(this);
        command.Execute();
    }

    /// <summary>Command execution step for commands with a result.</summary>
    protected virtual TResult ExecuteCommand<TResult>(ICommand<TResult> command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.SetArchitecture(this);
        return command.Execute();
    }

    private void Register(Type key, object instance) => _registry[key] = instance;

    private TItem? Get<TItem>() where TItem : class =>
        _registry.TryGetValue(typeof(TItem), out var found) ? found as TItem : null;

    private void InitializeRegistered()
    {
        // Utilities need no initialisation, so they are usable by the time models initialise.
        foreach (var model in _models.ToArray())
        {
            InitOnce(model);
        }

        foreach (var system in _systems.ToArray())
        {
            InitOnce(system);
        }

        _initialized = true;
    }

    private static void InitOnce(ICanInit part)
    {
        if (part.Initialized)
        {
            return;
        }

        part.Initialized = true;
        part.Init();
    }
}
