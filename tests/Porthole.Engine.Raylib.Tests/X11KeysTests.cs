using System.Numerics;
using Porthole.Engine.Raylib;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>Key symbols to engine keys and text, X masks to modifiers, and X button numbers to buttons and wheel steps.</summary>
public sealed class X11KeysTests
{
    private const uint Shift = 0x01;
    private const uint Lock = 0x02;
    private const uint Control = 0x04;
    private const uint Alt = 0x08;
    private const uint NumLock = 0x10;
    private const uint Super = 0x40;

    // plain level, shifted level, what the event produced, the engine key.
    public static TheoryData<uint, uint, uint, Key> Keys => new()
    {
        { 'a', 'A', 'a', Key.A },
        { 'z', 'Z', 'Z', Key.Z },
        { '1', '!', '!', Key.Digit1 },
        { '0', ')', '0', Key.Digit0 },

        // AZERTY's digit row: the digit is on the shifted level.
        { '&', '1', '&', Key.Digit1 },
        { 0xffbe, 0, 0xffbe, Key.F1 },
        { 0xffbf, 0, 0xffbf, Key.F2 },
        { 0xffc7, 0, 0xffc7, Key.F10 },
        { 0xffc8, 0, 0xffc8, Key.F11 },
        { 0xffc9, 0, 0xffc9, Key.F12 },
        { 0xff09, 0xfe20, 0xfe20, Key.Tab },
        { 0xff0d, 0, 0xff0d, Key.Enter },
        { 0xff8d, 0, 0xff8d, Key.Enter },
        { 0xffff, 0, 0xffff, Key.Delete },
        { 0xff55, 0, 0xff55, Key.PageUp },
        { 0xff67, 0, 0xff67, Key.ContextMenu },
        { '`', '~', '`', Key.Backquote },
        { '\'', '"', '"', Key.Quote },
        { '<', '>', '<', Key.IntlBackslash },
        { 0xffe2, 0, 0xffe2, Key.ShiftRight },
        { 0xffe9, 0xffe7, 0xffe7, Key.AltLeft },
        { 0xffeb, 0, 0xffeb, Key.MetaLeft },
        { 0xfe03, 0, 0xfe03, Key.AltRight },

        // Keypad keys follow Num Lock: KP_7 types a digit and is no navigation key, KP_Home is Home.
        { 0xff95, 0xffb7, 0xffb7, Key.None },
        { 0xff95, 0xffb7, 0xff95, Key.Home },
        { 0xff9f, 0xffae, 0xff9f, Key.Delete },

        // A key bound to a character no key is named for.
        { 0x0100_65e5, 0, 0x0100_65e5, Key.None },
        { 0xe9, 0xc9, 0xc9, Key.None },
    };

    // what the event produced, the X mask, the text.
    public static TheoryData<uint, uint, string> Texts => new()
    {
        { 'a', 0, "a" },
        { 'A', Shift | Lock, "A" },
        { ' ', 0, " " },
        { 0xe9, 0, "é" },
        { 0xff, 0, "ÿ" },
        { 0x0100_65e5, 0, "日" },
        { 0x0101_f600, 0, "😀" },
        { 0x20ac, 0, "€" },
        { 0x7c1, 0, "Α" },
        { 0xffb7, NumLock, "7" },
        { 0xffab, NumLock, "+" },
        { 'y', Super, "y" },
        { 'a', Control, "" },
        { 'x', Alt, "" },
        { 0xe9, Control | Shift, "" },
        { 0xff0d, 0, "" },
        { 0xff8d, 0, "" },
        { 0xff09, 0, "" },
        { 0xfe20, Shift, "" },
        { 0xff08, 0, "" },
        { 0xff1b, 0, "" },
        { 0xffff, 0, "" },
        { 0xffe1, 0, "" },
        { 0xff51, 0, "" },
        { 0xffbe, 0, "" },
        { 0x0100_0000, 0, "" },
        { 0x0100_d800, 0, "" },
        { 0x0111_0000, 0, "" },
    };

    // the X mask, the key symbol, pressed, the modifiers reported.
    public static TheoryData<uint, uint, bool, KeyModifiers> Modifiers => new()
    {
        { 0, 'a', true, KeyModifiers.None },
        { Shift | Control | Alt | Super | Lock | NumLock, 'a', true, KeyModifiers.Shift | KeyModifiers.Control | KeyModifiers.Alt | KeyModifiers.Meta },

        // X gives the mask from before the event: a modifier's own press holds it and its release lets it go.
        { 0, 0xffe1, true, KeyModifiers.Shift },
        { Shift, 0xffe2, false, KeyModifiers.None },
        { Shift, 0xffe3, true, KeyModifiers.Shift | KeyModifiers.Control },
        { Alt | Control, 0xffe9, false, KeyModifiers.Control },
        { 0, 0xffe7, true, KeyModifiers.Alt },
        { 0, 0xffec, true, KeyModifiers.Meta },

        // AltGr chooses characters; it holds none of the engine's modifiers.
        { 0, 0xfe03, true, KeyModifiers.None },
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void A_key_is_named_by_its_plain_level_or_by_what_the_keypad_produced(uint plain, uint shifted, uint produced, Key expected) =>
        Assert.Equal(expected, X11Keys.KeyOf(plain, shifted, produced));

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_key_types_its_character_but_not_with_control_or_alt_and_never_a_control_character(uint keysym, uint state, string expected) =>
        Assert.Equal(expected, X11Keys.TextOf(keysym, state));

    [Fact]
    public void Without_xkbcommon_the_keypad_and_the_euro_still_type()
    {
        Assert.Equal("7", char.ConvertFromUtf32(X11Keys.FallbackCodePointOf(0xffb7)));
        Assert.Equal("€", char.ConvertFromUtf32(X11Keys.FallbackCodePointOf(0x20ac)));
        Assert.Equal(0, X11Keys.FallbackCodePointOf(0xff0d));
    }

    [Theory]
    [MemberData(nameof(Modifiers))]
    public void A_key_event_reports_the_modifiers_held_after_it(uint state, uint keysym, bool pressed, KeyModifiers expected) =>
        Assert.Equal(expected, X11Keys.ModifiersOfKeyEvent(state, keysym, pressed));

    [Theory]
    [InlineData(1, PointerButton.Left, 0, 0)]
    [InlineData(2, PointerButton.Middle, 0, 0)]
    [InlineData(3, PointerButton.Right, 0, 0)]
    [InlineData(4, PointerButton.None, 0, 1)]
    [InlineData(5, PointerButton.None, 0, -1)]
    [InlineData(6, PointerButton.None, 1, 0)]
    [InlineData(7, PointerButton.None, -1, 0)]
    [InlineData(8, PointerButton.Back, 0, 0)]
    [InlineData(9, PointerButton.Forward, 0, 0)]
    [InlineData(10, PointerButton.None, 0, 0)]
    public void Buttons_one_to_nine_are_the_five_buttons_and_the_four_wheel_directions(int button, PointerButton expected, float wheelX, float wheelY)
    {
        Assert.Equal(expected, X11Buttons.ButtonOf(button));
        Assert.Equal(new Vector2(wheelX, wheelY), X11Buttons.WheelStepOf(button));
    }

    [Theory]
    [InlineData(1, new byte[] { 3, 2, 1 }, 3)]
    [InlineData(3, new byte[] { 3, 2, 1 }, 1)]
    [InlineData(2, new byte[] { 1, 0, 3 }, 0)]
    [InlineData(8, new byte[] { 3, 2, 1 }, 8)]
    public void A_raw_button_goes_through_the_pointer_mapping(int physical, byte[] mapping, int expected) =>
        Assert.Equal(expected, X11Buttons.LogicalButton(physical, mapping));
}
