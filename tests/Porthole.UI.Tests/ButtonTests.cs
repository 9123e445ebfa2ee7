/*
 * Tests the click event on its own and the button inside a small UI scene. The event tests log the
 * order in which listeners run. The scene tests feed pointer positions and button presses to the
 * scene frame by frame, then read the button's selection state, its click count and the tint on
 * its target graphic. The tint is kept apart from the graphic's own colour, and the two are
 * multiplied only when drawing.
 */
using Porthole.TestSupport;
using Porthole.UI;

namespace Porthole.UI.Tests;

public sealed class ButtonTests
{
    /// <summary>
    /// The button from MakeButton spans 100 to 300 on both axes, so this is its centre, and the
    /// point below is well clear of it.
    /// </summary>
    private static readonly Vector2 _inside = new(200, 200);
    private static readonly Vector2 _outside = new(700, 500);
    /// <summary>
    /// Not white, and different in each channel, so a tint written over the own colour, or drawn
    /// without it, would show up.
    /// </summary>
    private static readonly Color _ownColor = new(0.5f, 1f, 0.25f, 0.8f);

    private readonly UiScene _ui = new();

    [Fact]
    public void Listeners_are_added_removed_and_cleared()
    {
        var log = new List<string>();
        var clicked = new ButtonClickedEvent();
        Action a = () => log.Add("a");
        Action b = () => log.Add("b");

        clicked.AddListener(a);
        clicked.AddListener(b);
        clicked.AddListener(a);
        clicked.Invoke();
        // A listener added twice is held twice, and this takes out only the first entry: the next
        // invoke logs b, a.
        clicked.RemoveListener(a);
        clicked.Invoke();
        clicked.RemoveAllListeners();
        clicked.Invoke();

        Assert.Equal(["a", "b", "a", "b", "a"], log);
        Assert.Equal(0, clicked.ListenerCount);
    }

    [Fact]
    public void Listeners_changed_while_invoking_take_effect_on_the_next_invoke()
    {
        var log = new List<string>();
        var clicked = new ButtonClickedEvent();
        Action late = () => log.Add("late");
        // Declared before it is assigned because the lambda refers to itself to remove itself.
        Action? once = null;
        once = () =>
        {
            log.Add("once");
            clicked.RemoveListener(once!);
            clicked.AddListener(late);
        };
        clicked.AddListener(once);
        clicked.AddListener(() => log.Add("steady"));

        clicked.Invoke();
        clicked.Invoke();

        // The first invoke still runs steady, and not late, although the list changed under it.
        // The second runs steady and then late.
        Assert.Equal(["once", "steady", "steady", "late"], log);
    }

    [Fact]
    public void A_failing_listener_does_not_stop_the_others_and_its_exception_surfaces()
    {
        var log = new List<string>();
        var clicked = new ButtonClickedEvent();
        clicked.AddListener(() => throw new InvalidOperationException("first"));
        clicked.AddListener(() => log.Add("second"));

        // The exception has to leave Invoke only after the remaining listeners have run, which the
        // log below confirms.
        var thrown = Assert.Throws<InvalidOperationException>(clicked.Invoke);

        Assert.Equal("first", thrown.Message);
        Assert.Equal(["second"], log);
    }

    [Theory]
    [InlineData("interactable", 1)]
    [InlineData("not interactable", 0)]
    [InlineData("component disabled", 0)]
    public void Only_an_enabled_interactable_button_takes_clicks(string setup, int expectedClicks)
    {
        var button = MakeButton();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // A setup string that matches neither comparison leaves both flags true, which is the
        // clickable case.
        button.Interactable = setup != "not interactable";
        button.Enabled = setup != "component disabled";

        _ui.Click(_inside);

        Assert.Equal(expectedClicks, clicks);
    }

    // Expected tints are the button's state colours, as set below; the drawn colour is own colour times tint.
    [Theory]
    [InlineData("idle", SelectionState.Normal)]
    [InlineData("hovered", SelectionState.Highlighted)]
    [InlineData("pressed", SelectionState.Pressed)]
    [InlineData("pressed then dragged off", SelectionState.Normal)]
    [InlineData("not interactable", SelectionState.Disabled)]
    [InlineData("component disabled", SelectionState.Disabled)]
    public void The_state_tint_multiplies_the_graphic_without_changing_its_own_colour(string setup, SelectionState expected)
    {
        var button = MakeButton();
        // Without a fade the tint jumps straight to the state's colour, so it can be compared
        // exactly.
        button.FadeDuration = 0;
        button.NormalColor = new Color(1, 1, 1, 0.9f);
        button.HighlightedColor = new Color(0.9f, 0.9f, 0.9f);
        button.PressedColor = new Color(0.5f, 0.5f, 0.5f);
        button.DisabledColor = new Color(0.6f, 0.6f, 0.6f, 0.5f);
        switch (setup)
        {
            case "idle": _ui.Frame(_outside); break;
            case "hovered": _ui.Frame(_inside); break;
            // The pointer first hovers with the button up, so the next frame is a fresh press over
            // the button.
            case "pressed": _ui.Frame(_inside); _ui.Frame(_inside, down: true); break;
            case "pressed then dragged off": _ui.Frame(_inside); _ui.Frame(_inside, down: true); _ui.Frame(_outside, down: true); break;
            case "not interactable": _ui.Frame(_inside); button.Interactable = false; _ui.Frame(_inside); break;
            // No frame follows, so disabling the component has to change the state and the tint by
            // itself.
            case "component disabled": _ui.Frame(_inside); button.Enabled = false; break;
        }

        var image = (Image)button.TargetGraphic!;
        Assert.Equal(expected, button.CurrentState);
        Assert.Equal(_ownColor, image.Color);
        Assert.Equal(button.ColorFor(expected), image.TintMultiplier);
        var fill = Assert.Single(_ui.Draw().Commands, c => c.Kind == DrawCommandKind.FillRectangle);
        // For the pressed state, red is 0.5 · 0.5 = 0.25, green 1 · 0.5 = 0.5 and blue 0.25 · 0.5
        // = 0.125.
        Assert.Equal(_ownColor * button.ColorFor(expected), fill.Color);
    }

    [Fact]
    public void The_tint_fades_over_the_fade_duration_in_unscaled_time()
    {
        var button = MakeButton();
        button.PressedColor = new Color(0, 0, 0);
        button.FadeDuration = 0;
        // Scaled time stands still from here on, so a fade driven by it would never progress.
        _ui.Engine.Time.TimeScale = 0;
        // Hovering while the fade duration is still 0 puts the tint at the highlighted colour at
        // once, a known start for the fade measured below.
        _ui.Frame(_inside);
        button.FadeDuration = 0.1f;
        // A frame of zero length starts the fade without advancing it, so the tint is still the
        // highlighted colour.
        _ui.Frame(_inside, down: true, seconds: 0);
        Assert.Equal(button.HighlightedColor, ((Image)button.TargetGraphic!).TintMultiplier);

        // A 0.1 s fade: half way after 0.05 s, there after 0.1 s, whatever the time scale.
        _ui.Frame(_inside, down: true, seconds: 0.05f);
        var half = Color.Lerp(button.HighlightedColor, button.PressedColor, 0.5f);
        Assert.Equal(half.R, button.TargetGraphic!.TintMultiplier.R, 0.01f);
        _ui.Frame(_inside, down: true, seconds: 0.05f);
        Assert.Equal(button.PressedColor, button.TargetGraphic.TintMultiplier);
    }

    [Fact]
    public void A_button_in_a_drag_handler_loses_its_press_when_the_drag_starts()
    {
        var list = _ui.Image("List", 100, 100, 300, 300);
        // The drag handler sits on the list, the parent of the button's item, so a press on the
        // item can turn into a drag of the list.
        list.GameObject.AddComponent<DragProbe>();
        var item = _ui.Image("Item", 0, 0, 300, 100, list.Transform);
        var button = item.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        _ui.Frame(new Vector2(200, 150));
        _ui.Frame(new Vector2(200, 150), down: true);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        // Moving 30 pixels starts the drag. The pointer is still over the item, so the button
        // falls back to highlighted, not normal, and the release below gives no click.
        _ui.Frame(new Vector2(200, 180), down: true);
        Assert.Equal(SelectionState.Highlighted, button.CurrentState);
        _ui.Frame(new Vector2(200, 180));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Assigning_another_target_graphic_gives_the_old_one_its_own_colour_back()
    {
        var button = MakeButton();
        button.FadeDuration = 0;
        var first = (Image)button.TargetGraphic!;
        button.Interactable = false;
        _ui.Frame(_outside);
        Assert.Equal(button.DisabledColor, first.TintMultiplier);

        var other = _ui.Image("Other", 500, 100, 50, 50);
        button.TargetGraphic = other;

        // White leaves a colour unchanged when multiplied, so the old graphic shows its own colour
        // again. Both graphics are up to date without another frame.
        Assert.Equal(Color.White, first.TintMultiplier);
        Assert.Equal(button.DisabledColor, other.TintMultiplier);
    }

    private Button MakeButton()
    {
        var image = _ui.Image("Button", 100, 100, 200, 200);
        image.Color = _ownColor;
        return image.GameObject.AddComponent<Button>();
    }
}
