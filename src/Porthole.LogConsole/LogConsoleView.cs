using System.Numerics;
using Porthole.Engine;
using Porthole.UI;
using Porthole.UI.Text;

namespace Porthole.LogConsole;

/// <summary>
/// An overlay of the latest engine and framework log lines, coloured by level, with a level filter, a bridge
/// inspector (the trace of page messages, page scripts and host calls), the advertising trace (each ad's state
/// changes), scrolling and a clear button. Hidden at
/// first; toggled by <see cref="ToggleKey"/> or a tap in the screen's top-right corner. Only the visible rows are
/// laid out, so thousands of lines stay cheap. It keeps Info lines and up: Debug lines (the window library's
/// chatter, page console warnings) go to the log file only, so they never push the app's own lines out of the buffer.
/// </summary>
public sealed class LogConsoleView : Component
{
    /// <summary>Height of one row in pixels.</summary>
    public const float RowHeight = 22;

    /// <summary>Size in pixels of the screen corner whose tap toggles the console.</summary>
    public const float CornerSize = 56;

    private const float ToolbarHeight = 44;

    private static readonly Color _infoColor = Color.FromHex("#D7DEE6");
    private static readonly Color _warningColor = Color.FromHex("#F2C14E");
    private static readonly Color _errorColor = Color.FromHex("#FF6B6B");
    private static readonly Color _bridgeColor = Color.FromHex("#8FD3E0");
    private static readonly Color _advertisingColor = Color.FromHex("#C9A7F0");
    private static readonly Color _buttonColor = Color.FromHex("#2A3340");
    private static readonly Color _chosenButtonColor = Color.FromHex("#3B6EA8");

    private readonly LogLineBuffer _buffer = new();
    private readonly List<LogEntry> _visible = [];
    private readonly List<TextLabel> _rows = [];
    private readonly Dictionary<LogConsoleFilter, Button> _filterButtons = [];
    private GameObject? _overlay;
    private ScrollRect? _scroll;
    private RectTransform? _content;
    private RectTransform? _viewport;
    private long _shownVersion = -1;
    private LogConsoleFilter? _shownFilter;
    private bool _followTail = true;
    private LogConsoleFilter _filter = LogConsoleFilter.All;

    /// <summary>The key that shows and hides the console.</summary>
    public Key ToggleKey { get; set; } = Key.F12;

    /// <summary>Which lines are listed: general lines from a level up, the bridge trace or the advertising trace.</summary>
    public LogConsoleFilter Filter
    {
        get => _filter;
        set
        {
            _filter = value;

            // A filter button is clicked after this frame's Update, so list the new choice now rather than a frame late.
            if (IsVisible)
            {
                Refresh();
            }
        }
    }

    /// <summary>The lowest level listed; setting it lists the general lines from that level up (Debug lists what Info does).</summary>
    public LogLevel MinimumLevel
    {
        get => Filter switch
        {
            LogConsoleFilter.Warnings => LogLevel.Warning,
            LogConsoleFilter.Errors => LogLevel.Error,
            _ => LogLevel.Info,
        };
        set => Filter = value switch
        {
            LogLevel.Warning => LogConsoleFilter.Warnings,
            LogLevel.Error => LogConsoleFilter.Errors,
            _ => LogConsoleFilter.All,
        };
    }

    /// <summary>Whether the overlay is showing.</summary>
    public bool IsVisible => _overlay is { ActiveSelf: true };

    /// <summary>The lines kept (the last <see cref="LogLineBuffer.DefaultCapacity"/> of each channel).</summary>
    public LogLineBuffer Lines => _buffer;

    /// <summary>Shows or hides the overlay.</summary>
    public void SetVisible(bool visible)
    {
        _overlay?.SetActive(visible);
        if (visible)
        {
            _shownVersion = -1;
            _followTail = true;
        }
    }

    /// <summary>Removes every line.</summary>
    public void Clear() => _buffer.Clear();

    /// <inheritdoc />
    protected override void Awake()
    {
        GameObject.Engine.Log.AddListener(Keep);
        BuildOverlay();
        SetVisible(false);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var engine = GameObject.Engine;
        var input = engine.Input;
        var cornerTapped = input.WasPointerPressedThisFrame
            && input.PointerPosition.X >= engine.Screen.Width - CornerSize
            && input.PointerPosition.Y >= engine.Screen.Height - CornerSize;
        if (input.WasKeyDownThisFrame(ToggleKey) || cornerTapped)
        {
            SetVisible(!IsVisible);
        }

        if (!IsVisible)
        {
            return;
        }

        // Stay in front of everything drawn after the console was created.
        if (Transform.Parent is null && Transform.SiblingIndex < Transform.GameObject.Scene.RootTransforms.Count - 1)
        {
            Transform.SetAsLastSibling();
        }

        Refresh();
    }

    /// <inheritdoc />
    protected override void OnDestroy() => GameObject.Engine.Log.RemoveListener(Keep);

    private void Keep(LogEntry entry)
    {
        if (entry.Level >= LogLevel.Info)
        {
            _buffer.Add(entry);
        }
    }

    private void Refresh()
    {
        if (_scroll is null || _content is null || _viewport is null)
        {
            return;
        }

        // Only the listed channel's version counts, so trace traffic does not re-copy the general lines each frame.
        var filter = Filter;
        var channel = filter switch
        {
            LogConsoleFilter.Bridge => LogChannel.Bridge,
            LogConsoleFilter.Ads => LogChannel.Advertising,
            _ => LogChannel.General,
        };
        var version = _buffer.VersionOf(channel);
        if (version != _shownVersion || filter != _shownFilter)
        {
            var filterChanged = filter != _shownFilter;
            var wasAtEnd = filterChanged || _followTail || _scroll.VerticalNormalizedPosition <= 0.001f;
            _buffer.CopyTo(_visible, channel, MinimumLevel);
            _shownVersion = version;
            _shownFilter = filter;
            _content.SizeDelta = new Vector2(0, _visible.Count * RowHeight);
            if (wasAtEnd)
            {
                _scroll.VerticalNormalizedPosition = 0;
            }

            if (filterChanged)
            {
                foreach (var (shown, button) in _filterButtons)
                {
                    if (button.TargetGraphic is { } graphic)
                    {
                        graphic.Color = shown == filter ? _chosenButtonColor : _buttonColor;
                    }
                }
            }
        }

        _followTail = _scroll.VerticalNormalizedPosition <= 0.001f;
        var scrolled = _content.AnchoredPosition.Y;
        var first = Math.Max(0, (int)(scrolled / RowHeight));
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var index = first + i;
            if (index >= _visible.Count)
            {
                row.GameObject.SetActive(false);
                continue;
            }

            row.GameObject.SetActive(true);
            var entry = _visible[index];
            row.Text = entry.Message;
            row.Color = entry.Level switch
            {
                LogLevel.Error => _errorColor,
                LogLevel.Warning => _warningColor,
                _ when entry.Channel == LogChannel.Bridge => _bridgeColor,
                _ when entry.Channel == LogChannel.Advertising => _advertisingColor,
                _ => _infoColor,
            };
            row.RectTransform.AnchoredPosition = new Vector2(8, -((index * RowHeight) - scrolled));
        }
    }

    private void BuildOverlay()
    {
        var engine = GameObject.Engine;
        _overlay = Child(GameObject, "Overlay");
        var canvas = _overlay.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        var backdrop = _overlay.AddComponent<Image>();
        backdrop.Color = new Color(0.05f, 0.07f, 0.09f, 0.92f);

        var toolbar = Child(_overlay, "Toolbar");
        var bar = toolbar.RectTransform!;
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, ToolbarHeight);
        var x = 8f;
        foreach (var filter in new[] { LogConsoleFilter.All, LogConsoleFilter.Warnings, LogConsoleFilter.Errors, LogConsoleFilter.Bridge, LogConsoleFilter.Ads })
        {
            var chosen = filter;
            _filterButtons[filter] = ToolButton(toolbar, filter.ToString(), ref x, () => Filter = chosen);
        }

        ToolButton(toolbar, "Clear", ref x, Clear);
        ToolButton(toolbar, "Close", ref x, () => SetVisible(false));

        var view = Child(_overlay, "Viewport");
        _viewport = view.RectTransform!;
        _viewport.AnchorMin = Vector2.Zero;
        _viewport.AnchorMax = Vector2.One;
        _viewport.SizeDelta = new Vector2(0, -ToolbarHeight);
        _viewport.AnchoredPosition = new Vector2(0, -ToolbarHeight / 2);
        view.AddComponent<Image>().Color = Color.Clear;
        view.AddComponent<RectMask2D>();

        var content = Child(view, "Content");
        _content = content.RectTransform!;
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0, 1);
        _content.SizeDelta = Vector2.Zero;

        _scroll = _overlay.AddComponent<ScrollRect>();
        _scroll.Viewport = _viewport;
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.ScrollSensitivity = RowHeight * 3;

        var rows = (int)MathF.Ceiling(Math.Max(engine.Screen.Height, 2160) / RowHeight) + 1;
        for (var i = 0; i < rows; i++)
        {
            var row = Child(view, "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var rect = row.RectTransform!;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(-16, RowHeight);
            var text = row.AddComponent<TextLabel>();
            text.FontSize = 15;
            text.WordWrap = false;
            text.RaycastTarget = false;
            text.Alignment = TextAlignment.MiddleLeft;
            row.SetActive(false);
            _rows.Add(text);
        }
    }

    private static Button ToolButton(GameObject toolbar, string label, ref float x, Action onClick)
    {
        const float Width = 96;
        var go = Child(toolbar, label);
        var rect = go.RectTransform!;
        rect.AnchorMin = new Vector2(0, 0.5f);
        rect.AnchorMax = new Vector2(0, 0.5f);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = new Vector2(Width, ToolbarHeight - 12);
        rect.AnchoredPosition = new Vector2(x, 0);
        x += Width + 8;
        var image = go.AddComponent<Image>();
        image.Color = _buttonColor;
        image.CornerRadius = 6;
        var button = go.AddComponent<Button>();
        button.OnClick.AddListener(onClick);

        var caption = Child(go, "Label");
        caption.RectTransform!.StretchToParent();
        var text = caption.AddComponent<TextLabel>();
        text.Text = label;
        text.FontSize = 16;
        text.Color = Color.White;
        text.Alignment = TextAlignment.MiddleCenter;
        text.RaycastTarget = false;
        return button;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(parent.Engine, name, typeof(RectTransform));
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }
}
