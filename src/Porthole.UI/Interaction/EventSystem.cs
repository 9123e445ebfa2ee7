using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Turns the engine's input events into UI events, in the order they happened, so a press and release within
/// one frame is a click and two quick clicks are two. The pointer is cast against every active, enabled
/// <see cref="Graphic"/> with <see cref="Graphic.RaycastTarget"/> set that lies under an active, enabled canvas,
/// except objects on the <see cref="LayerNames.IgnoreRaycast"/> layer and points clipped away by a
/// <see cref="RectMask2D"/> above the graphic. The graphic drawn last (on top) is the target. Each event goes to
/// every handler component on the first object, from the target up through its parents, that has one.
/// <para>
/// Per event: a move changes the hover (exit, then enter), drags once the pointer moved <see cref="DragThreshold"/>
/// pixels from the press, and goes to the <see cref="IPointerMoveHandler"/> that took the press (or, with nothing
/// held, to the one under the pointer). A press of the primary button clears the keyboard focus of every scope and
/// goes to the pointer-down handler; its release goes to the same handler (pointer up, then click when the press and
/// release found the same click handler and the pointer never passed the threshold, then end of drag). Other buttons
/// press and release the pointer-down handler under the pointer only. The wheel goes to the scroll handler under the
/// pointer. Keys and text go to the <see cref="TopFocusScope"/> when there is one, else to the top
/// <see cref="IKeyHandler"/> unless a graphic drawn over the middle of it covers it. After the frame's events, the pointer's shape comes from the first
/// <see cref="ICursorSource"/> up from what holds the press, or else what is under the pointer.
/// </para>
/// <para>
/// A <see cref="Modal"/> holds all input: while one is open, whatever is drawn under the <see cref="TopModal"/> is
/// out of reach. The pointer finds nothing there (no hover, press, click, drag, move or wheel, and a press held
/// from before the modal opened gets its release but no more moves), scopes and key handlers there get no keys,
/// and keys nothing above the modal's root takes go to the modal itself.
/// </para>
/// </summary>
public sealed class EventSystem : SingletonComponent<EventSystem>
{
    private readonly PointerEventData _pointer;
    private readonly List<RaycastResult> _hits = [];
    private readonly List<RaycastResult> _coverHits = [];
    private readonly List<GameObject> _hovered = [];
    private readonly List<GameObject> _newHovered = [];
    private readonly List<FocusScope> _scopes = [];
    private readonly List<Modal> _modals = [];
    private readonly Dictionary<Key, IKeyHandler> _keyDownTargets = [];
    private GameObject? _pressClickHandler;
    private readonly HashSet<PointerButton> _held = [];
    private readonly Dictionary<PointerButton, GameObject?> _otherPresses = [];
    private readonly List<Component> _keyHandlers = [];
    private GameObject? _lastPress;
    private PointerButton _lastPressButton;
    private Vector2 _lastPressPosition;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>Creates the event system.</summary>
    public EventSystem() => _pointer = new PointerEventData { HeldButtons = _held };

    /// <summary>Pixels the pointer must move from where it was pressed before a drag starts and the press stops being a click.</summary>
    public float DragThreshold { get; set; } = 10;

    /// <summary>Seconds (unscaled) within which another press on the same object counts towards <see cref="PointerEventData.ClickCount"/>.</summary>
    public double MultiClickSeconds { get; set; } = 0.3;

    /// <summary>Pixels within which a press must follow the one before to count towards <see cref="PointerEventData.ClickCount"/>.</summary>
    public float MultiClickSlopPixels { get; set; } = 5;

    /// <summary>The pointer state of the last frame processed.</summary>
    public PointerEventData PointerData => _pointer;

    /// <summary>The top-most raycast target under the pointer in the last frame processed, or null.</summary>
    public GameObject? HoveredObject => _pointer.PointerEnter is { IsDestroyed: false } hovered ? hovered : null;

    /// <summary>Whether the pointer was over a raycast target in the last frame processed.</summary>
    public bool IsPointerOverGameObject => HoveredObject is not null;

    /// <summary>
    /// The focus scope that takes the keys: of the active, enabled scopes, the one drawn last (the top-most, as for
    /// the pointer); null when no scope is open.
    /// </summary>
    public FocusScope? TopFocusScope
    {
        get
        {
            FocusScope? top = null;
            var scenes = GameObject.Engine.Scenes.LoadedScenes;
            for (var i = 0; i < _scopes.Count; i++)
            {
                var scope = _scopes[i];
                if (scope.IsActiveAndEnabled && (top is null || DrawOrder.IsDrawnAfter(scope.Transform, top.Transform, scenes)))
                {
                    top = scope;
                }
            }

            return top;
        }
    }

    /// <summary>The modal that holds the input: of the active, enabled modals, the one drawn last; null when none is open.</summary>
    public Modal? TopModal
    {
        get
        {
            Modal? top = null;
            if (_modals.Count == 0)
            {
                return null;
            }

            var scenes = GameObject.Engine.Scenes.LoadedScenes;
            for (var i = 0; i < _modals.Count; i++)
            {
                var modal = _modals[i];
                if (modal.IsActiveAndEnabled && (top is null || DrawOrder.IsDrawnAfter(modal.Transform, top.Transform, scenes)))
                {
                    top = modal;
                }
            }

            return top;
        }
    }

    /// <summary>
    /// Whether <paramref name="transform"/> is out of the user's reach because the <see cref="TopModal"/> is drawn over
    /// it: it is neither inside the modal nor drawn after it.
    /// </summary>
    public bool IsUnderModal(Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return TopModal is { } modal && IsUnder(transform, modal);
    }

    /// <summary>Every raycast target under <paramref name="screenPoint"/> (pixels from the lower-left), top-most first.</summary>
    public List<RaycastResult> RaycastAll(Vector2 screenPoint)
    {
        var results = new List<RaycastResult>();
        RaycastAll(screenPoint, results);
        return results;
    }

    /// <summary>Fills <paramref name="results"/> with every raycast target under <paramref name="screenPoint"/>, top-most first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var order = 0;

        // The same walk as the scene renderer: loaded scenes in order, roots in order, depth first.
        var scenes = GameObject.Engine.Scenes.LoadedScenes;
        for (var s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootTransforms;
            for (var i = 0; i < roots.Count; i++)
            {
                Visit(roots[i], null, screenPoint, results, ref order);
            }
        }

        results.Reverse();
    }

    /// <summary>
    /// Registers <paramref name="handler"/> for the keys and text no focus scope takes; of those registered and
    /// active, the one drawn last gets them.
    /// </summary>
    public void AddKeyHandler<T>(T handler) where T : Component, IKeyHandler
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!_keyHandlers.Contains(handler))
        {
            _keyHandlers.Add(handler);
        }
    }

    /// <summary>Stops handing keys to <paramref name="handler"/>.</summary>
    public void RemoveKeyHandler<T>(T handler) where T : Component, IKeyHandler => _keyHandlers.Remove(handler);

    /// <summary>Counts <paramref name="scope"/> among the open focus scopes.</summary>
    internal void AddScope(FocusScope scope)
    {
        if (!_scopes.Contains(scope))
        {
            _scopes.Add(scope);
        }
    }

    /// <summary>Stops counting <paramref name="scope"/> among the open focus scopes.</summary>
    internal void RemoveScope(FocusScope scope) => _scopes.Remove(scope);

    /// <summary>Counts <paramref name="modal"/> among the open modals.</summary>
    internal void AddModal(Modal modal)
    {
        if (!_modals.Contains(modal))
        {
            _modals.Add(modal);
        }
    }

    /// <summary>Stops counting <paramref name="modal"/> among the open modals.</summary>
    internal void RemoveModal(Modal modal) => _modals.Remove(modal);

    /// <inheritdoc />
    protected override void Update() => Process(GameObject.Engine.Input);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        // Nothing stays hovered, pressed or dragged while events are off.
        if (GameObject.IsDestroyed)
        {
            return;
        }

        ReleasePress(null);
        foreach (var (button, owner) in _otherPresses)
        {
            _pointer.Button = button;
            PointerEvents.Execute<IPointerUpHandler>(owner, _pointer, static (h, d) => h.OnPointerUp(d));
        }

        _otherPresses.Clear();
        _held.Clear();
        UpdateHover(null);
    }

    private static void Visit(Transform transform, Canvas? canvas, Vector2 point, List<RaycastResult> results, ref int order)
    {
        var go = transform.GameObject;
        if (!go.ActiveInHierarchy)
        {
            return;
        }

        RectMask2D? mask = null;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c.IsActiveAndEnabled:
                    canvas = c;
                    break;
                case RectMask2D m when m.IsActiveAndEnabled:
                    mask ??= m;
                    break;
            }
        }

        if (canvas is not null && go.Layer != LayerNames.IgnoreRaycast)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic { RaycastTarget: true } graphic && graphic.IsActiveAndEnabled && graphic.Raycast(point))
                {
                    results.Add(new RaycastResult(graphic, canvas, point, order++));
                }
            }
        }

        // A point outside a mask cannot hit anything under it.
        if (mask is not null && !mask.ContainsScreenPoint(point))
        {
            return;
        }

        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Visit(children[i], canvas, point, results, ref order);
        }
    }

    private void Process(EngineInput input)
    {
        var events = input.Events;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.PointerMoved:
                    MoveTo(e);
                    break;
                case InputEventKind.ButtonPressed:
                    MoveTo(e);
                    PressButton(e);
                    break;
                case InputEventKind.ButtonReleased:
                    MoveTo(e);
                    ReleaseButton(e);
                    break;
                case InputEventKind.Wheel:
                    MoveTo(e);
                    _pointer.ScrollDelta = e.WheelDelta;
                    _pointer.Button = PointerButton.None;
                    PointerEvents.ExecuteHierarchy<IScrollHandler>(_pointer.PointerEnter, _pointer, static (h, d) => h.OnScroll(d));
                    _pointer.ScrollDelta = Vector2.Zero;
                    break;
                default:
                    DispatchKey(e);
                    break;
            }
        }

        // The frame's summary: the wheel as a whole, for whoever reads the pointer state between frames.
        _pointer.ScrollDelta = input.ScrollDelta;
        UpdateCursor();
    }

    /// <summary>
    /// Hands a key or text event to the top focus scope, or else to the top key handler, leaving out those under the
    /// top modal, which gets what neither takes; true when one used it.
    /// </summary>
    private bool DispatchKey(InputEvent e)
    {
        // A key's release goes where its press went, as a pointer's does: a modal opened while it was held (or another
        // handler on top by now) would otherwise leave the key down there for good.
        if (e.Kind == InputEventKind.KeyUp && _keyDownTargets.Remove(e.Key, out var pressed) && pressed is Component { IsDestroyed: false })
        {
            return CallKeyHandler(pressed, e);
        }

        var modal = TopModal;
        if (_scopes.Count > 0 && TopFocusScope is { } scope && (modal is null || !IsUnder(scope.Transform, modal)))
        {
            scope.HandleKey(e);
            return true;
        }

        if (TopKeyHandler() is { } handler && (modal is null || !IsUnder(((Component)handler).Transform, modal)))
        {
            if (e.Kind == InputEventKind.KeyDown)
            {
                _keyDownTargets[e.Key] = handler;
            }

            return CallKeyHandler(handler, e);
        }

        if (modal is null)
        {
            return false;
        }

        modal.HandleKey(e);
        return true;
    }

    // What lies inside the modal is drawn after its root, and so is never under it.
    private bool IsUnder(Transform transform, Modal modal) =>
        DrawOrder.IsDrawnAfter(modal.Transform, transform, GameObject.Engine.Scenes.LoadedScenes);

    private bool CallKeyHandler(IKeyHandler handler, InputEvent e)
    {
        try
        {
            return handler.OnKey(e);
        }
#pragma warning disable CA1031 // A failing handler is logged; the keyboard goes on working.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            GameObject.Engine.Log.Exception(ex, $"key handler {handler.GetType().Name}");
            return false;
        }
    }

    private IKeyHandler? TopKeyHandler()
    {
        Component? top = null;
        var scenes = GameObject.Engine.Scenes.LoadedScenes;
        for (var i = 0; i < _keyHandlers.Count; i++)
        {
            var candidate = _keyHandlers[i];
            if (candidate.IsActiveAndEnabled && (top is null || DrawOrder.IsDrawnAfter(candidate.Transform, top.Transform, scenes)))
            {
                top = candidate;
            }
        }

        // A panel drawn over the middle of the handler (a pop-up, a dialog without keyboard focus) covers it: the
        // keys are the panel's, and go nowhere, rather than to what the user cannot see.
        return top is IKeyHandler handler && !IsCovered(top) ? handler : null;
    }

    private bool IsCovered(Component handler)
    {
        if (handler.GameObject.RectTransform is not { } rect)
        {
            return false;
        }

        var screen = RectTransformUtility.GetScreenRect(rect);
        RaycastAll(screen.Center, _coverHits);
        if (_coverHits.Count == 0)
        {
            return false;
        }

        var hit = _coverHits[0].GameObject.Transform;
        return !ReferenceEquals(hit, handler.Transform) && !hit.IsChildOf(handler.Transform);
    }

    private void MoveTo(InputEvent e)
    {
        var position = e.Position;
        _pointer.Modifiers = e.Modifiers;
        _pointer.Delta = _hasLastPosition ? position - _lastPosition : Vector2.Zero;
        _pointer.Position = position;
        _pointer.Button = PointerButton.None;
        _lastPosition = position;
        _hasLastPosition = true;

        RaycastAll(position, _hits);
        RaycastResult? top = _hits.Count > 0 ? _hits[0] : null;
        if (top is { } hit && TopModal is { } modal && IsUnder(hit.GameObject.Transform, modal))
        {
            // The top-most hit lies under the modal, and so does everything below it: the pointer is over nothing.
            top = null;
        }

        _pointer.PointerCurrentRaycast = top;
        UpdateHover(top?.GameObject);
        if (_pointer.Delta == Vector2.Zero && e.Kind != InputEventKind.PointerMoved)
        {
            return;
        }

        if (_pointer.IsPointerDown)
        {
            Drag();
        }

        // While a button is held, moves go to what took its press, wherever the pointer is.
        var mover = _pointer.PointerPress ?? FirstHeldOwner();
        if (mover is not null && !mover.IsDestroyed)
        {
            if (PointerEvents.Handles<IPointerMoveHandler>(mover) && !IsUnderModal(mover.Transform))
            {
                PointerEvents.Execute<IPointerMoveHandler>(mover, _pointer, static (h, d) => h.OnPointerMove(d));
            }
        }
        else if (_held.Count == 0)
        {
            PointerEvents.ExecuteHierarchy<IPointerMoveHandler>(_pointer.PointerEnter, _pointer, static (h, d) => h.OnPointerMove(d));
        }
    }

    private GameObject? FirstHeldOwner()
    {
        foreach (var (_, owner) in _otherPresses)
        {
            if (owner is { IsDestroyed: false })
            {
                return owner;
            }
        }

        return null;
    }

    private void PressButton(InputEvent e)
    {
        if (!_held.Add(e.Button))
        {
            // A press of a button already held (a lost release): the old press ends first.
            ReleaseButton(e with { Kind = InputEventKind.ButtonReleased });
            _held.Add(e.Button);
        }

        _pointer.Button = e.Button;
        var top = _pointer.PointerCurrentRaycast;
        var target = top?.GameObject;
        if (e.Button == PointerButton.Left)
        {
            ClearKeyboardFocus();
            Press(target, top, e.TimeSeconds);
            return;
        }

        // Other buttons press what handles presses (the page, say); native controls answer the primary button only.
        var pressed = PointerEvents.FindHandler<IPointerDownHandler>(target);
        CountClicks(pressed, e.TimeSeconds);
        _otherPresses[e.Button] = pressed;
        PointerEvents.Execute<IPointerDownHandler>(pressed, _pointer, static (h, d) => h.OnPointerDown(d));
    }

    private void ReleaseButton(InputEvent e)
    {
        if (!_held.Remove(e.Button))
        {
            return;
        }

        _pointer.Button = e.Button;
        if (e.Button == PointerButton.Left)
        {
            ReleasePress(_pointer.PointerEnter);
            return;
        }

        if (_otherPresses.Remove(e.Button, out var owner))
        {
            PointerEvents.Execute<IPointerUpHandler>(owner, _pointer, static (h, d) => h.OnPointerUp(d));
        }
    }

    private void CountClicks(GameObject? pressed, double now)
    {
        var near = Vector2.DistanceSquared(_pointer.Position, _lastPressPosition) <= MultiClickSlopPixels * MultiClickSlopPixels;
        _pointer.ClickCount = pressed is not null && ReferenceEquals(pressed, _lastPress) && _pointer.Button == _lastPressButton
            && near && now - _pointer.ClickTime < MultiClickSeconds
            ? _pointer.ClickCount + 1
            : 1;
        _pointer.ClickTime = now;
        _lastPress = pressed;
        _lastPressButton = _pointer.Button;
        _lastPressPosition = _pointer.Position;
    }

    private void UpdateCursor()
    {
        var over = _pointer.PointerPress ?? FirstHeldOwner() ?? _pointer.PointerEnter;
        var shape = CursorShape.Arrow;
        for (var t = over is { IsDestroyed: false } ? over.Transform : null; t is not null; t = t.Parent)
        {
            if (CursorOf(t.GameObject) is { } found)
            {
                shape = found;
                break;
            }
        }

        GameObject.Engine.Screen.Cursor = shape;
    }

    private CursorShape? CursorOf(GameObject gameObject)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }

        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ICursorSource source && components[i].IsActiveAndEnabled && source.CursorAt(_pointer.Position) is { } shape)
            {
                return shape;
            }
        }

        return null;
    }

    private void ClearKeyboardFocus()
    {
        for (var i = 0; i < _scopes.Count; i++)
        {
            _scopes[i].ClearFocus();
        }
    }

    private void UpdateHover(GameObject? target)
    {
        if (ReferenceEquals(target, _pointer.PointerEnter) && (target is null || !target.IsDestroyed))
        {
            return;
        }

        _newHovered.Clear();
        for (var t = target?.Transform; t is not null; t = t.Parent)
        {
            _newHovered.Add(t.GameObject);
        }

        // Objects left behind hear of it first, deepest first; then the newly entered ones, from the target up.
        foreach (var old in _hovered)
        {
            if (!old.IsDestroyed && !_newHovered.Contains(old))
            {
                PointerEvents.Execute<IPointerExitHandler>(old, _pointer, static (h, d) => h.OnPointerExit(d));
            }
        }

        _pointer.PointerEnter = target;
        foreach (var entered in _newHovered)
        {
            if (!_hovered.Contains(entered))
            {
                PointerEvents.Execute<IPointerEnterHandler>(entered, _pointer, static (h, d) => h.OnPointerEnter(d));
            }
        }

        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    private void Press(GameObject? target, RaycastResult? top, double now)
    {
        _pointer.IsPointerDown = true;
        _pointer.PressPosition = _pointer.Position;
        _pointer.PointerPressRaycast = top;
        _pointer.RawPointerPress = target;
        _pointer.EligibleForClick = true;
        _pointer.IsDragging = false;
        _pointer.PointerDrag = PointerEvents.FindHandler<IDragHandler>(target);
        _pressClickHandler = PointerEvents.FindHandler<IPointerClickHandler>(target);

        var pressed = PointerEvents.FindHandler<IPointerDownHandler>(target) ?? _pressClickHandler;
        CountClicks(pressed, now);
        _pointer.PointerPress = pressed;
        PointerEvents.Execute<IPointerDownHandler>(pressed, _pointer, static (h, d) => h.OnPointerDown(d));
    }

    private void Drag()
    {
        var moved = Vector2.DistanceSquared(_pointer.Position, _pointer.PressPosition) >= DragThreshold * DragThreshold;
        if (moved)
        {
            _pointer.EligibleForClick = false;
        }

        var dragTarget = _pointer.PointerDrag;
        if (dragTarget is null || dragTarget.IsDestroyed || IsUnderModal(dragTarget.Transform))
        {
            return;
        }

        if (!_pointer.IsDragging && moved)
        {
            PointerEvents.Execute<IBeginDragHandler>(dragTarget, _pointer, static (h, d) => h.OnBeginDrag(d));
            _pointer.IsDragging = true;

            // The drag takes the press over: whatever took the press (a button in a scroll view) is released.
            if (_pointer.PointerPress is { } pressed && !ReferenceEquals(pressed, dragTarget))
            {
                PointerEvents.Execute<IPointerUpHandler>(pressed, _pointer, static (h, d) => h.OnPointerUp(d));
                _pointer.PointerPress = null;
                _pressClickHandler = null;
            }
        }

        if (_pointer.IsDragging && _pointer.Delta != Vector2.Zero)
        {
            PointerEvents.Execute<IDragHandler>(dragTarget, _pointer, static (h, d) => h.OnDrag(d));
        }
    }

    private void ReleasePress(GameObject? target)
    {
        if (!_pointer.IsPointerDown)
        {
            return;
        }

        _pointer.IsPointerDown = false;
        PointerEvents.Execute<IPointerUpHandler>(_pointer.PointerPress, _pointer, static (h, d) => h.OnPointerUp(d));
        var releaseClickHandler = PointerEvents.FindHandler<IPointerClickHandler>(target);
        if (_pointer.EligibleForClick && releaseClickHandler is not null && ReferenceEquals(releaseClickHandler, _pressClickHandler))
        {
            PointerEvents.Execute<IPointerClickHandler>(releaseClickHandler, _pointer, static (h, d) => h.OnPointerClick(d));
        }

        if (_pointer.IsDragging)
        {
            PointerEvents.Execute<IEndDragHandler>(_pointer.PointerDrag, _pointer, static (h, d) => h.OnEndDrag(d));
        }

        _pointer.EligibleForClick = false;
        _pointer.IsDragging = false;
        _pointer.PointerPress = null;
        _pointer.RawPointerPress = null;
        _pointer.PointerDrag = null;
        _pressClickHandler = null;
    }
}
