using Porthole.Engine;

namespace Porthole.UI;

/// <summary>
/// Base of controls the pointer works: tracks hover and press and tints its target graphic with the colour of its
/// <see cref="CurrentState"/>, fading over <see cref="FadeDuration"/> seconds of unscaled time. The tint goes
/// into <see cref="Graphic.TintMultiplier"/>, so the graphic's own <see cref="Graphic.Color"/> is left alone.
/// The target graphic is the first <see cref="Graphic"/> on the same object unless one is assigned. It answers the
/// primary button only, and shows the pointing hand while interactable.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ICursorSource
{
    private Graphic? _assignedGraphic;
    private bool _graphicAssigned;
    private Graphic? _tinted;
    private bool _interactable = true;
    private bool _pointerInside;
    private bool _pointerDown;
    private Color _fadeFrom = Color.White;
    private Color _fadeTo = Color.White;
    private double _fadeElapsed;

    /// <summary>The graphic that shows the state tint; the first graphic on this object unless assigned (null assigns none).</summary>
    public Graphic? TargetGraphic
    {
        get => _graphicAssigned ? _assignedGraphic : GetComponent<Graphic>();
        set
        {
            _assignedGraphic = value;
            _graphicAssigned = true;
            RefreshTint(instant: true);
        }
    }

    /// <summary>Whether the control reacts to the pointer; when false it shows <see cref="DisabledColor"/>.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            if (!value)
            {
                _pointerDown = false;
            }
        }
    }

    /// <summary>Tint when interactable and idle.</summary>
    public Color NormalColor { get; set; } = Color.White;

    /// <summary>Tint while the pointer hovers the control.</summary>
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);

    /// <summary>Tint while the control is pressed.</summary>
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    /// <summary>Tint when not interactable or disabled.</summary>
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Seconds (unscaled) a tint change takes; 0 changes at once.</summary>
    public float FadeDuration { get; set; } = 0.1f;

    /// <summary>Whether the control reacts to the pointer now: interactable, enabled and active.</summary>
    public bool IsInteractable => _interactable && IsActiveAndEnabled;

    /// <summary>Whether the pointer hovers the control.</summary>
    public bool IsPointerInside => _pointerInside;

    /// <summary>Whether the control holds a press.</summary>
    public bool IsPointerDown => _pointerDown;

    /// <summary>The state the control shows.</summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!_interactable || !Enabled)
            {
                return SelectionState.Disabled;
            }

            if (_pointerDown && _pointerInside)
            {
                return SelectionState.Pressed;
            }

            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>The tint of <paramref name="state"/>.</summary>
    public Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <inheritdoc />
    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        RefreshTint(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        RefreshTint(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button is not (PointerButton.Left or PointerButton.None))
        {
            return;
        }

        if (IsInteractable)
        {
            _pointerDown = true;
        }

        RefreshTint(instant: false);
    }

    /// <inheritdoc />
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (eventData.Button is not (PointerButton.Left or PointerButton.None))
        {
            return;
        }

        _pointerDown = false;
        RefreshTint(instant: false);
    }

    /// <inheritdoc />
    public CursorShape? CursorAt(System.Numerics.Vector2 screenPoint) => IsInteractable ? CursorShape.Hand : null;

    /// <inheritdoc />
    protected override void OnEnable() => RefreshTint(instant: true);

    /// <inheritdoc />
    protected override void OnDisable()
    {
        _pointerInside = false;
        _pointerDown = false;
        RefreshTint(instant: true);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_tinted is { IsDestroyed: false })
        {
            _tinted.TintMultiplier = Color.White;
        }

        _tinted = null;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        RefreshTint(instant: false);
        if (_tinted is null || _fadeElapsed >= FadeDuration)
        {
            return;
        }

        _fadeElapsed += GameObject.Engine.Time.UnscaledDeltaSeconds;
        var t = FadeDuration <= 0 ? 1 : (float)(_fadeElapsed / FadeDuration);
        _tinted.TintMultiplier = t >= 1 ? _fadeTo : Color.Lerp(_fadeFrom, _fadeTo, t);
    }

    private void RefreshTint(bool instant)
    {
        var graphic = TargetGraphic;
        if (!ReferenceEquals(graphic, _tinted))
        {
            // A graphic that is no longer the target goes back to its own colour.
            if (_tinted is { IsDestroyed: false })
            {
                _tinted.TintMultiplier = Color.White;
            }

            _tinted = graphic;
            instant = true;
        }

        if (graphic is null)
        {
            return;
        }

        var target = ColorFor(CurrentState);
        if (instant || FadeDuration <= 0)
        {
            graphic.TintMultiplier = target;
            _fadeFrom = _fadeTo = target;
            _fadeElapsed = FadeDuration;
            return;
        }

        if (target != _fadeTo)
        {
            _fadeFrom = graphic.TintMultiplier;
            _fadeTo = target;
            _fadeElapsed = 0;
        }
    }
}
