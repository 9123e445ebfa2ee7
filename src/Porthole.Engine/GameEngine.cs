using System.Collections.Concurrent;
using System.Reflection;

namespace Porthole.Engine;

/// <summary>
/// The engine: scenes, time, screen, application, input, log and random generator, and the frame step that
/// runs the components. New scene objects made without an engine join the current one.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The wake signal is only set and waited on, never asked for its wait handle: it holds nothing to release.")]
public sealed class GameEngine
{
    private static readonly ConcurrentDictionary<Type, bool> _hasFrameSteps = new();
    private static readonly AsyncLocal<GameEngine?> _flowCurrent = new();
    private static GameEngine? _current;

    private readonly List<Component> _live = [];
    private readonly List<Component> _added = [];
    private readonly List<EngineObject> _pendingDestroy = [];
    private readonly DrawList _drawList = new();
    private readonly DrawListSnapshot _shown = new();
    private readonly ManualResetEventSlim _wake = new();
    private readonly Dictionary<Type, Component> _singletons = [];
    private bool _compactNeeded;
    private bool _inFrame;
    private long _stepNumber;

    /// <summary>Creates an engine that reads its time from <paramref name="clock"/> and makes it current.</summary>
    public GameEngine(IClock clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        Time = new EngineTime(clock);
        Log = new EngineLog(() => Time.RealtimeSinceStartupSeconds);
        Screen = new EngineScreen();
        Application = new EngineApplication(Log);
        Input = new EngineInput(() => clock.NowSeconds);
        Random = new EngineRandom();
        Scenes = new SceneManager(this);
        FrameServices = new FrameServices(Log);
        MakeCurrent();
    }

    /// <summary>The current engine; throws when none has been created.</summary>
    /// <remarks>
    /// The engine made current in this flow of work (and the work it starts), else the one made current last
    /// in the process. Two engines run side by side in two flows each see their own.
    /// </remarks>
    public static GameEngine Current =>
#pragma warning disable RS0030 // Its own definition.
        CurrentOrNull
#pragma warning restore RS0030
        ?? throw new InvalidOperationException("No engine is running: create a GameEngine first.");

    /// <summary>The current engine, or null.</summary>
    public static GameEngine? CurrentOrNull => _flowCurrent.Value ?? Volatile.Read(ref _current);

    /// <summary>Frame timing.</summary>
    public EngineTime Time { get; }

    /// <summary>The engine log.</summary>
    public EngineLog Log { get; }

    /// <summary>Screen metrics.</summary>
    public EngineScreen Screen { get; }

    /// <summary>Application settings and requests.</summary>
    public EngineApplication Application { get; }

    /// <summary>Pointer, touch and key state.</summary>
    public EngineInput Input { get; }

    /// <summary>The system clipboard; the backend sets its own when it opens, else it is this process's own.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The engine's random generator.</summary>
    public EngineRandom Random { get; }

    /// <summary>Scenes and the objects in them.</summary>
    public SceneManager Scenes { get; }

    /// <summary>The services the app was composed with (its settings records, storage, host bridge), for the components to take.</summary>
    public EngineServices Services { get; } = new();

    /// <summary>The services run once per frame step after the components: the action scheduler, the tween ticker.</summary>
    public FrameServices FrameServices { get; }

    /// <summary>The line logged the first time the frame loop rests.</summary>
    public const string FirstRestLine = "Frame loop at rest: nothing on screen changes, so nothing is drawn until something does.";

    /// <summary>Frames drawn to the screen by <see cref="Run"/>: steps that changed nothing on screen draw none.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Set by <see cref="Wake"/>; the backend waits on it at rest and resets it once awake.</summary>
    public ManualResetEventSlim WakeSignal => _wake;

    /// <summary>True while a frame step runs.</summary>
    public bool IsInFrame => _inFrame;

    /// <summary>Number of the frame step running now, counted from 1; the last one run between steps.</summary>
    internal long StepNumber => _stepNumber;

    /// <summary>The one instance of each singleton component type in this engine, made on first use.</summary>
    internal Dictionary<Type, Component> Singletons => _singletons;

    /// <summary>Ends the frame loop's rest, so the next step comes at once: call from any thread when work waits for it.</summary>
    public void Wake() => _wake.Set();

    /// <summary>Makes this engine the one new scene objects join.</summary>
    public void MakeCurrent()
    {
        _flowCurrent.Value = this;
        Volatile.Write(ref _current, this);
    }

    /// <summary>
    /// Runs the code-loaded hooks of <paramref name="hookAssemblies"/>, loads <paramref name="firstScene"/>,
    /// then runs the first-scene hooks. A hook that throws is logged and the others still run.
    /// </summary>
    public void Start(IEnumerable<Assembly> hookAssemblies, string firstScene)
    {
        var assemblies = hookAssemblies.ToArray();
        var codeHooks = RunOnLoadHooks.Find(assemblies, LoadPhase.AfterCodeLoaded);
        var sceneHooks = RunOnLoadHooks.Find(assemblies, LoadPhase.AfterFirstSceneLoaded);
        RunHooks(codeHooks);
        Scenes.LoadScene(firstScene);
        RunHooks(sceneHooks);
    }

    /// <summary>
    /// One frame step: reads the clock, gives new components their first run, runs every active component's
    /// per-frame step, then the frame services, then carries out the destroys asked for during the frame.
    /// </summary>
    public void Step()
    {
        if (_inFrame)
        {
            throw new InvalidOperationException("A frame step is already running.");
        }

        _inFrame = true;
        _stepNumber++;
        try
        {
            Time.BeginFrame();

            // A repeated line's count is written once its window has closed, even when nothing is logged after it.
            Log.CloseRepeatWindows();
            if (_added.Count > 0)
            {
                _live.AddRange(_added);
                _added.Clear();
            }

            var count = _live.Count;
            for (var i = 0; i < count; i++)
            {
                var c = _live[i];
                if (c.IsDestroyed || !c.IsAwake || !c.IsActiveAndEnabled)
                {
                    continue;
                }

                try
                {
                    if (!c.HasStarted)
                    {
                        if (c.AwakeStep == _stepNumber)
                        {
                            // Woken during this step (its object was activated by an earlier component): like a
                            // component added during the step, its first run comes in the next step, wherever
                            // it sits in the update order.
                            continue;
                        }

                        c.HasStarted = true;
                        c.RunStart();
                        if (c.IsDestroyed || !c.IsActiveAndEnabled)
                        {
                            continue;
                        }
                    }

                    c.RunUpdate();
                }
#pragma warning disable CA1031 // A failing component is logged; the frame goes on.
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    Log.Exception(ex, $"{c.GetType().Name} on '{c.GameObject.Name}'");
                }
            }

            FrameServices.RunFrame();
            FlushDestroys();
        }
        finally
        {
            _inFrame = false;
            Time.EndFrame();
        }
    }

    /// <summary>
    /// Runs the frame loop on <paramref name="backend"/>: opens it, starts the app, then steps, draws and waits
    /// until the window closes, a quit is asked for or the frame limit is reached. Writes the screenshot
    /// requested in <paramref name="options"/> before returning.
    /// </summary>
    public int Run(IEngineBackend backend, RunOptions options, IEnumerable<Assembly> hookAssemblies, string firstScene)
    {
        ArgumentNullException.ThrowIfNull(backend);
        ArgumentNullException.ThrowIfNull(options);
        if (!ReferenceEquals(backend.Clock, Time.Clock))
        {
            throw new ArgumentException("The engine must be created on the backend's clock.", nameof(backend));
        }

        backend.Open(this);
        var frames = 0;
        try
        {
            Start(hookAssemblies, firstScene);
            _shown.Clear();
            var quietFrames = 0;
            var rested = false;
            while (backend.PollEvents(this))
            {
                Step();
                SceneRenderer.BuildDrawList(this, _drawList);

                // A frame that would put the same pixels on screen is not drawn again: at rest nothing is drawn.
                if (options.DrawEveryFrame || backend.TakeRedrawRequest() || !_shown.Matches(_drawList))
                {
                    backend.Present(this, _drawList);
                    _shown.Take(_drawList);
                    PresentedFrames++;
                    quietFrames = 0;
                }
                else
                {
                    quietFrames = Input.Events.Count > 0 ? 0 : quietFrames + 1;
                }

                frames++;
                if (Application.IsQuitRequested || frames >= options.MaxFrames)
                {
                    break;
                }

                // A few quiet frames in a row, and nothing due sooner: the loop rests until it is woken (input, a
                // page frame, work from another thread), the next timed work is due, or the rest poll comes round.
                var untilWork = FrameServices.SecondsUntilWork();
                if (options.DrawEveryFrame || !options.RestWhenQuiet || quietFrames < options.QuietFramesBeforeRest || untilWork <= 0)
                {
                    backend.WaitForNextFrame(this);
                }
                else
                {
                    if (!rested)
                    {
                        rested = true;
                        Log.Info(FirstRestLine);
                    }

                    backend.WaitAtRest(this, Math.Min(untilWork, options.RestPollSeconds));
                }
            }

            if (options.ScreenshotPath is { } path && frames > 0)
            {
                backend.SaveScreenshot(path);
                Log.Info($"Screenshot written: {path}");
            }
        }
        finally
        {
            // Whatever ended the loop, every object's destroyed steps run, so browsers and files are let go.
            Shutdown();
        }

        return frames;
    }

    /// <summary>Stops the frame services' waiting work, destroys every object in the loaded scenes (running their destroyed steps), and writes the log's open repeat counts.</summary>
    public void Shutdown()
    {
        FrameServices.Stop();
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.Roots.ToArray())
            {
                DestroyNow(root.GameObject);
            }
        }

        _pendingDestroy.Clear();
        Log.FlushRepeats();
    }

    internal void Register(Component component)
    {
        var type = component.GetType();
        if (_hasFrameSteps.GetOrAdd(type, HasFrameSteps))
        {
            _added.Add(component);
        }
    }

    internal void QueueDestroy(EngineObject obj)
    {
        obj.OwnDestroyState = DestroyState.Pending;
        _pendingDestroy.Add(obj);
    }

    internal void DestroyNow(EngineObject obj)
    {
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform t:
                t.OwnDestroyState = DestroyState.Alive;
                Log.Error($"The transform of '{t.GameObject.Name}' cannot be destroyed on its own; destroy the object.");
                break;
            case Component c when !c.IsDestroyed:
                c.OwnDestroyState = DestroyState.Destroying;
                c.RunDestroy();
                c.OwnDestroyState = DestroyState.Destroyed;
                c.GameObject.RemoveComponent(c);
                _compactNeeded = true;
                break;
        }
    }

    private void FlushDestroys()
    {
        // Destroyed steps may ask for more destroys; those are carried out in this same pass.
        for (var i = 0; i < _pendingDestroy.Count; i++)
        {
            var obj = _pendingDestroy[i];
            if (!obj.IsDestroyed)
            {
                DestroyNow(obj);
            }
        }

        _pendingDestroy.Clear();
        if (_compactNeeded)
        {
            _live.RemoveAll(static c => c.IsDestroyed);
            _added.RemoveAll(static c => c.IsDestroyed);
            _compactNeeded = false;
        }
    }

    private void DestroyGameObject(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }

        var subtree = new List<GameObject>();
        Collect(root.Transform, subtree);
        foreach (var go in subtree)
        {
            go.OwnDestroyState = DestroyState.Destroying;
        }

        foreach (var go in subtree)
        {
            foreach (var c in go.Components.ToArray())
            {
                if (c is not Transform && !c.IsDestroyed)
                {
                    c.OwnDestroyState = DestroyState.Destroying;
                    c.RunDestroy();
                    c.OwnDestroyState = DestroyState.Destroyed;
                }
            }
        }

        root.Transform.DetachFromParentForDestroy();
        foreach (var go in subtree)
        {
            go.OwnDestroyState = DestroyState.Destroyed;
            go.Transform.OwnDestroyState = DestroyState.Destroyed;
        }

        foreach (var go in subtree)
        {
            go.RaiseDestroyed();
        }

        _compactNeeded = true;
        if (!_inFrame)
        {
            _live.RemoveAll(static c => c.IsDestroyed);
            _added.RemoveAll(static c => c.IsDestroyed);
            _compactNeeded = false;
        }
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        foreach (var child in t.Children)
        {
            Collect(child, into);
        }
    }

    private void RunHooks(IReadOnlyList<MethodInfo> hooks)
    {
        foreach (var hook in hooks)
        {
            try
            {
                hook.Invoke(null, null);
            }
            catch (TargetInvocationException ex) when (ex.InnerException is not null)
            {
                Log.Exception(ex.InnerException, $"start-up hook {hook.DeclaringType?.Name}.{hook.Name}");
            }
        }
    }

    private static bool HasFrameSteps(Type type)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        var start = type.GetMethod("Start", Flags, Type.EmptyTypes);
        var update = type.GetMethod("Update", Flags, Type.EmptyTypes);
        return start?.DeclaringType != typeof(Component) || update?.DeclaringType != typeof(Component);
    }
}
