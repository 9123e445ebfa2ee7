/*
 * Feeds timed pointer and key events to a small scene and checks who receives them, in what order
 * and with what click count. A test builds its objects through the shared UiScene and hands
 * batches to Feed; a batch is one engine frame, so a press and its release can fall within the
 * same step. The probes turn what they receive into text lines, and comparing a whole log makes a
 * surplus event fail as surely as a missing one. The cursor test uses polled frames instead, and
 * the ring colour test calls the focus scope directly without running a frame.
 */
using Porthole.TestSupport;
using Porthole.UI;
using Xunit;

namespace Porthole.UI.Tests;

/// <summary>Input events in the order they happened, several to a frame, as a window that sees every event gives them.</summary>
public sealed class OrderedInputTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the scene and the log start
    /// fresh and no pointer state carries over.
    /// </summary>
    private readonly UiScene _ui = new();
    private readonly List<string> _log = [];

    /// <summary>
    /// The time is the event's own stamp. Feed moves the clock by one sixtieth of a second per
    /// batch, whatever the stamps say.
    /// </summary>
    private static InputEvent Press(Vector2 p, double t, PointerButton button = PointerButton.Left, KeyModifiers mods = KeyModifiers.None) => InputEvent.Pressed(button, p, t, mods);

    /// <summary>
    /// Takes no modifiers, so a release logs "None" even when its press was made with Shift.
    /// </summary>
    private static InputEvent Release(Vector2 p, double t, PointerButton button = PointerButton.Left) => InputEvent.Released(button, p, t);

    [Fact]
    public void A_press_and_release_within_one_frame_is_a_click_and_two_quick_clicks_count_one_then_two()
    {
        var button = _ui.Image("Yes", 100, 100, 200, 100).GameObject.AddComponent<Button>();
        // The probe sits on the same object as the button, so one click reaches both: the listener
        // gives the total, the probe the click count each click carried.
        var probe = button.GameObject.AddComponent<ClickProbe>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var p = new Vector2(150, 150);

        _ui.Feed(Press(p, 1.00), Release(p, 1.01));
        Assert.Equal(1, clicks);

        // Both clicks of a double click inside one frame.
        _ui.Feed(Press(p, 2.00), Release(p, 2.01), Press(p, 2.10), Release(p, 2.11));
        Assert.Equal(3, clicks);
        // The click at 2.00 comes about a second after the first and starts again at 1; the press
        // at 2.10 follows the release at 2.01 by 0.09 and counts as 2.
        Assert.Equal([1, 1, 2], probe.ClickCounts);
        // The last event of the batch was a release, so the polled state must not be left down
        // after a frame with two presses.
        Assert.False(_ui.Engine.Input.IsPointerDown);
    }

    [Fact]
    public void Other_buttons_press_and_release_the_handler_under_the_pointer_but_never_click_a_button()
    {
        var button = _ui.Image("Yes", 100, 100, 200, 100).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var target = _ui.Image("Page", 400, 100, 200, 100).GameObject.AddComponent<ButtonProbe>();
        target.Log = _log;

        // A right click on the button itself must neither raise OnClick nor leave the button in
        // its pressed state.
        _ui.Feed(Press(new Vector2(150, 150), 1, PointerButton.Right), Release(new Vector2(150, 150), 1.01, PointerButton.Right));
        _ui.Feed(Press(new Vector2(450, 150), 2, PointerButton.Right, KeyModifiers.Shift), Release(new Vector2(450, 150), 2.01, PointerButton.Right));

        Assert.Equal(0, clicks);
        Assert.False(button.IsPointerDown);
        // No move was fed, yet the press at a new place first brings the pointer there, hence
        // "Move 450" ahead of the press. The first click at x 150 was off this probe and left no
        // line.
        Assert.Equal(["Move 450", "Down Right Shift 1", "Up Right None 1"], _log);
    }

    [Fact]
    public void Moves_and_the_release_go_to_what_took_the_press_even_off_it()
    {
        var page = _ui.Image("Page", 100, 100, 200, 100).GameObject.AddComponent<ButtonProbe>();
        page.Log = _log;
        // Covers x 500 to 600, so the move and the release at x 550 happen over another image and
        // not over empty screen.
        _ui.Image("Native", 500, 100, 100, 100);

        _ui.Feed(
            InputEvent.Moved(new Vector2(150, 150), 1),
            Press(new Vector2(150, 150), 1.01),
            InputEvent.Moved(new Vector2(550, 150), 1.02),
            Release(new Vector2(550, 150), 1.03),
            InputEvent.Moved(new Vector2(560, 150), 1.04));

        // The move to 560 is missing because the hold on the pointer ends with the release; from
        // then on only what lies under the pointer hears moves.
        Assert.Equal(["Move 150", "Down Left None 1", "Move 550", "Up Left None 1"], _log);
    }

    [Fact]
    public void Keys_and_text_go_in_order_to_the_key_handler_unless_a_focus_scope_is_open()
    {
        var handler = _ui.Image("Page", 0, 0, 800, 600).GameObject.AddComponent<KeyProbe>();
        _ui.Events.AddKeyHandler(handler);
        // Off the screen, so delivery of the keys cannot depend on what the pointer is over.
        var at = new Vector2(-1, -1);

        _ui.Feed(
            InputEvent.KeyPressed(Key.H, "h", at, 1),
            InputEvent.KeyReleased(Key.H, at, 1),
            InputEvent.KeyPressed(Key.Space, " ", at, 1),
            InputEvent.KeyPressed(Key.Backspace, string.Empty, at, 1),
            InputEvent.Typed("é", at, 1));
        // The stamps are all equal, so the order can only come from the batch. A line is kind, key
        // and text: a release has no text and ends in a space, the space bar gives two spaces, and
        // typed text has the key None.
        Assert.Equal(["KeyDown H h", "KeyUp H ", "KeyDown Space  ", "KeyDown Backspace ", "Text None é"], handler.Log);

        var dialog = _ui.Image("Dialog", 100, 100, 200, 200);
        dialog.GameObject.AddComponent<FocusScope>();
        _ui.Feed(InputEvent.KeyPressed(Key.A, "a", at, 2));
        // Still the five lines from before: the open scope keeps the A from the handler even
        // though it holds no button to focus.
        Assert.Equal(5, handler.Log.Count);
    }

    [Fact]
    public void A_panel_over_the_key_handler_takes_its_keys_and_a_held_key_presses_a_button_once()
    {
        var page = _ui.Image("Page", 0, 0, 800, 600).GameObject.AddComponent<KeyProbe>();
        _ui.Events.AddKeyHandler(page);
        var at = new Vector2(-1, -1);

        // A pop-up without keyboard focus over the middle of the page: the page hears none of the keys.
        var popUp = _ui.Image("PopUp", 200, 150, 400, 300);
        // The pop-up covers (200..600, 150..450), which includes the page's centre at (400, 300).
        _ui.Feed(InputEvent.KeyPressed(Key.A, "a", at, 1), InputEvent.KeyPressed(Key.Enter, string.Empty, at, 1));
        Assert.Empty(page.Log);

        popUp.GameObject.SetActive(false);
        _ui.Feed(InputEvent.KeyPressed(Key.B, "b", at, 2));
        // The whole log is compared, so this also shows that the keys pressed under the pop-up
        // were dropped and not delivered late.
        Assert.Equal(["KeyDown B b"], page.Log);

        // A dialog's focused button: Enter held down presses it once, its repeats do not.
        var dialog = _ui.Image("Dialog", 100, 100, 300, 200);
        dialog.GameObject.AddComponent<FocusScope>();
        var button = _ui.Image("Ok", 120, 120, 100, 40, dialog.Transform).GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Moves the focus to Ok in a frame of its own, so the Enter events that follow have a
        // button to press.
        _ui.Feed(InputEvent.KeyPressed(Key.Tab, string.Empty, at, 3));
        _ui.Feed(
            InputEvent.KeyPressed(Key.Enter, string.Empty, at, 4),
            InputEvent.KeyPressed(Key.Enter, string.Empty, at, 4.5, repeat: true),
            InputEvent.KeyPressed(Key.Enter, string.Empty, at, 4.6, repeat: true));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_pointer_is_a_hand_over_an_interactable_button_and_an_arrow_elsewhere()
    {
        var button = _ui.Image("Yes", 100, 100, 200, 100).GameObject.AddComponent<Button>();

        _ui.Frame(new Vector2(150, 150));
        Assert.Equal(CursorShape.Hand, _ui.Engine.Screen.Cursor);

        _ui.Frame(new Vector2(500, 500));
        Assert.Equal(CursorShape.Arrow, _ui.Engine.Screen.Cursor);

        button.Interactable = false;
        _ui.Frame(new Vector2(150, 150));
        Assert.Equal(CursorShape.Arrow, _ui.Engine.Screen.Cursor);
    }

    // Expected picks worked out by hand from the WCAG contrast ratio: the default blue ring has 3.3:1 on white but
    // only 1.3:1 against the blue Yes button (#1C7ED6), where the dark ring has 18.8:1 and 4.5:1; against a light blue
    // button on near-black only white stands out from both (3.3:1 and 17:1); nothing does for navy on white.
    [Theory]
    [InlineData("#1C7ED6", "#FFFFFF", "dark")]
    [InlineData(null, "#FFFFFF", "blue")]
    [InlineData("#4A90E2", "#1C1C1C", "light")]
    [InlineData("#2A4A8A", "#FFFFFF", "none")]
    public void The_ring_takes_a_colour_with_three_to_one_contrast_against_the_element_and_its_surround(string? fill, string surround, string expected)
    {
        // The scope is needed only for its ring colours and the choice between them; nothing has
        // to be drawn or focused.
        var scope = _ui.Canvas.GameObject.AddComponent<FocusScope>();

        // A null fill leaves only the surround to contrast with, which is why the default blue
        // passes on white.
        var color = scope.RingColorFor(fill is null ? null : Color.FromHex(fill), Color.FromHex(surround));

        // A result equal to none of the three ring colours, null included, is named "none".
        var name = color == scope.RingColor ? "blue" : color == scope.RingDarkColor ? "dark" : color == scope.RingLightColor ? "light" : "none";
        Assert.Equal(expected, name);
        if (color is { } c)
        {
            Assert.True(FocusScope.ContrastRatio(c, Color.FromHex(surround)) >= 3);
        }
    }
}

/// <summary>Logs presses, releases and moves with their button, modifiers and click count.</summary>
internal sealed class ButtonProbe : Component, IPointerDownHandler, IPointerUpHandler, IPointerMoveHandler
{
    /// <summary>
    /// Settable, so a test can pass in its own list and let several probes write to it in one
    /// common order.
    /// </summary>
    public List<string> Log { get; set; } = [];

    /// <summary>
    /// A right press with Shift gives "Down Right Shift 1".
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => Log.Add($"Down {eventData.Button} {eventData.Modifiers} {eventData.ClickCount}");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"Up {eventData.Button} {eventData.Modifiers} {eventData.ClickCount}");

    /// <summary>
    /// Only X is written, so a purely vertical move repeats the same line.
    /// </summary>
    public void OnPointerMove(PointerEventData eventData) => Log.Add($"Move {eventData.Position.X}");
}

/// <summary>Logs every key event it is handed.</summary>
internal sealed class KeyProbe : Component, IKeyHandler
{
    public List<string> Log { get; } = [];

    public bool OnKey(InputEvent keyEvent)
    {
        // Releases and typed text are logged as well as presses, since the kind is part of the
        // line.
        Log.Add($"{keyEvent.Kind} {keyEvent.Key} {keyEvent.Text}");
        // Reports the event as handled whatever the key was.
        return true;
    }
}
