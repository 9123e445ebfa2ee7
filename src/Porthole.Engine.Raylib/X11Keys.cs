using System.Runtime.InteropServices;
using System.Text;

namespace Porthole.Engine.Raylib;

/// <summary>
/// X keys to engine keys and text, and X modifier masks to engine modifiers. An engine key is a place on the
/// keyboard, named as on a US layout, so Ctrl+A is the same key whatever letter the layout puts there: it comes
/// from the XKB name of the keycode (AC01 is the key right of Caps Lock), and from the key's symbols only where
/// the keycode has no name the engine knows. Text comes from what the event actually produced.
/// </summary>
internal static unsafe class X11Keys
{
    /// <summary>The Shift bit of an X modifier mask.</summary>
    public const uint ShiftMask = 0x01;

    /// <summary>The Control bit of an X modifier mask.</summary>
    public const uint ControlMask = 0x04;

    /// <summary>The Mod1 (Alt) bit of an X modifier mask.</summary>
    public const uint Mod1Mask = 0x08;

    /// <summary>The Mod4 (Super) bit of an X modifier mask.</summary>
    public const uint Mod4Mask = 0x40;

    private const uint UnicodeKeysymBase = 0x0100_0000;
    private const int KeyNameLength = 4;

    private static readonly Lazy<nint> _keysymToUtf32 = new(FindKeysymToUtf32);

    /// <summary>The engine modifiers held in the X modifier mask <paramref name="state"/>.</summary>
    public static KeyModifiers ModifiersOf(uint state)
    {
        var modifiers = KeyModifiers.None;
        if ((state & ShiftMask) != 0)
        {
            modifiers |= KeyModifiers.Shift;
        }

        if ((state & ControlMask) != 0)
        {
            modifiers |= KeyModifiers.Control;
        }

        if ((state & Mod1Mask) != 0)
        {
            modifiers |= KeyModifiers.Alt;
        }

        if ((state & Mod4Mask) != 0)
        {
            modifiers |= KeyModifiers.Meta;
        }

        return modifiers;
    }

    /// <summary>
    /// The modifier a key symbol holds down, as X counts them: Shift, Control, Alt and Meta on Mod1, Super on Mod4.
    /// AltGr (ISO_Level3_Shift) selects characters and holds none of them.
    /// </summary>
    public static KeyModifiers ModifierOfKeysym(nuint keysym) => keysym switch
    {
        0xffe1 or 0xffe2 => KeyModifiers.Shift,
        0xffe3 or 0xffe4 => KeyModifiers.Control,
        >= 0xffe7 and <= 0xffea => KeyModifiers.Alt,
        0xffeb or 0xffec => KeyModifiers.Meta,
        _ => KeyModifiers.None,
    };

    /// <summary>
    /// The modifiers of a key event: X reports the mask from just before the event, so a modifier key's own
    /// press already counts it held and its release counts it let go, as browsers report them.
    /// </summary>
    public static KeyModifiers ModifiersOfKeyEvent(uint state, nuint keysym, bool pressed)
    {
        var modifiers = ModifiersOf(state);
        var own = ModifierOfKeysym(keysym);
        return pressed ? modifiers | own : modifiers & ~own;
    }

    /// <summary>
    /// The key of an event whose keycode is the place <paramref name="physical"/> (<see cref="Key.None"/> when its
    /// name is unknown), has <paramref name="plain"/> at its first level, <paramref name="shifted"/> at its second,
    /// and produced <paramref name="produced"/>. Keypad keys follow what they produced (Num Lock decides between
    /// KP_7 and KP_Home); other keys are their place, or else follow their plain level, or the shifted one when the
    /// plain one has no engine key (digits on an AZERTY row).
    /// </summary>
    public static Key KeyOf(Key physical, nuint plain, nuint shifted, nuint produced)
    {
        if (IsKeypad(produced))
        {
            return KeyOfKeysym(produced);
        }

        if (physical != Key.None)
        {
            return physical;
        }

        var key = KeyOfKeysym(plain);
        return key != Key.None ? key : KeyOfKeysym(shifted);
    }

    /// <summary>
    /// The engine key at the place an XKB key name stands for, or <see cref="Key.None"/>: the keycode files name
    /// keys by where they are (AE01 is the first key of the digit row, LFSH the left Shift), whatever they type.
    /// Keypad keys have none, as what they are follows Num Lock.
    /// </summary>
    public static Key KeyOfName(string name) => name switch
    {
        "ESC" => Key.Escape,
        "RTRN" => Key.Enter,
        "BKSP" => Key.Backspace,
        "TAB" => Key.Tab,
        "SPCE" => Key.Space,
        "TLDE" => Key.Backquote,
        "AE10" => Key.Digit0,
        ['A', 'E', '0', >= '1' and <= '9'] => Key.Digit1 + (name[3] - '1'),
        "AE11" => Key.Minus,
        "AE12" => Key.Equal,
        "AD11" => Key.BracketLeft,
        "AD12" => Key.BracketRight,
        "BKSL" or "AC12" => Key.Backslash,
        "AC10" => Key.Semicolon,
        "AC11" => Key.Quote,
        "AB08" => Key.Comma,
        "AB09" => Key.Period,
        "AB10" => Key.Slash,
        "LSGT" => Key.IntlBackslash,
        ['A', 'D' or 'C' or 'B', '0' or '1', >= '0' and <= '9'] => LetterAt(name),
        ['F', 'K', >= '0' and <= '1', >= '0' and <= '9'] when ((name[2] - '0') * 10) + (name[3] - '0') is >= 1 and <= 12 and var number
            => FunctionKey(number),
        "LEFT" => Key.Left,
        "RGHT" => Key.Right,
        "UP" => Key.Up,
        "DOWN" => Key.Down,
        "PGUP" => Key.PageUp,
        "PGDN" => Key.PageDown,
        "HOME" => Key.Home,
        "END" => Key.End,
        "INS" => Key.Insert,
        "DELE" => Key.Delete,
        "LFSH" => Key.ShiftLeft,
        "RTSH" => Key.ShiftRight,
        "LCTL" => Key.ControlLeft,
        "RCTL" => Key.ControlRight,
        "LALT" => Key.AltLeft,
        "RALT" => Key.AltRight,
        "LWIN" or "LMTA" => Key.MetaLeft,
        "RWIN" or "RMTA" => Key.MetaRight,
        "CAPS" => Key.CapsLock,
        "COMP" or "MENU" => Key.ContextMenu,
        _ => Key.None,
    };

    /// <summary>
    /// Fills <paramref name="keys"/> (by keycode) with the engine key at each keycode's place, from the server's
    /// XKB key names and their aliases; false, leaving it all <see cref="Key.None"/>, when the server has no XKB.
    /// </summary>
    public static bool ReadPhysicalKeys(nint display, Key[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Array.Clear(keys);
        var description = X11Native.XkbGetMap(display, 0, X11Native.XkbUseCoreKbd);
        if (description is null)
        {
            return false;
        }

        try
        {
            if (X11Native.XkbGetNames(display, X11Native.XkbKeyNamesMask | X11Native.XkbKeyAliasesMask, description) != 0
                || description->Names is null || description->Names->Keys is null)
            {
                return false;
            }

            var names = description->Names;
            var aliases = names->KeyAliases is null ? [] : new ReadOnlySpan<byte>(names->KeyAliases, names->KeyAliasCount * 2 * KeyNameLength);
            for (int keycode = description->MinKeyCode; keycode <= description->MaxKeyCode && keycode < keys.Length; keycode++)
            {
                var name = new ReadOnlySpan<byte>(names->Keys + (keycode * KeyNameLength), KeyNameLength);
                keys[keycode] = KeyOfName(NameOf(name));

                // A keycode file may call a key by another name than the one here: its aliases may know it.
                for (var i = 0; keys[keycode] == Key.None && i + (2 * KeyNameLength) <= aliases.Length; i += 2 * KeyNameLength)
                {
                    if (aliases.Slice(i, KeyNameLength).SequenceEqual(name))
                    {
                        keys[keycode] = KeyOfName(NameOf(aliases.Slice(i + KeyNameLength, KeyNameLength)));
                    }
                }
            }

            return true;
        }
        finally
        {
            X11Native.XkbFreeKeyboard(description, X11Native.XkbAllComponentsMask, 1);
        }
    }

    /// <summary>
    /// What an input method says a key press types, with the modifier mask <paramref name="state"/>: nothing while
    /// Control or Alt is held, and never a control character (what Enter, Tab or Ctrl+A give).
    /// </summary>
    public static string TextOfTyped(string typed, uint state)
    {
        ArgumentNullException.ThrowIfNull(typed);
        if ((state & (ControlMask | Mod1Mask)) != 0)
        {
            return string.Empty;
        }

        var text = new StringBuilder(typed.Length);
        foreach (var rune in typed.EnumerateRunes())
        {
            if (!Rune.IsControl(rune))
            {
                _ = text.Append(rune.ToString());
            }
        }

        return text.ToString();
    }

    /// <summary>The engine key of one key symbol, or <see cref="Key.None"/>.</summary>
    public static Key KeyOfKeysym(nuint keysym) => keysym switch
    {
        >= 'a' and <= 'z' => Key.A + (int)(keysym - 'a'),
        >= 'A' and <= 'Z' => Key.A + (int)(keysym - 'A'),
        >= '0' and <= '9' => Key.Digit0 + (int)(keysym - '0'),
        >= 0xffbe and <= 0xffc9 => FunctionKey((int)(keysym - 0xffbe) + 1),
        ' ' => Key.Space,
        '`' => Key.Backquote,
        '-' => Key.Minus,
        '=' => Key.Equal,
        '[' => Key.BracketLeft,
        ']' => Key.BracketRight,
        '\\' => Key.Backslash,
        ';' => Key.Semicolon,
        '\'' => Key.Quote,
        ',' => Key.Comma,
        '.' => Key.Period,
        '/' => Key.Slash,
        '<' => Key.IntlBackslash,
        0xff08 => Key.Backspace,
        0xff09 or 0xfe20 => Key.Tab,
        0xff0d or 0xff8d => Key.Enter,
        0xff1b => Key.Escape,
        0xffff or 0xff9f => Key.Delete,
        0xff50 or 0xff95 => Key.Home,
        0xff51 or 0xff96 => Key.Left,
        0xff52 or 0xff97 => Key.Up,
        0xff53 or 0xff98 => Key.Right,
        0xff54 or 0xff99 => Key.Down,
        0xff55 or 0xff9a => Key.PageUp,
        0xff56 or 0xff9b => Key.PageDown,
        0xff57 or 0xff9c => Key.End,
        0xff63 or 0xff9e => Key.Insert,
        0xff67 => Key.ContextMenu,
        0xffe1 => Key.ShiftLeft,
        0xffe2 => Key.ShiftRight,
        0xffe3 => Key.ControlLeft,
        0xffe4 => Key.ControlRight,
        0xffe5 => Key.CapsLock,
        0xffe7 or 0xffeb => Key.MetaLeft,
        0xffe8 or 0xffec => Key.MetaRight,
        0xffe9 => Key.AltLeft,
        0xffea or 0xfe03 => Key.AltRight,
        _ => Key.None,
    };

    /// <summary>
    /// What a key that produced <paramref name="keysym"/> types with the modifier mask <paramref name="state"/>:
    /// nothing while Control or Alt is held, nothing for control characters (Enter, Tab, Backspace, Escape,
    /// Delete), otherwise the symbol's character.
    /// </summary>
    public static string TextOf(nuint keysym, uint state)
    {
        if ((state & (ControlMask | Mod1Mask)) != 0)
        {
            return string.Empty;
        }

        var codePoint = CodePointOf(keysym);
        return codePoint < 0x20 || codePoint is >= 0x7f and <= 0x9f || !Rune.IsValid(codePoint)
            ? string.Empty
            : char.ConvertFromUtf32(codePoint);
    }

    /// <summary>The Unicode code point a key symbol stands for, or 0.</summary>
    public static int CodePointOf(nuint keysym)
    {
        // Latin-1 symbols are their own code points; 0x01000000 + n is the symbol of code point n.
        if (keysym is (>= 0x20 and <= 0x7e) or (>= 0xa0 and <= 0xff))
        {
            return (int)keysym;
        }

        if (keysym is > UnicodeKeysymBase and <= UnicodeKeysymBase + 0x10ffff)
        {
            return (int)(keysym - UnicodeKeysymBase);
        }

        // Everything else (legacy Latin-2 to Greek sets, the euro, keypad digits) is in xkbcommon's table.
        var lookup = _keysymToUtf32.Value;
        if (lookup != 0 && keysym <= uint.MaxValue)
        {
            var codePoint = ((delegate* unmanaged[Cdecl]<uint, uint>)lookup)((uint)keysym);
            return codePoint <= 0x10ffff ? (int)codePoint : 0;
        }

        return FallbackCodePointOf(keysym);
    }

    /// <summary>The characters of the symbols that matter most, for systems without xkbcommon.</summary>
    internal static int FallbackCodePointOf(nuint keysym) => keysym switch
    {
        >= 0xffb0 and <= 0xffb9 => '0' + (int)(keysym - 0xffb0),
        0xff80 => ' ',
        0xffaa => '*',
        0xffab => '+',
        0xffac => ',',
        0xffad => '-',
        0xffae => '.',
        0xffaf => '/',
        0xffbd => '=',
        0x20ac => 0x20ac,
        _ => 0,
    };

    // F1 and F12 come first in the engine's list, F2 to F11 after them.
    private static Key FunctionKey(int number) => number switch
    {
        1 => Key.F1,
        12 => Key.F12,
        _ => Key.F2 + (number - 2),
    };

    private static bool IsKeypad(nuint keysym) => keysym is >= 0xff80 and <= 0xffbd;

    // The letter keys' rows from the top (AD, AC, AB) as a US layout has them.
    private static Key LetterAt(string name)
    {
        var row = name[1] switch
        {
            'D' => "QWERTYUIOP",
            'C' => "ASDFGHJKL",
            _ => "ZXCVBNM",
        };
        var column = ((name[2] - '0') * 10) + (name[3] - '0') - 1;
        return column >= 0 && column < row.Length ? Key.A + (row[column] - 'A') : Key.None;
    }

    // Names are up to four bytes, padded with zeros.
    private static string NameOf(ReadOnlySpan<byte> name)
    {
        var end = name.IndexOf((byte)0);
        return Encoding.ASCII.GetString(end < 0 ? name : name[..end]);
    }

    private static nint FindKeysymToUtf32()
    {
        // The library stays loaded for the life of the process: the function pointer is kept.
        return NativeLibrary.TryLoad("libxkbcommon.so.0", out var library)
            && NativeLibrary.TryGetExport(library, "xkb_keysym_to_utf32", out var function)
            ? function
            : 0;
    }
}
