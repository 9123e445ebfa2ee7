using System.Numerics;
using Porthole.Engine;
using Porthole.Logging;
using Porthole.UI;
using Porthole.UI.Text;

namespace Porthole.LogConsole;

/// <summary>
/// An overlay of the latest engine and framework log lines, coloured by level, with a level filter, a bridge
/// inspector (the trace of page messages, page scripts and host calls), the advertising trace (each ad's state
/// changes), scrolling and a clear button. Entries are listed one under the other, each wrapped to the console's
/// width: a message with line breaks, an exception with its stack trace or a long page text takes as many lines as
/// it needs. Hidden at first; toggled by <see cref="ToggleKey"/> or a tap in the screen's top-right corner. Only
/// the entries in view get labels, and each entry's height is measured once per width, so thousands of lines stay
/// cheap. It keeps Info lines and up: Debug lines (the window library's chatter, page console warnings) go to the
/// log file only, so they never push the app's own lines out of the buffer.
/// </summary>
public sealed class LogConsoleView : Component
{
    /// <summary>Size of the entries' text, in canvas units.</summary>
    public const float FontSize = 15;

    /// <summary>Space above and below each entry's text, in canvas units.</summary>
    public const float EntryPadding = 2;

    /// <summary>Space between the list and the console's left and right edges, in canvas units.</summary>
    public const float SideMargin = 8;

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
    private readonly Dictionary<LogConsoleFilter, LogListLayout> _layouts = [];
    private LogListLayout _layout = new(FontSize);
    private int[] _rowEntry = [];
    private readonly Dictionary<LogConsoleFilter, Button> _filterButtons = [];
    private GameObject? _overlay;
    private ScrollRect? _scroll;
    private RectTransform? _content;
    private RectTransform? _viewport;
    private long _shownVersion = -1;
    private LogConsoleFilter? _shownFilter;
    private bool _followTail = true;
    private bool _placing;
    private LogConsoleFilter _filter = LogConsoleFilter.All;
    private FontAsset? _font;

    /// <summary>The font of the entries; falls back to the engine's <see cref="DefaultFont"/> when not set.</summary>
    public FontAsset? Font
    {
        get => _font ?? DefaultFont.Of(AttachedObject);
        set => _font = value;
    }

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
        var view = _viewport.Rect;
        var width = Math.Max(view.Width - (2 * SideMargin), FontSize);
        var font = Font;
        var listChanged = version != _shownVersion || filter != _shownFilter;
        if (listChanged || width != _layout.Width || !ReferenceEquals(font, _layout.Font))
        {
            // Each view keeps its own measured entries, so going back to a view measures only what is new.
            var layout = _layouts.TryGetValue(filter, out var kept) ? kept : _layouts[filter] = new LogListLayout(FontSize);
            var filterChanged = filter != _shownFilter;
            var wasAtEnd = filterChanged || _followTail;
            var anchor = TopAnchor(_content.AnchoredPosition.Y);
            if (listChanged)
            {
                _buffer.CopyTo(_visible, channel, MinimumLevel);
                _shownVersion = version;
                _shownFilter = filter;
            }

            layout.Update(_visible, font, width);
            _layout = layout;
            _placing = true;
            try
            {
                _content.SizeDelta = new Vector2(0, _layout.TotalHeight);
                if (wasAtEnd)
                {
                    _content.AnchoredPosition = new Vector2(0, Math.Max(0, _layout.TotalHeight - view.Height));
                }
                else if (!_scroll.IsDragging && FindAnchor(anchor) is { } top)
                {
                    // Reading back through the list: keep the entry at the top where it was while lines drop off
                    // the front of the buffer or entries wrap again at a new width.
                    _content.AnchoredPosition = new Vector2(0, top);
                }
            }
            finally
            {
                _placing = false;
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

        PlaceInView();
    }

    /// <summary>
    /// Lays the rows out for the current scroll position, within the limits (the scroll view keeps its content
    /// inside them in its own step, which may come after this one), and notes whether the view is at the tail.
    /// </summary>
    private void PlaceInView()
    {
        if (_content is null || _viewport is null)
        {
            return;
        }

        var viewHeight = _viewport.Rect.Height;
        var maxScrolled = Math.Max(0, _layout.TotalHeight - viewHeight);
        var scrolled = Math.Clamp(_content.AnchoredPosition.Y, 0, maxScrolled);
        if (scrolled != _content.AnchoredPosition.Y)
        {
            _placing = true;
            try
            {
                _content.AnchoredPosition = new Vector2(_content.AnchoredPosition.X, scrolled);
            }
            finally
            {
                _placing = false;
            }
        }

        _followTail = scrolled >= maxScrolled - 0.5f;
        PlaceRows(scrolled, viewHeight);
    }

    // The wheel and drags move the content between this component's steps: follow them at once, so the rows are
    // never a frame behind and a line logged just after the user scrolled up does not pull the view back down.
    private void OnScrolled()
    {
        if (!_placing && IsVisible)
        {
            PlaceInView();
        }
    }

    /// <summary>
    /// Puts the entries in view into rows, one under the other. Entry i always goes to row i modulo the row count,
    /// so scrolling moves labels rather than giving them new text to lay out.
    /// </summary>
    private void PlaceRows(float scrolled, float viewHeight)
    {
        var first = _layout.IndexAt(scrolled);
        var last = first;
        while (last < _layout.Count && _layout.TopOf(last) < scrolled + viewHeight)
        {
            last++;
        }

        EnsureRows(last - first);
        var rowCount = _rows.Count;
        for (var r = 0; r < rowCount; r++)
        {
            _rowEntry[r] = -1;
        }

        for (var index = first; index < last; index++)
        {
            _rowEntry[index % rowCount] = index;
        }

        for (var r = 0; r < rowCount; r++)
        {
            var row = _rows[r];
            var index = _rowEntry[r];
            if (index < 0)
            {
                row.GameObject.SetActive(false);
                continue;
            }

            row.GameObject.SetActive(true);
            var entry = _visible[index];
            row.Font = _layout.Font;
            row.Text = _layout.TextOf(index);
            row.Color = entry.Level switch
            {
                LogLevel.Error => _errorColor,
                LogLevel.Warning => _warningColor,
                _ when entry.Channel == LogChannel.Bridge => _bridgeColor,
                _ when entry.Channel == LogChannel.Advertising => _advertisingColor,
                _ => _infoColor,
            };
            var rect = row.RectTransform;
            rect.SizeDelta = new Vector2(_layout.Width, _layout.TextHeightOf(index));
            rect.AnchoredPosition = new Vector2(SideMargin, -(_layout.TopOf(index) + LogListLayout.Padding - scrolled));
        }
    }

    /// <summary>The entry at the top of the view and how far into its slot the view starts.</summary>
    private (int Index, LogEntry Entry, float Into)? TopAnchor(float scrolled)
    {
        var index = _layout.IndexAt(scrolled);
        return index < _layout.Count && index < _visible.Count ? (index, _visible[index], scrolled - _layout.TopOf(index)) : null;
    }

    /// <summary>Where the view starts with <paramref name="anchor"/>'s entry at its top again; null when it is gone.</summary>
    private float? FindAnchor((int Index, LogEntry Entry, float Into)? anchor)
    {
        if (anchor is not { } a)
        {
            return null;
        }

        // Lines only ever leave from the front, so the entry is at its old place or before it.
        for (var i = Math.Min(a.Index, _visible.Count - 1); i >= 0; i--)
        {
            var entry = _visible[i];
            if (ReferenceEquals(entry.Message, a.Entry.Message) && entry.RealtimeSeconds == a.Entry.RealtimeSeconds)
            {
                return _layout.TopOf(i) + Math.Min(a.Into, _layout.HeightOf(i));
            }
        }

        return null;
    }

    private void EnsureRows(int needed)
    {
        if (_viewport is null || needed <= _rows.Count)
        {
            return;
        }

        for (var i = _rows.Count; i < needed; i++)
        {
            var row = Child(_viewport.GameObject, "Row" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var rect = row.RectTransform!;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(0, 1);
            rect.Pivot = new Vector2(0, 1);
            var text = row.AddComponent<TextLabel>();
            text.FontSize = FontSize;
            text.WordWrap = true;
            text.RaycastTarget = false;
            text.Alignment = TextAlignment.TopLeft;
            row.SetActive(false);
            _rows.Add(text);
        }

        Array.Resize(ref _rowEntry, _rows.Count);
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
        _scroll.ScrollSensitivity = _layout.LineHeight * 3;
        _scroll.OnValueChanged.AddListener(_ => OnScrolled());

        // Enough rows for a screen of one-line entries, so opening the console does not build them one by one.
        EnsureRows((int)MathF.Ceiling(engine.Screen.Height / (_layout.LineHeight + (2 * LogListLayout.Padding))) + 1);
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
