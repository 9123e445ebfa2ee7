/*
 * Turns an engine key, or a string of typed text, into the JSON parameters of DevTools key events,
 * each down followed by its up. Both methods are lazy iterators that share no state, so the
 * objects are built while the caller enumerates and built anew if it enumerates again. The up must
 * stay after its down, as the page sees them in the order yielded.
 */
using System.Text.Json.Nodes;
using Porthole.Engine;

namespace Porthole.WebView;

/// <summary>Input.dispatchKeyEvent parameters for engine keys and typed text.</summary>
internal static class WebViewKeys
{
    /// <summary>The key-down and key-up events for <paramref name="key"/>; none for keys the page has no name for.</summary>
    public static IEnumerable<JsonObject> Events(Key key)
    {
        // A non-null text makes the key enter a character as it goes down; of the keys listed only
        // Enter has one, a carriage return. A key without an arm gets an empty name, which ends
        // the sequence below with no events.
        var (name, code, virtualKey, text) = key switch
        {
            Key.Escape => ("Escape", "Escape", 27, null),
            Key.Enter => ("Enter", "Enter", 13, "\r"),
            Key.Backspace => ("Backspace", "Backspace", 8, null),
            Key.Tab => ("Tab", "Tab", 9, null),
            Key.Space => (" ", "Space", 32, (string?)null),
            Key.Backquote => ("`", "Backquote", 192, null),
            Key.Left => ("ArrowLeft", "ArrowLeft", 37, null),
            Key.Right => ("ArrowRight", "ArrowRight", 39, null),
            Key.Up => ("ArrowUp", "ArrowUp", 38, null),
            Key.Down => ("ArrowDown", "ArrowDown", 40, null),
            Key.PageUp => ("PageUp", "PageUp", 33, null),
            Key.PageDown => ("PageDown", "PageDown", 34, null),
            Key.Home => ("Home", "Home", 36, null),
            Key.End => ("End", "End", 35, null),
            Key.Delete => ("Delete", "Delete", 46, null),
            Key.F1 => ("F1", "F1", 112, null),
            Key.F12 => ("F12", "F12", 123, null),
            _ => (string.Empty, string.Empty, 0, null),
        };
        if (name.Length == 0)
        {
            yield break;
        }

        // A rawKeyDown enters no text: Tab goes down as rawKeyDown with code 9, Enter as keyDown
        // with code 13 and its text.
        var down = new JsonObject { ["type"] = text is null ? "rawKeyDown" : "keyDown", ["key"] = name, ["code"] = code, ["windowsVirtualKeyCode"] = virtualKey };
        if (text is not null)
        {
            down["text"] = text;
        }

        yield return down;
        yield return new JsonObject { ["type"] = "keyUp", ["key"] = name, ["code"] = code, ["windowsVirtualKeyCode"] = virtualKey };
    }

    /// <summary>One key-down with text, then key-up, per typed character (space and backquote come as keys already).</summary>
    public static IEnumerable<JsonObject> TextEvents(string typed)
    {
        // Going by rune keeps a surrogate pair together: an emoji stored as two chars gives one
        // down and one up. An empty string gives nothing.
        foreach (var rune in typed.EnumerateRunes())
        {
            var text = rune.ToString();
            // Typing "a b" thus yields four events, a down and up for each letter and none for the
            // space.
            if (text is " " or "`")
            {
                continue;
            }

            yield return new JsonObject { ["type"] = "keyDown", ["key"] = text, ["text"] = text, ["unmodifiedText"] = text };
            yield return new JsonObject { ["type"] = "keyUp", ["key"] = text };
        }
    }
}
