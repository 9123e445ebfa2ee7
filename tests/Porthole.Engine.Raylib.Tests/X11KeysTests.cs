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

    // the keycode's place, plain level, shifted level, what the event produced, the engine key.
    public static TheoryData<Key, uint, uint, uint, Key> Keys => new()
    {
        // The place names the key, whatever the layout puts there: Cyrillic ef and es on A and C, AZERTY's a on Q.
        { Key.A, 0x6c6, 0x6e6, 0x6c6, Key.A },
        { Key.C, 0x6d3, 0x6f3, 0x6d3, Key.C },
        { Key.Q, 'a', 'A', 'a', Key.Q },
        { Key.Digit1, '&', '1', '&', Key.Digit1 },

        // Keycodes with no known name (spare ones a layout or a tool binds) follow their symbols.
        { Key.None, 'a', 'A', 'a', Key.A },
        { Key.None, 'z', 'Z', 'Z', Key.Z },
        { Key.None, '1', '!', '!', Key.Digit1 },
        { Key.None, '0', ')', '0', Key.Digit0 },

        // AZERTY's digit row: the digit is on the shifted level.
        { Key.None, '&', '1', '&', Key.Digit1 },
        { Key.None, 0xffbe, 0, 0xffbe, Key.F1 },
        { Key.None, 0xffbf, 0, 0xffbf, Key.F2 },
        { Key.None, 0xffc7, 0, 0xffc7, Key.F10 },
        { Key.None, 0xffc8, 0, 0xffc8, Key.F11 },
        { Key.None, 0xffc9, 0, 0xffc9, Key.F12 },
        { Key.None, 0xff09, 0xfe20, 0xfe20, Key.Tab },
        { Key.None, 0xff0d, 0, 0xff0d, Key.Enter },
        { Key.None, 0xff8d, 0, 0xff8d, Key.Enter },
        { Key.None, 0xffff, 0, 0xffff, Key.Delete },
        { Key.None, 0xff55, 0, 0xff55, Key.PageUp },
        { Key.None, 0xff67, 0, 0xff67, Key.ContextMenu },
        { Key.None, '`', '~', '`', Key.Backquote },
        { Key.None, '\'', '"', '"', Key.Quote },
        { Key.None, '<', '>', '<', Key.IntlBackslash },
        { Key.None, 0xffe2, 0, 0xffe2, Key.ShiftRight },
        { Key.None, 0xffe9, 0xffe7, 0xffe7, Key.AltLeft },
        { Key.None, 0xffeb, 0, 0xffeb, Key.MetaLeft },
        { Key.None, 0xfe03, 0, 0xfe03, Key.AltRight },

        // Keypad keys follow Num Lock: KP_7 types a digit and is no navigation key, KP_Home is Home.
        { Key.None, 0xff95, 0xffb7, 0xffb7, Key.None },
        { Key.None, 0xff95, 0xffb7, 0xff95, Key.Home },
        { Key.None, 0xff9f, 0xffae, 0xff9f, Key.Delete },

        // A key bound to a character no key is named for.
        { Key.None, 0x0100_65e5, 0, 0x0100_65e5, Key.None },
        { Key.None, 0xe9, 0xc9, 0xc9, Key.None },
    };

    // an XKB key name, the engine key at that place.
    public static TheoryData<string, Key> Names => new()
    {
        { "AC01", Key.A },
        { "AC09", Key.L },
        { "AD01", Key.Q },
        { "AD10", Key.P },
        { "AB03", Key.C },
        { "AB07", Key.M },
        { "AE01", Key.Digit1 },
        { "AE09", Key.Digit9 },
        { "AE10", Key.Digit0 },
        { "AE11", Key.Minus },
        { "AD11", Key.BracketLeft },
        { "AC10", Key.Semicolon },
        { "AC12", Key.Backslash },
        { "AB10", Key.Slash },
        { "FK01", Key.F1 },
        { "FK02", Key.F2 },
        { "FK10", Key.F10 },
        { "FK11", Key.F11 },
        { "FK12", Key.F12 },
        { "SPCE", Key.Space },
        { "RTRN", Key.Enter },
        { "ESC", Key.Escape },
        { "LWIN", Key.MetaLeft },
        { "RMTA", Key.MetaRight },
        { "MENU", Key.ContextMenu },

        // Past the end of a row, the keys F13 and up, the keypad and the Japanese keys are no engine key.
        { "AC13", Key.None },
        { "AD13", Key.None },
        { "AB11", Key.None },
        { "FK13", Key.None },
        { "FK00", Key.None },
        { "KP7", Key.None },
        { "KPEN", Key.None },
        { "I203", Key.None },
        { "", Key.None },
    };

    // what the input method says the key types, the X mask, the text.
    public static TheoryData<string, uint, string> Typed => new()
    {
        { "é", 0, "é" },
        { "É", Shift, "É" },
        { "日本", 0, "日本" },
        { "😀", 0, "😀" },
        { "\r", 0, "" },
        { "\t", Shift, "" },
        { "\u0001", Control, "" },
        { "\u007f", 0, "" },
        { "a", Control, "" },
        { "x", Alt, "" },
        { "y", Super, "y" },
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
    public void A_key_is_its_place_or_else_its_plain_level_or_what_the_keypad_produced(Key physical, uint plain, uint shifted, uint produced, Key expected) =>
        Assert.Equal(expected, X11Keys.KeyOf(physical, plain, shifted, produced));

    [Theory]
    [MemberData(nameof(Names))]
    public void An_xkb_key_name_is_the_key_at_that_place_on_a_us_layout(string name, Key expected) =>
        Assert.Equal(expected, X11Keys.KeyOfName(name));

    [Theory]
    [MemberData(nameof(Typed))]
    public void What_an_input_method_types_goes_out_without_control_characters_or_with_control_or_alt(string typed, uint state, string expected) =>
        Assert.Equal(expected, X11Keys.TextOfTyped(typed, state));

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
