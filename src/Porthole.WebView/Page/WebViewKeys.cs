using System.Text;
using Porthole.Engine;
using Porthole.WebView.DevTools;
using Porthole.WebView.DevTools.Protocol;

namespace Porthole.WebView.Page;

/// <summary>
/// Turns engine key and text events into the page's key events: the DOM <c>key</c> (the text a key types, else
/// its name, else the character on a US layout for combinations that type nothing), the physical <c>code</c>,
/// the Windows virtual key code that the page's editing shortcuts go by, the modifiers, repeat and the side of a
/// modifier key. Combinations that the browser's own window would take for itself are kept from it, or sent as
/// keys that ask the page's editing for the same. It remembers how each key went down, so its key-up goes the
/// same way. Used from one thread at a time.
/// </summary>
internal sealed class WebViewKeys
{
    /// <summary>The most UTF-16 units the browser takes as the text of one key event.</summary>
    private const int TextLengthCap = 4;

    /// <summary>How each key held went to the page (null for one kept from the browser), so that its key-up goes the same way.</summary>
    private readonly Dictionary<Key, KeySent?> _downs = [];

    /// <summary>The DevTools commands (method and parameters) that give the page <paramref name="e"/>, in order; none for pointer events.</summary>
    public IEnumerable<IDevToolsCommand> Commands(InputEvent e) => e.Kind switch
    {
        InputEventKind.KeyDown => KeyDown(e),
        InputEventKind.KeyUp => KeyUp(e),
        InputEventKind.Text => Typed(e.Text, e.Modifiers),
        _ => [],
    };

    /// <summary>The page's modifier bits for <paramref name="modifiers"/>: Alt 1, Control 2, Meta 4, Shift 8.</summary>
    public static int ModifierBits(KeyModifiers modifiers) =>
        ((modifiers & KeyModifiers.Alt) != 0 ? 1 : 0)
        | ((modifiers & KeyModifiers.Control) != 0 ? 2 : 0)
        | ((modifiers & KeyModifiers.Meta) != 0 ? 4 : 0)
        | ((modifiers & KeyModifiers.Shift) != 0 ? 8 : 0);

    private List<IDevToolsCommand> KeyDown(InputEvent e)
    {
        if (!_downs.TryGetValue(e.Key, out var sent) || !e.IsRepeat)
        {
            sent = Route(e.Key, e.Modifiers);
        }

        if (sent is not { } route)
        {
            _downs[e.Key] = null;
            return [];
        }

        var info = Describe(route.Key);
        var modifiers = route.Modifiers ?? e.Modifiers;
        var text = route.Key == e.Key ? TypedBy(e, info) : string.Empty;
        var name = text.Length > 0 ? text : info.Name ?? Printed(info, modifiers) ?? "Unidentified";
        _downs[e.Key] = route with { Name = name };

        // A key that types text types it without Control: Linux Blink types nothing for an event with Control,
        // and such text can only come from AltGr reported as Control and Alt.
        var typesText = text.Length is > 0 and <= TextLengthCap;
        var down = Event(typesText ? "keyDown" : "rawKeyDown", name, info, text.Length > 0 ? modifiers & ~KeyModifiers.Control : modifiers);
        down = down with { AutoRepeat = e.IsRepeat };
        if (typesText)
        {
            down = down with { Text = text, UnmodifiedText = text };
        }

        var commands = new List<IDevToolsCommand>(2) { down };
        if (text.Length > TextLengthCap)
        {
            // Longer than one key event carries (composed text): it goes in as text after the key.
            commands.Add(new InputDomain.InsertText(text));
        }

        return commands;
    }

    private List<IDevToolsCommand> KeyUp(InputEvent e)
    {
        if (_downs.Remove(e.Key, out var sent))
        {
            if (sent is not { } route)
            {
                // Its key-down was kept from the browser: so is its key-up.
                return [];
            }

            var info = Describe(route.Key);
            return [Event("keyUp", route.Name, info, route.Modifiers ?? e.Modifiers)];
        }

        if (Route(e.Key, e.Modifiers) is not { } unpaired)
        {
            return [];
        }

        var unpairedInfo = Describe(unpaired.Key);
        var modifiers = unpaired.Modifiers ?? e.Modifiers;
        return [Event("keyUp", unpairedInfo.Name ?? Printed(unpairedInfo, modifiers) ?? "Unidentified", unpairedInfo, modifiers)];
    }

    /// <summary>
    /// Which key a key-down goes to the page as, or null for one kept from the browser. The browser behind the
    /// page is a whole browser, whose window takes some combinations for itself before the page sees them: those
    /// that open, close or switch tabs and windows, reload, or go through the history behind the app's back are
    /// kept from it. Copy and cut go as Control+Insert and Shift+Delete, which the page's editing takes as the
    /// same commands, so the page sees its copy and cut as in any browser; paste is left to the system clipboard's
    /// text, given with <see cref="PageCommands.Paste(Task{string})"/>.
    /// </summary>
    private static KeySent? Route(Key key, KeyModifiers modifiers)
    {
        var mods = modifiers & (KeyModifiers.Control | KeyModifiers.Shift | KeyModifiers.Alt | KeyModifiers.Meta);
        var control = mods & ~KeyModifiers.Shift;
        return (mods, control, key) switch
        {
            (KeyModifiers.Control, _, Key.C) => new KeySent(Key.Insert, string.Empty, KeyModifiers.Control),
            (KeyModifiers.Control, _, Key.X) => new KeySent(Key.Delete, string.Empty, KeyModifiers.Shift),
            (_, KeyModifiers.Control, Key.V or Key.T or Key.W or Key.N or Key.R or Key.Tab or Key.PageUp or Key.PageDown or Key.F4 or Key.F5) => null,
            (KeyModifiers.Control | KeyModifiers.Shift, _, Key.Q) => null,
            (_, KeyModifiers.Alt, Key.Left or Key.Right or Key.Home or Key.F4) => null,
            (KeyModifiers.None or KeyModifiers.Shift, _, Key.F5) => null,
            _ => new KeySent(key, string.Empty, null),
        };
    }

    /// <summary>Text typed with no key of its own: one key press with text per character; line breaks press Enter, tabs press Tab.</summary>
    private static List<IDevToolsCommand> Typed(string text, KeyModifiers modifiers)
    {
        var commands = new List<IDevToolsCommand>();
        var mods = modifiers & ~KeyModifiers.Control;
        var previous = default(Rune);
        foreach (var rune in text.EnumerateRunes())
        {
            var character = rune.ToString();
            if (rune.Value is '\r' or '\n' or '\t')
            {
                // A CR LF pair is one line break.
                if (!(rune.Value == '\n' && previous.Value == '\r'))
                {
                    var key = rune.Value == '\t' ? Key.Tab : Key.Enter;
                    var info = Describe(key);
                    var typed = key == Key.Enter ? "\r" : string.Empty;
                    var down = Event(typed.Length > 0 ? "keyDown" : "rawKeyDown", info.Name!, info, mods);
                    if (typed.Length > 0)
                    {
                        down = down with { Text = typed, UnmodifiedText = typed };
                    }

                    commands.Add(down);
                    commands.Add(Event("keyUp", info.Name!, info, mods));
                }
            }
            else if (!Rune.IsControl(rune))
            {
                var down = Event("keyDown", character, KeyInfo.Unknown, mods);
                down = down with { Text = character, UnmodifiedText = character };
                commands.Add(down);
                commands.Add(Event("keyUp", character, KeyInfo.Unknown, mods));
            }

            // Other control characters type nothing in a page.
            previous = rune;
        }

        return commands;
    }

    /// <summary>What a key-down types in the page: its own text without control characters; Enter types a carriage return unless Control, Alt or Meta is held.</summary>
    private static string TypedBy(InputEvent e, KeyInfo info)
    {
        if (e.Key == Key.Enter)
        {
            return (e.Modifiers & (KeyModifiers.Control | KeyModifiers.Alt | KeyModifiers.Meta)) == 0 ? "\r" : string.Empty;
        }

        if (info.Name is not null || e.Text.Length == 0)
        {
            // Named keys (Tab, Backspace, Escape...) type nothing a page inserts; what a backend says they type is a control character.
            return string.Empty;
        }

        foreach (var rune in e.Text.EnumerateRunes())
        {
            if (Rune.IsControl(rune))
            {
                return string.Empty;
            }
        }

        return e.Text;
    }

    /// <summary>The character a key prints on a US layout, Shift or not; null for keys that print none.</summary>
    private static string? Printed(KeyInfo info, KeyModifiers modifiers)
    {
        if (info.Plain == '\0')
        {
            return null;
        }

        return ((modifiers & KeyModifiers.Shift) != 0 ? info.Shifted : info.Plain).ToString();
    }

    private static InputDomain.DispatchKeyEvent Event(string type, string key, KeyInfo info, KeyModifiers modifiers)
    {
        var e = new InputDomain.DispatchKeyEvent(type, key, ModifierBits(modifiers));
        if (info.Code.Length > 0)
        {
            e = e with { Code = info.Code, WindowsVirtualKeyCode = info.VirtualKey, NativeVirtualKeyCode = info.VirtualKey };
        }

        return info.Location != 0 ? e with { Location = info.Location } : e;
    }

    /// <summary>What the page knows of an engine key; <see cref="KeyInfo.Unknown"/> for keys it has no name for.</summary>
    private static KeyInfo Describe(Key key)
    {
        if (key is >= Key.A and <= Key.Z)
        {
            var letter = (char)('a' + (key - Key.A));
            return new KeyInfo("Key" + char.ToUpperInvariant(letter), char.ToUpperInvariant(letter), null, letter, char.ToUpperInvariant(letter));
        }

        if (key is >= Key.Digit0 and <= Key.Digit9)
        {
            var digit = key - Key.Digit0;
            return new KeyInfo("Digit" + digit, '0' + digit, null, (char)('0' + digit), ")!@#$%^&*("[digit]);
        }

        if (key is >= Key.F2 and <= Key.F11)
        {
            var number = key - Key.F2 + 2;
            return new KeyInfo("F" + number, 111 + number, "F" + number);
        }

        return key switch
        {
            Key.Escape => new KeyInfo("Escape", 27, "Escape"),
            Key.Enter => new KeyInfo("Enter", 13, "Enter"),
            Key.Backspace => new KeyInfo("Backspace", 8, "Backspace"),
            Key.Tab => new KeyInfo("Tab", 9, "Tab"),
            Key.Space => new KeyInfo("Space", 32, null, ' ', ' '),
            Key.Left => new KeyInfo("ArrowLeft", 37, "ArrowLeft"),
            Key.Up => new KeyInfo("ArrowUp", 38, "ArrowUp"),
            Key.Right => new KeyInfo("ArrowRight", 39, "ArrowRight"),
            Key.Down => new KeyInfo("ArrowDown", 40, "ArrowDown"),
            Key.PageUp => new KeyInfo("PageUp", 33, "PageUp"),
            Key.PageDown => new KeyInfo("PageDown", 34, "PageDown"),
            Key.End => new KeyInfo("End", 35, "End"),
            Key.Home => new KeyInfo("Home", 36, "Home"),
            Key.Insert => new KeyInfo("Insert", 45, "Insert"),
            Key.Delete => new KeyInfo("Delete", 46, "Delete"),
            Key.F1 => new KeyInfo("F1", 112, "F1"),
            Key.F12 => new KeyInfo("F12", 123, "F12"),
            Key.Semicolon => new KeyInfo("Semicolon", 186, null, ';', ':'),
            Key.Equal => new KeyInfo("Equal", 187, null, '=', '+'),
            Key.Comma => new KeyInfo("Comma", 188, null, ',', '<'),
            Key.Minus => new KeyInfo("Minus", 189, null, '-', '_'),
            Key.Period => new KeyInfo("Period", 190, null, '.', '>'),
            Key.Slash => new KeyInfo("Slash", 191, null, '/', '?'),
            Key.Backquote => new KeyInfo("Backquote", 192, null, '`', '~'),
            Key.BracketLeft => new KeyInfo("BracketLeft", 219, null, '[', '{'),
            Key.Backslash => new KeyInfo("Backslash", 220, null, '\\', '|'),
            Key.BracketRight => new KeyInfo("BracketRight", 221, null, ']', '}'),
            Key.Quote => new KeyInfo("Quote", 222, null, '\'', '"'),
            Key.IntlBackslash => new KeyInfo("IntlBackslash", 226, null, '\\', '|'),
            Key.ShiftLeft => new KeyInfo("ShiftLeft", 16, "Shift", Location: 1),
            Key.ShiftRight => new KeyInfo("ShiftRight", 16, "Shift", Location: 2),
            Key.ControlLeft => new KeyInfo("ControlLeft", 17, "Control", Location: 1),
            Key.ControlRight => new KeyInfo("ControlRight", 17, "Control", Location: 2),
            Key.AltLeft => new KeyInfo("AltLeft", 18, "Alt", Location: 1),
            Key.AltRight => new KeyInfo("AltRight", 18, "Alt", Location: 2),
            Key.MetaLeft => new KeyInfo("MetaLeft", 91, "Meta", Location: 1),
            Key.MetaRight => new KeyInfo("MetaRight", 92, "Meta", Location: 2),
            Key.CapsLock => new KeyInfo("CapsLock", 20, "CapsLock"),
            Key.ContextMenu => new KeyInfo("ContextMenu", 93, "ContextMenu"),
            _ => KeyInfo.Unknown,
        };
    }

    /// <summary>A key-down as sent: the key it went as, the DOM key it had, and the modifiers it went with when they are not the ones held.</summary>
    private readonly record struct KeySent(Key Key, string Name, KeyModifiers? Modifiers);

    /// <summary>
    /// A key as the page sees it: physical code, Windows virtual key code, DOM name for keys that print nothing
    /// (else null), the characters it prints on a US layout without and with Shift, and its side (1 left, 2 right).
    /// </summary>
    private readonly record struct KeyInfo(string Code, int VirtualKey, string? Name, char Plain = '\0', char Shifted = '\0', int Location = 0)
    {
        /// <summary>A key the page has no name for.</summary>
        public static readonly KeyInfo Unknown = new(string.Empty, 0, null);
    }
}
