/*
 * Key and text events are sent to a page in a real browser, and scripts then read back what the
 * page made of them. One browser page is shared by the class, and the constructor loads the fields
 * anew for each test so that no text, focus or recorded key is left over. Input goes in through
 * `Type` and `Press`, or as single events through `DispatchKey` where the exact event matters.
 * `Eventually` then compares an expected string with the value of a script expression.
 */
namespace Porthole.WebView.Tests;

/// <summary>Key and text events reaching a real page: what fields end up holding, the editing shortcuts, and the key events the page's scripts see.</summary>
public sealed class PageKeyboardTests : IClassFixture<BrowserPage>
{
    /// <summary>
    /// The listeners record each key event as fields joined by "|". A press has seven, ending with
    /// the modifiers and the repeat flag, and a release has six, without the flag. Modifier names
    /// lose their last three letters, so `ctrlKey` and `shiftKey` held together read "ctrl+shift".
    /// </summary>
    private const string Fields = """
        <html><body>
        <textarea id="area"></textarea><input id="first"><input id="second">
        <script>
          window.keys = [];
          const mods = (e) => ['ctrlKey', 'shiftKey', 'altKey', 'metaKey'].filter((m) => e[m]).map((m) => m.slice(0, -3)).join('+');
          document.addEventListener('keydown', (e) => window.keys.push(['down', e.key, e.code, e.keyCode, e.location, mods(e), e.repeat].join('|')));
          document.addEventListener('keyup', (e) => window.keys.push(['up', e.key, e.code, e.keyCode, e.location, mods(e)].join('|')));
        </script>
        </body></html>
        """;

    /// <summary>
    /// Each character here is a single UTF-16 unit, which lets the backspace check cut exactly one
    /// character with `text[..^1]`.
    /// </summary>
    private const string Mixed = "hello héllo ünï 日本";

    /// <summary>Each character's key goes down with its text and comes up.</summary>
    private const string Keys = "keys";

    /// <summary>A backend that reads keys apart from characters: each key goes down typing nothing, then its character comes as text.</summary>
    private const string KeysThenText = "keys then text";

    /// <summary>All of it as one text event with no key.</summary>
    private const string Text = "text";

    private readonly BrowserPage _page;

    public PageKeyboardTests(BrowserPage page)
    {
        _page = page;
        page.Load(Fields);
    }

    [Theory]
    [InlineData(Keys, Mixed)]
    [InlineData(KeysThenText, Mixed + " `q` 1")]
    [InlineData(Text, Mixed + " `q` 1")]
    public void Typed_text_fills_the_field_exactly_in_order_and_backspace_takes_the_last_character_back(string typing, string text)
    {
        _page.Evaluate("document.getElementById('first').focus()");

        switch (typing)
        {
            case Keys:
                _page.Type(text);
                break;
            case KeysThenText:
                // Going by runes and not by chars would keep a surrogate pair together as one
                // typed character.
                foreach (var rune in text.EnumerateRunes())
                {
                    // The press carries no text, so the character must come only from the event
                    // after it. If the key typed as well, the field would hold each character
                    // twice.
                    _page.Press(BrowserPage.KeyOf(rune));
                    _page.Commands.DispatchKey(InputEvent.Typed(rune.ToString(), Vector2.Zero, 0));
                }

                break;
            default:
                _page.Commands.DispatchKey(InputEvent.Typed(text, Vector2.Zero, 0));
                break;
        }

        _page.Eventually(text, "document.getElementById('first').value");
        _page.Press(Key.Backspace);
        // For `Mixed` alone the expected rest ends in "日", and for the longer text it ends in a
        // space.
        _page.Eventually(text[..^1], "document.getElementById('first').value");
    }

    /// <summary>
    /// "\r\n" counts as one line break: "two\r\nthree" must give a single "\n" in the area, not an
    /// empty line between the words.
    /// </summary>
    [Fact]
    public void Line_breaks_and_tabs_in_typed_text_press_enter_and_tab()
    {
        _page.Evaluate("document.getElementById('area').focus()");

        _page.Commands.DispatchKey(InputEvent.Typed("one\ntwo\r\nthree\tfour", Vector2.Zero, 0));

        // The tab moves the focus on, as its key does, so the rest goes to the next field.
        _page.Eventually("one\ntwo\nthree", "document.getElementById('area').value");
        _page.Eventually("first|four", "document.activeElement.id + '|' + document.activeElement.value");
    }

    /// <summary>
    /// The keys are tokens split at spaces, each with its modifiers before the last "+" part. In
    /// "ctrl+a x" the x replaces the selected text. Two "shift+left" from the end of "hello" select
    /// 3 to 5, and "left backspace" in "abc" moves the caret behind the b and removes it.
    /// </summary>
    [Theory]
    [InlineData("hello world", "ctrl+a x", "document.activeElement.value", "x")]
    [InlineData("keep", "ctrl+a x ctrl+z", "document.activeElement.value", "keep")]
    [InlineData("keep", "ctrl+a x ctrl+z ctrl+shift+z", "document.activeElement.value", "x")]
    [InlineData("hello", "shift+left shift+left", "[document.activeElement.selectionStart, document.activeElement.selectionEnd].join()", "3,5")]
    [InlineData("one two", "ctrl+shift+left", "[document.activeElement.selectionStart, document.activeElement.selectionEnd].join()", "4,7")]
    [InlineData("abc", "left backspace", "document.activeElement.value", "ac")]
    [InlineData("abc", "home delete", "document.activeElement.value", "bc")]
    [InlineData("", "tab", "document.activeElement.id", "second")]
    [InlineData("", "tab shift+tab", "document.activeElement.id", "first")]
    public void Editing_shortcuts_act_on_the_focused_field(string value, string keys, string read, string expected)
    {
        // Serializing the value gives a quoted script literal. The caret is put at the end, which
        // the expected selections count from, and the closing 0 makes the script's result a plain
        // number.
        _page.Evaluate($"const f = document.getElementById('first'); f.value = {System.Text.Json.JsonSerializer.Serialize(value)}; f.focus(); f.setSelectionRange(f.value.length, f.value.length); 0");

        foreach (var token in keys.Split(' '))
        {
            var parts = token.Split('+');
            var modifiers = KeyModifiers.None;
            foreach (var modifier in parts[..^1])
            {
                // Anything other than "ctrl" is taken as shift, so a case with another modifier
                // needs a branch of its own.
                modifiers |= modifier == "ctrl" ? KeyModifiers.Control : KeyModifiers.Shift;
            }

            var name = parts[^1];
            // A lone character without modifiers is typed with its text. Other tokens are only
            // pressed: "ctrl+a" finds its key from the character, and "left" is parsed as the
            // `Key` name regardless of case.
            if (name.Length == 1 && modifiers == KeyModifiers.None)
            {
                _page.Type(name);
            }
            else
            {
                _page.Press(name.Length == 1 ? BrowserPage.KeyOf(new System.Text.Rune(name[0])) : Enum.Parse<Key>(name, ignoreCase: true), modifiers);
            }
        }

        _page.Eventually(expected, read);
    }

    [Fact]
    public void Enter_types_a_line_break_in_a_text_area_and_submits_a_form_field()
    {
        // `preventDefault` keeps the submit from navigating away, so `window.submitted` is still
        // there to be read.
        _page.Load("""
            <html><body>
            <form id="form" onsubmit="event.preventDefault(); window.submitted = (window.submitted || 0) + 1"><input id="field"></form>
            <textarea id="area"></textarea>
            </body></html>
            """);
        _page.Evaluate("document.getElementById('area').focus()");
        _page.Type("a");
        _page.Press(Key.Enter);
        _page.Type("b");
        _page.Eventually("a\nb", "document.getElementById('area').value");

        _page.Evaluate("document.getElementById('field').focus()");
        _page.Press(Key.Enter);
        _page.Eventually("1", "String(window.submitted)");
    }

    /// <summary>
    /// Read an expected value as kind, key, code, key code, location, modifiers and, for a press,
    /// repeat. Without modifiers their field is empty, hence "0||false". The key follows the text
    /// if there is any, so "é" on `Digit2` still has code 50. With no text it comes from the key
    /// and shift: "a" with ctrl, "A" with ctrl+shift. Location 1 is the left key of a pair and 2
    /// the right.
    /// </summary>
    [Theory]
    [InlineData(Key.A, "a", KeyModifiers.None, false, "down|a|KeyA|65|0||false,up|a|KeyA|65|0|")]
    [InlineData(Key.A, "A", KeyModifiers.Shift, false, "down|A|KeyA|65|0|shift|false,up|A|KeyA|65|0|shift")]
    [InlineData(Key.A, "", KeyModifiers.Control, false, "down|a|KeyA|65|0|ctrl|false,up|a|KeyA|65|0|ctrl")]
    [InlineData(Key.A, "", KeyModifiers.Control | KeyModifiers.Shift, false, "down|A|KeyA|65|0|ctrl+shift|false,up|A|KeyA|65|0|ctrl+shift")]
    [InlineData(Key.Digit2, "é", KeyModifiers.None, false, "down|é|Digit2|50|0||false,up|é|Digit2|50|0|")]
    [InlineData(Key.Semicolon, ";", KeyModifiers.None, false, "down|;|Semicolon|186|0||false,up|;|Semicolon|186|0|")]
    [InlineData(Key.Quote, "\"", KeyModifiers.Shift, false, "down|\"|Quote|222|0|shift|false,up|\"|Quote|222|0|shift")]
    [InlineData(Key.Backquote, "`", KeyModifiers.None, false, "down|`|Backquote|192|0||false,up|`|Backquote|192|0|")]
    [InlineData(Key.BracketLeft, "", KeyModifiers.Alt, false, "down|[|BracketLeft|219|0|alt|false,up|[|BracketLeft|219|0|alt")]
    [InlineData(Key.Space, " ", KeyModifiers.None, false, "down| |Space|32|0||false,up| |Space|32|0|")]
    [InlineData(Key.F9, "", KeyModifiers.None, false, "down|F9|F9|120|0||false,up|F9|F9|120|0|")]
    [InlineData(Key.Left, "", KeyModifiers.None, true, "down|ArrowLeft|ArrowLeft|37|0||true,up|ArrowLeft|ArrowLeft|37|0|")]
    [InlineData(Key.Tab, "\t", KeyModifiers.None, false, "down|Tab|Tab|9|0||false,up|Tab|Tab|9|0|")]
    [InlineData(Key.ShiftRight, "", KeyModifiers.Shift, false, "down|Shift|ShiftRight|16|2|shift|false,up|Shift|ShiftRight|16|2|shift")]
    [InlineData(Key.ControlLeft, "", KeyModifiers.Control, false, "down|Control|ControlLeft|17|1|ctrl|false,up|Control|ControlLeft|17|1|ctrl")]
    [InlineData(Key.MetaLeft, "", KeyModifiers.Meta, false, "down|Meta|MetaLeft|91|1|meta|false,up|Meta|MetaLeft|91|1|meta")]
    [InlineData(Key.None, "日", KeyModifiers.None, false, "down|日||0|0||false,up|日||0|0|")]
    public void The_page_sees_each_key_with_its_dom_key_code_key_code_side_and_modifiers(Key key, string text, KeyModifiers modifiers, bool repeat, string expected)
    {
        // The record is emptied in the same script that moves the focus, so it holds just the two
        // events sent below.
        _page.Evaluate("document.getElementById('second').focus(); window.keys = []; 0");

        _page.Commands.DispatchKey(InputEvent.KeyPressed(key, text, Vector2.Zero, 0, modifiers, repeat));
        _page.Commands.DispatchKey(InputEvent.KeyReleased(key, Vector2.Zero, 0, modifiers));

        // `join()` puts a comma between the events, which is why the expected strings have one
        // between press and release.
        _page.Eventually(expected, "window.keys.join()");
    }
}
