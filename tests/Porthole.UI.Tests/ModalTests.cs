using Porthole.TestSupport;
using Porthole.UI;
using Xunit;

namespace Porthole.UI.Tests;

/// <summary>
/// A modal over a page that takes the pointer and keys. The modal is a small card in a corner with no backdrop, so
/// nothing but the modal rule stands between the page and the input.
/// </summary>
public sealed class ModalTests
{
    private static readonly Vector2 _onPage = new(600, 400);   // the page, away from the card
    private static readonly Vector2 _onCard = new(50, 50);     // the card's button
    private static readonly Vector2 _off = new(-1, -1);

    private readonly UiScene _ui = new();
    private readonly List<string> _pageLog = [];
    private readonly KeyProbe _pageKeys;
    private readonly PointerProbe _page;
    private readonly ButtonProbe _pagePresses;
    private readonly Modal _modal;
    private readonly Button _cardButton;
    private int _formClicks;
    private int _cardClicks;

    public ModalTests()
    {
        var page = _ui.Image("Page", 0, 0, 800, 600).GameObject;
        _page = page.AddComponent<PointerProbe>();
        _page.Log = _pageLog;
        _pagePresses = page.AddComponent<ButtonProbe>();
        _pagePresses.Log = _pageLog;
        _pageKeys = page.AddComponent<KeyProbe>();
        _ui.Events.AddKeyHandler(_pageKeys);

        var card = _ui.Rect("Card", 0, 0, 200, 200, null, typeof(Modal));
        _modal = card.GetComponent<Modal>()!;
        _cardButton = _ui.Image("Close", 0, 0, 100, 100, card.Transform).GameObject.AddComponent<Button>();
        _cardButton.OnClick.AddListener(() => _cardClicks++);
        card.SetActive(false);
    }

    public static TheoryData<string, InputEvent[]> InputMeantForThePage => new()
    {
        { "quick click", [InputEvent.Pressed(PointerButton.Left, _onPage, 1), InputEvent.Released(PointerButton.Left, _onPage, 1.01)] },
        { "right click", [InputEvent.Pressed(PointerButton.Right, _onPage, 1), InputEvent.Released(PointerButton.Right, _onPage, 1.01)] },
        { "wheel", [InputEvent.Moved(_onPage, 1), InputEvent.Wheeled(new Vector2(0, -3), _onPage, 1.01)] },
        { "move", [InputEvent.Moved(_onPage, 1), InputEvent.Moved(_onPage + new Vector2(40, 0), 1.01)] },
        { "Tab and Enter", [InputEvent.KeyPressed(Key.Tab, string.Empty, _off, 1), InputEvent.KeyPressed(Key.Enter, string.Empty, _off, 1.01)] },
        { "typed text", [InputEvent.KeyPressed(Key.A, "a", _off, 1), InputEvent.Typed("é", _off, 1.01), InputEvent.KeyPressed(Key.Space, " ", _off, 1.02)] },
        { "Escape", [InputEvent.KeyPressed(Key.Escape, string.Empty, _off, 1)] },
    };

    [Theory]
    [MemberData(nameof(InputMeantForThePage))]
    public void While_a_modal_is_open_nothing_under_it_hears_the_input_and_afterwards_the_page_does(string what, InputEvent[] input)
    {
        _modal.GameObject.SetActive(true);
        _ui.Feed(input);
        _ui.Feed(input);

        Assert.True(_pageLog.Count == 0 && _pageKeys.Log.Count == 0, $"{what} reached the page: {string.Join(", ", [.. _pageLog, .. _pageKeys.Log])}");

        // The fixture can fail: once the modal is gone the same input reaches the page.
        _modal.GameObject.SetActive(false);
        _ui.Feed(input);
        Assert.True(_pageLog.Count + _pageKeys.Log.Count > 0, $"{what} never reached the page");
    }

    [Fact]
    public void Inside_the_modal_clicks_and_its_own_focus_scope_work_and_escape_cancels_it_once_per_press()
    {
        // A form under the modal with a focus scope of its own; Tab and Enter would click its button.
        var form = _ui.Rect("Form", 300, 250, 200, 100, null, typeof(FocusScope));
        var send = _ui.Image("Send", 10, 10, 100, 40, form.Transform).GameObject.AddComponent<Button>();
        send.OnClick.AddListener(() => _formClicks++);
        var formCancels = 0;
        form.GetComponent<FocusScope>()!.Cancelled += () => formCancels++;
        _modal.Transform.SetAsLastSibling();
        _modal.GameObject.SetActive(true);
        var cancels = 0;
        _modal.Cancelled += () => cancels++;

        _ui.Feed(InputEvent.Pressed(PointerButton.Left, _onCard, 1), InputEvent.Released(PointerButton.Left, _onCard, 1.01));
        Assert.Equal(1, _cardClicks);

        _ui.Feed(
            InputEvent.KeyPressed(Key.Escape, string.Empty, _off, 2),
            InputEvent.KeyPressed(Key.Escape, string.Empty, _off, 2.5, repeat: true),
            InputEvent.KeyReleased(Key.Escape, _off, 2.6));
        Assert.Equal(1, cancels);
        Assert.Equal(0, formCancels);
        _ui.Feed(InputEvent.KeyPressed(Key.Tab, string.Empty, _off, 2.7), InputEvent.KeyPressed(Key.Enter, string.Empty, _off, 2.71));
        Assert.Equal(0, _formClicks);

        // With a scope of its own the modal's keys go there: Tab and Enter press its button, Escape is the scope's.
        _modal.GameObject.AddComponent<FocusScope>();
        _ui.Feed(InputEvent.KeyPressed(Key.Tab, string.Empty, _off, 3), InputEvent.KeyPressed(Key.Enter, string.Empty, _off, 3.01));
        Assert.Equal(2, _cardClicks);
        Assert.Equal(0, _formClicks);
        Assert.Empty(_pageKeys.Log);

        // And the form is the fixture's proof: with the modal gone, Tab and Enter click its button.
        _modal.GameObject.SetActive(false);
        _ui.Feed(InputEvent.KeyPressed(Key.Tab, string.Empty, _off, 4), InputEvent.KeyPressed(Key.Enter, string.Empty, _off, 4.01));
        Assert.Equal(1, _formClicks);
    }

    [Fact]
    public void A_key_held_on_the_page_when_a_modal_opens_is_released_there_and_no_other_key_gets_through()
    {
        // Enter on the page opens an ad, say: the page saw the key go down and must see it come up.
        _ui.Feed(InputEvent.KeyPressed(Key.Enter, string.Empty, _off, 1));
        _modal.GameObject.SetActive(true);
        _ui.Feed(InputEvent.KeyPressed(Key.A, "a", _off, 2), InputEvent.KeyReleased(Key.Enter, _off, 2.01), InputEvent.KeyReleased(Key.A, _off, 2.02));

        Assert.Equal(2, _pageKeys.Log.Count);
        Assert.Contains("Enter", _pageKeys.Log[0], StringComparison.Ordinal);
        Assert.Contains("Up", _pageKeys.Log[1], StringComparison.Ordinal);
        Assert.Contains("Enter", _pageKeys.Log[1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_drag_on_the_page_when_a_modal_opens_gets_its_release_but_no_more_moves_and_what_is_drawn_above_still_works()
    {
        _ui.Feed(InputEvent.Pressed(PointerButton.Left, _onPage, 1), InputEvent.Moved(_onPage + new Vector2(30, 0), 1.01));
        _pageLog.Clear();

        _modal.GameObject.SetActive(true);
        _ui.Feed(InputEvent.Moved(_onPage + new Vector2(60, 0), 2), InputEvent.Released(PointerButton.Left, _onPage + new Vector2(60, 0), 2.01));
        Assert.Equal(["Page.Up", "Up Left None 1", "Page.EndDrag"], _pageLog.Where(l => l.Contains("Up", StringComparison.Ordinal) || l.Contains("Drag", StringComparison.Ordinal) || l.StartsWith("Move", StringComparison.Ordinal)));

        // A tip drawn after the modal is above it and keeps the pointer.
        var tip = _ui.Image("Tip", 500, 300, 200, 200).GameObject.AddComponent<PointerProbe>();
        var tipLog = new List<string>();
        tip.Log = tipLog;
        _ui.Feed(InputEvent.Pressed(PointerButton.Left, _onPage, 3), InputEvent.Released(PointerButton.Left, _onPage, 3.01));
        Assert.Contains("Tip.Click", tipLog);
    }
}
