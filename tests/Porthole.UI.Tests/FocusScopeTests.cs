using Porthole.TestSupport;
using Porthole.UI;

namespace Porthole.UI.Tests;

/// <summary>
/// A dialog scope over a full-screen back panel that has a scope of its own (opened after the dialog but drawn
/// under it), plus a button outside both. Screen rectangles of the dialog's buttons (x, y from the lower-left):
/// Help (300, 300) 80 x 30, top 330; Yes (100, 100) 100 x 32, top 132; No (250, 100) 100 x 40, top 140, higher
/// than Yes but within the row tolerance, so Yes, on its left, still comes first. Disabled is not interactable
/// and Hidden is inactive.
/// </summary>
public sealed class FocusScopeTests
{
    private static readonly Vector2 _offElements = new(780, 20);

    private readonly UiScene _ui = new();
    private readonly List<string> _clicked = [];
    private readonly Dictionary<string, Button> _buttons = [];
    private readonly FocusScope _dialog;
    private readonly FocusScope _back;

    public FocusScopeTests()
    {
        AddButton("Outside", 20, 500, 100, 40, null);
        var dialog = _ui.Image("Dialog", 50, 50, 500, 400);
        _dialog = dialog.GameObject.AddComponent<FocusScope>();
        var row = _ui.Rect("Row", 0, 0, 500, 100, dialog.Transform);
        AddButton("No", 200, 50, 100, 40, row.Transform);
        AddButton("Yes", 50, 50, 100, 32, row.Transform);
        AddButton("Help", 250, 250, 80, 30, dialog.Transform);
        AddButton("Disabled", 20, 200, 80, 30, dialog.Transform).Interactable = false;
        AddButton("Hidden", 20, 150, 80, 30, dialog.Transform).GameObject.SetActive(false);

        var back = _ui.Image("Back", 0, 0, 800, 600);
        back.Transform.SetAsFirstSibling();
        _back = back.GameObject.AddComponent<FocusScope>();
        AddButton("Behind", 600, 500, 100, 40, back.Transform);
        _ui.Frame(_offElements);
    }

    [Fact]
    public void Reading_order_is_rows_top_to_bottom_then_left_to_right_of_interactable_buttons_in_the_scope()
    {
        Assert.Equal(["Help", "Yes", "No"], Order(_dialog));
        Assert.Equal(["Behind"], Order(_back));
    }

    // T is Tab, S is Shift+Tab.
    [Theory]
    [InlineData("", null)]
    [InlineData("T", "Help")]
    [InlineData("TTT", "No")]
    [InlineData("TTTT", "Help")]
    [InlineData("S", "No")]
    [InlineData("SS", "Yes")]
    [InlineData("TS", "No")]
    [InlineData("TTS", "Help")]
    public void Tab_and_shift_tab_move_through_the_top_scope_and_wrap_from_nothing_focused(string keys, string? focused)
    {
        Type(keys);

        Assert.Equal(focused, FocusedName(_dialog));
        Assert.Null(_back.FocusedTarget);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_presses_the_focused_button_once(Key key)
    {
        _ui.Key(key);
        Assert.Empty(_clicked);

        Type("TT");
        _ui.Key(key);

        Assert.Equal(["Yes"], _clicked);
    }

    [Fact]
    public void A_focused_button_that_stops_being_interactable_is_neither_pressed_nor_ringed()
    {
        Type("TT");
        _buttons["Yes"].Interactable = false;

        _ui.Key(Key.Enter);

        Assert.Empty(_clicked);
        Assert.DoesNotContain(_ui.Draw().Commands, c => c.Kind == DrawCommandKind.RoundedOutline);
    }

    [Fact]
    public void Escape_reaches_the_top_scope_only_and_the_lower_one_once_the_top_one_closes()
    {
        var cancelled = new List<string>();
        _dialog.Cancelled += () => cancelled.Add("Dialog");
        _back.Cancelled += () => cancelled.Add("Back");

        _ui.Key(Key.Escape);
        _dialog.GameObject.SetActive(false);
        _ui.Key(Key.Escape);
        _ui.Key(Key.Tab);

        Assert.Equal(["Dialog", "Back"], cancelled);
        Assert.Equal("Behind", FocusedName(_back));

        // Open again on top: the lower scope keeps its focus but shows no ring, and the dialog starts unfocused.
        _dialog.GameObject.SetActive(true);
        Assert.Same(_dialog, _ui.Events.TopFocusScope);
        Assert.Null(_dialog.FocusedTarget);
        Assert.DoesNotContain(_ui.Draw().Commands, c => c.Kind == DrawCommandKind.RoundedOutline);
    }

    [Fact]
    public void The_top_scope_is_the_one_drawn_last()
    {
        Assert.Same(_dialog, _ui.Events.TopFocusScope);

        _dialog.Transform.SetAsFirstSibling();
        Assert.Same(_back, _ui.Events.TopFocusScope);

        var inner = _ui.Rect("Inner", 0, 0, 10, 10, _dialog.Transform).AddComponent<FocusScope>();
        Assert.Same(_back, _ui.Events.TopFocusScope);
        _back.Enabled = false;
        Assert.Same(inner, _ui.Events.TopFocusScope);

        // The kept scene is drawn after the active one.
        var kept = new GameObject(_ui.Engine, "Kept", typeof(RectTransform), typeof(FocusScope));
        _ui.Engine.Scenes.DontDestroyOnLoad(kept);
        Assert.Same(kept.GetComponent<FocusScope>(), _ui.Events.TopFocusScope);
    }

    [Fact]
    public void A_scope_inside_another_takes_the_keys_for_its_own_buttons_until_it_is_disabled()
    {
        var inner = _buttons["Yes"].Transform.Parent!.GameObject.AddComponent<FocusScope>();
        var cancelled = new List<string>();
        _dialog.Cancelled += () => cancelled.Add("Dialog");
        inner.Cancelled += () => cancelled.Add("Row");

        Assert.Same(inner, _ui.Events.TopFocusScope);
        Assert.Equal(["Yes", "No"], Order(inner));
        Type("TTT");
        _ui.Key(Key.Escape);
        Assert.Equal("Yes", FocusedName(inner));
        Assert.Null(_dialog.FocusedTarget);
        Assert.Equal(["Row"], cancelled);
        Assert.Single(_ui.Draw().Commands, c => c.Kind == DrawCommandKind.RoundedOutline);

        inner.Enabled = false;
        Type("T");
        _ui.Key(Key.Escape);
        Assert.Equal("Help", FocusedName(_dialog));
        Assert.Equal(["Row", "Dialog"], cancelled);
    }

    [Fact]
    public void A_scope_in_the_kept_scene_is_on_top_of_the_active_scenes_scopes_whatever_their_order()
    {
        // The kept scope is known first, and the active scene's later root comes after the canvas: neither the
        // order the scopes opened in nor the roots' places may put the active scene's scope on top.
        var kept = new GameObject(_ui.Engine, "Kept", typeof(RectTransform), typeof(FocusScope));
        _ui.Engine.Scenes.DontDestroyOnLoad(kept);
        for (var i = 0; i < 3; i++)
        {
            _ = new GameObject(_ui.Engine, $"Root {i}");
        }

        var later = new GameObject(_ui.Engine, "Later", typeof(RectTransform), typeof(FocusScope));
        Assert.True(later.Transform.SiblingIndex > kept.Transform.SiblingIndex);
        var cancelled = new List<string>();
        kept.GetComponent<FocusScope>()!.Cancelled += () => cancelled.Add("Kept");
        later.GetComponent<FocusScope>()!.Cancelled += () => cancelled.Add("Later");
        _dialog.Cancelled += () => cancelled.Add("Dialog");

        Assert.Same(kept.GetComponent<FocusScope>(), _ui.Events.TopFocusScope);
        _ui.Key(Key.Escape);
        kept.SetActive(false);
        _ui.Key(Key.Escape);

        Assert.Equal(["Kept", "Later"], cancelled);
    }

    [Fact]
    public void On_a_canvas_at_twice_the_scale_rows_and_the_ring_are_measured_in_canvas_units()
    {
        // 400 x 300 units on the 800 x 600 screen: one unit is two pixels.
        var ui = new UiScene();
        var scaler = ui.Canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(400, 300);
        var panel = ui.Rect("Panel", 0, 0, 400, 300);
        var scope = panel.AddComponent<FocusScope>();

        // Tops 6 units (12 pixels) apart, within the 8-unit row tolerance: one row, read left to right.
        var left = ui.Image("Left", 50, 50, 50, 16, panel.Transform).GameObject.AddComponent<Button>();
        ui.Image("Right", 150, 50, 50, 22, panel.Transform).GameObject.AddComponent<Button>();
        ui.Frame(new Vector2(-1, -1));
        Assert.Equal(2, ui.Canvas.ScaleFactor);
        var order = new List<FocusTarget>();
        scope.GetFocusOrder(order);
        Assert.Equal(["Left", "Right"], order.Select(t => ((Component)t.Element).GameObject.Name));

        // Left covers screen (100..200, 100..132), draw y 468..500: the ring is 3 units (6 pixels) outside it and
        // 2 units (4 pixels) wide.
        ui.Key(Key.Tab);
        Assert.Same(left, scope.FocusedTarget!.Value.Element);
        var ring = Assert.Single(ui.Draw().Commands, c => c.Kind == DrawCommandKind.RoundedOutline);
        Assert.Equal(new DrawCommand(DrawCommandKind.RoundedOutline, 90, 458, 120, 52, scope.RingColor) { CornerRadius = 10, Thickness = 4 }, ring);
    }

    [Fact]
    public void Without_a_scope_the_keys_are_left_to_others()
    {
        var ui = new UiScene();
        var button = ui.Image("Button", 100, 100, 100, 40).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var probe = new GameObject(ui.Engine, "Probe").AddComponent<KeyProbe>();
        Key[] keys = [Key.Tab, Key.Enter, Key.Space, Key.Escape, Key.Down];

        foreach (var key in keys)
        {
            ui.Key(key);
        }

        Assert.Null(ui.Events.TopFocusScope);
        Assert.Equal(keys, probe.Seen);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_pointer_press_anywhere_clears_the_focus()
    {
        Type("TT");

        _ui.Click(new Vector2(700, 100));

        Assert.Null(_dialog.FocusedTarget);
        _ui.Key(Key.Tab);
        Assert.Equal("Help", FocusedName(_dialog));
    }

    [Fact]
    public void The_ring_surrounds_the_focused_button_with_its_corners_above_everything_in_the_scope()
    {
        ((Image)_buttons["Yes"].TargetGraphic!).CornerRadius = 10;
        Assert.DoesNotContain(_ui.Draw().Commands, c => c.Kind == DrawCommandKind.RoundedOutline);

        Type("TT");
        var commands = _ui.Draw().Commands;

        // Yes covers screen (100..200, 100..132), draw y 468..500; the ring is 3 outside it and 3 wide (2 units, raised
        // to the least width in pixels), its outer corners 10 + 3 + 3. The dialog is the last thing drawn, so
        // the ring comes last of all.
        var ring = new DrawCommand(DrawCommandKind.RoundedOutline, 94, 462, 112, 44, _dialog.RingColor) { CornerRadius = 16, Thickness = 3 };
        Assert.Equal(ring, commands[^1]);
        Assert.Single(commands, c => c.Kind == DrawCommandKind.RoundedOutline);
    }

    // The viewport is 200 tall and its content 1000, so the content's y runs from 0 (top shown) to 800 (bottom
    // shown); arrows move 40, pages 200.
    [Theory]
    [InlineData("Down", 40)]
    [InlineData("Down Down", 80)]
    [InlineData("Up", 0)]
    [InlineData("PageDown", 200)]
    [InlineData("PageDown PageDown PageDown PageDown PageDown", 800)]
    [InlineData("End", 800)]
    [InlineData("End PageUp Up", 560)]
    [InlineData("End Home", 0)]
    public void Arrow_page_home_and_end_keys_scroll_the_scopes_scroll_view_within_its_edges(string keys, float y)
    {
        var content = AddScrollView();

        foreach (var key in keys.Split(' '))
        {
            _ui.Key(Enum.Parse<Key>(key));
        }

        Assert.Equal(0, content.AnchoredPosition.X, 0.001f);
        Assert.Equal(y, content.AnchoredPosition.Y, 0.001f);
    }

    [Fact]
    public void Focusing_a_button_scrolled_out_of_view_scrolls_it_in_and_clips_its_ring_to_the_viewport()
    {
        var content = AddScrollView();

        // 600 below the content's top, which sits at the viewport's top (screen 360): screen y -240..-200.
        AddButton("Deep", 10, 400, 100, 40, content);
        _ui.Key(Key.Tab, shift: true);

        // Scrolled just far enough for the button and room for a two-band ring (3 gap + 2 × 3 wide) to sit on the
        // viewport's bottom (screen 160).
        Assert.Equal("Deep", FocusedName(_dialog));
        Assert.Equal(409, content.AnchoredPosition.Y, 0.001f);
        var commands = _ui.Draw().Commands;
        var ring = commands.ToList().FindIndex(c => c.Kind == DrawCommandKind.RoundedOutline);
        Assert.Equal(new DrawCommand(DrawCommandKind.PushClip, 70, 240, 200, 200, Color.White), commands[ring - 1]);
        Assert.Equal(DrawCommandKind.PopClip, commands[ring + 1].Kind);
        Assert.Equal(new LayoutRect(74, 385, 112, 52), new LayoutRect(commands[ring].X, commands[ring].Y, commands[ring].Width, commands[ring].Height));
    }

    private static string? NameOf(IFocusable element) => ((Component)element).GameObject.Name;

    private static string? FocusedName(FocusScope scope) => scope.FocusedTarget is { } target ? NameOf(target.Element) : null;

    private static List<string?> Order(FocusScope scope)
    {
        var targets = new List<FocusTarget>();
        scope.GetFocusOrder(targets);
        return targets.ConvertAll(t => NameOf(t.Element));
    }

    private void Type(string keys)
    {
        foreach (var key in keys)
        {
            _ui.Key(Key.Tab, shift: key == 'S');
        }
    }

    private Button AddButton(string name, float x, float y, float width, float height, Transform? parent)
    {
        var button = _ui.Image(name, x, y, width, height, parent).GameObject.AddComponent<Button>();
        button.OnClick.AddListener(() => _clicked.Add(name));
        _buttons[name] = button;
        return button;
    }

    /// <summary>A 200 x 200 viewport at screen (70..270, 160..360) in the dialog, with a 400 x 1000 content pinned by its top-left corner.</summary>
    private RectTransform AddScrollView()
    {
        var viewport = _ui.Image("Viewport", 20, 110, 200, 200, _dialog.Transform);
        var scroll = viewport.GameObject.AddComponent<ScrollRect>();
        var content = _ui.Rect("Content", 0, 0, 0, 0, viewport.Transform).RectTransform!;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(400, 1000);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        _ui.Frame(_offElements);
        return content;
    }

    /// <summary>Records the keys the engine reported each frame.</summary>
    private sealed class KeyProbe : Component
    {
        private static readonly Key[] _watched = [Key.Tab, Key.Enter, Key.Space, Key.Escape, Key.Down];

        public List<Key> Seen { get; } = [];

        protected override void Update()
        {
            foreach (var key in _watched)
            {
                if (GameObject.Engine.Input.WasKeyPressedThisFrame(key))
                {
                    Seen.Add(key);
                }
            }
        }
    }
}
