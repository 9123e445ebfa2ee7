using Porthole.Engine;
using Porthole.Resources;

namespace Porthole.Panels;

/// <summary>
/// Base of every panel: the component on a panel template's root. <see cref="UIKit"/> runs its steps: on the
/// first open <see cref="OnInit"/> (once per instance), then on every open <see cref="OnOpen"/> and
/// <see cref="OnShow"/>; on closing <see cref="OnHide"/> (when it was visible), <see cref="OnClose"/> and
/// <see cref="ClearUIComponents"/>, after which its scene object is destroyed.
/// </summary>
public abstract class UIPanel : Component
{
    private readonly List<Action> _closedCallbacks = [];
    private PanelInfo? _info;
    private ResLoader? _loader;

    /// <summary>How the panel was opened; before the manager opens it, the defaults of its class.</summary>
    public PanelInfo Info
    {
        get => _info ??= new PanelInfo(UIKit.TemplateNameOf(GetType()), UILevel.Base, PanelOpenType.Single, GetType());
        internal set => _info = value;
    }

    /// <summary>Where the panel is in its lifecycle.</summary>
    public PanelState State { get; internal set; }

    /// <summary>True from the start of the close steps on.</summary>
    public bool IsClosingOrClosed => State is PanelState.Closing or PanelState.Closed;

    /// <summary>The data the panel was last opened with; a derived panel may replace it, for instance with an empty one of its own data class.</summary>
    protected IUIData? PanelData { get; set; }

    /// <summary>The panel's resource loader: what the template used and what the panel loads, released when the panel closes.</summary>
    protected ResLoader Loader => _loader ??= ResLoader.Allocate();

    /// <summary>True when the object is being destroyed by someone other than the manager.</summary>
    internal bool DestroyedFromOutside { get; private set; }

    /// <summary>Closes the panel through <see cref="UIKit.ClosePanel(UIPanel)"/>.</summary>
    public void CloseSelf() => UIKit.ClosePanel(this);

    /// <summary>Hides an open panel: runs <see cref="OnHide"/>, then deactivates its object.</summary>
    public void Hide()
    {
        if (State != PanelState.Opened)
        {
            return;
        }

        RunStep(OnHide, nameof(OnHide));
        if (State == PanelState.Opened)
        {
            GameObject.SetActive(false);
            State = PanelState.Hidden;
        }
    }

    /// <summary>Shows a hidden panel again: reactivates its object, then runs <see cref="OnShow"/>.</summary>
    public void Show()
    {
        if (State != PanelState.Hidden)
        {
            return;
        }

        GameObject.SetActive(true);
        State = PanelState.Opened;
        RunStep(OnShow, nameof(OnShow));
    }

    /// <summary>Runs <paramref name="callback"/> once when the panel closes; at once when it is already closed.</summary>
    public void OnClosed(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (State == PanelState.Closed)
        {
            callback();
            return;
        }

        _closedCallbacks.Add(callback);
    }

    /// <summary>Set-up step: runs once per instance, on its first open, with the data it is opened with.</summary>
    protected virtual void OnInit(IUIData? data)
    {
    }

    /// <summary>Open step: runs on every open (the first and each reopen of a single panel) with that open's data.</summary>
    protected virtual void OnOpen(IUIData? data)
    {
    }

    /// <summary>Show step: runs after every open and when a hidden panel is shown again.</summary>
    protected virtual void OnShow()
    {
    }

    /// <summary>Hide step: runs when the panel is hidden, and first when a visible panel closes.</summary>
    protected virtual void OnHide()
    {
    }

    /// <summary>Close step: runs once when the panel closes.</summary>
    protected virtual void OnClose()
    {
    }

    /// <summary>Last close step: drop references to the template's components and listeners added to them.</summary>
    protected virtual void ClearUIComponents()
    {
    }

    /// <summary>A panel's object destroyed from outside (a scene change, an engine shut-down) still runs its close steps.</summary>
    protected sealed override void OnDestroy()
    {
        if (!IsClosingOrClosed)
        {
            DestroyedFromOutside = true;
            UIKit.ClosePanel(this);
        }
    }

    internal void Prepare(PanelInfo info, ResLoader loader)
    {
        _info = info;
        _loader = loader;
        State = PanelState.Opening;
    }

    /// <summary>Runs the open steps; false when one failed or the panel closed meanwhile.</summary>
    internal bool RunOpenSteps(IUIData? data, bool first)
    {
        State = PanelState.Opening;
        PanelData = data;
        if ((first && !RunOpenStep(() => OnInit(data), nameof(OnInit)))
            || !RunOpenStep(() => OnOpen(data), nameof(OnOpen))
            || !RunOpenStep(OnShow, nameof(OnShow)))
        {
            return false;
        }

        State = PanelState.Opened;
        return true;
    }

    /// <summary>Runs the close steps once; the caller destroys the object.</summary>
    internal void RunCloseSteps()
    {
        var wasVisible = (State is PanelState.Opened or PanelState.Opening) && GameObject.ActiveInHierarchy;
        State = PanelState.Closing;
        if (wasVisible)
        {
            RunStep(OnHide, nameof(OnHide));
        }

        RunStep(OnClose, nameof(OnClose));
        RunStep(ClearUIComponents, nameof(ClearUIComponents));
    }

    /// <summary>Marks the panel closed, releases its loads and runs the closed callbacks once.</summary>
    internal void FinishClose()
    {
        State = PanelState.Closed;
        _loader?.RecycleToCache();
        _loader = null;
        var callbacks = _closedCallbacks.ToArray();
        _closedCallbacks.Clear();
        foreach (var callback in callbacks)
        {
            RunStep(callback, "closed callback");
        }
    }

    private bool RunOpenStep(Action step, string stepName)
    {
        if (IsClosingOrClosed)
        {
            return false;
        }

        if (!RunStep(step, stepName))
        {
            return false;
        }

        return !IsClosingOrClosed;
    }

    private bool RunStep(Action step, string stepName)
    {
        try
        {
            step();
            return true;
        }
#pragma warning disable CA1031 // A failing panel step is logged; the manager and the other panels go on.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            GameObject.Engine.Log.Exception(ex, $"panel '{Info.TemplateName}' ({GetType().Name}) {stepName}");
            return false;
        }
    }
}
