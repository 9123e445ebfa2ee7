using System.Globalization;
using Porthole.Engine.Raylib;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>The keys held, fed the way the X connection delivers them: autorepeat, presses the input method took, focus lost.</summary>
public sealed class X11HeldKeysTests
{
    // In: P press, R release, r release with a press of the same key at the same time right after, T press the
    // input method took, C text it commits, F focus lost. Each press goes out as the key numbered like its keycode.
    // Out: what is delivered, P+ for a press marked repeated, R38=38 for a release paired with the press of key 38,
    // R24? for a release with no press, C for committed text with no key, F[..] for the keys let go when the focus went.
    [Theory]
    [InlineData("P38 R38 P38 R38", "P38 R38=38 P38 R38=38")]

    // Detectable autorepeat: presses only while held.
    [InlineData("P38 P38 P38 R38", "P38 P38+ P38+ R38=38")]

    // Without it, the server pairs each repeated press with a release.
    [InlineData("P38 r38 P38 r38 P38 R38", "P38 P38+ P38+ R38=38")]

    // xdotool with Raylib's window focused: a same-time release of each key while it is up, then its press.
    [InlineData("r37 P37 r38 P38 R37 R38", "P37 P38 R37=37 R38=38")]

    // Another key held meanwhile; the release of a key pressed before the window had the focus.
    [InlineData("P50 P38 P38 R38 R50", "P50 P38 P38+ R38=38 R50=50")]
    [InlineData("R24", "R24?")]

    // Focus lost with keys held: each is let go once, and its release elsewhere never comes.
    [InlineData("P37 P50 P38 R38 F P38 R38", "P37 P50 P38 R38=38 F[37,50] P38 R38=38")]
    [InlineData("P37 F R37", "P37 F[37] R37?")]
    [InlineData("F", "F[]")]

    // A dead key and a Compose sequence: the presses the method took go out with neither press nor release, but
    // the key that ends the sequence goes out with what it commits.
    [InlineData("T48 R48 P26 R26", "P26 R26=26")]
    [InlineData("T48 R48 T26 C R26", "P26 R26=26")]
    [InlineData("T135 R135 T48 R48 T26 C R26", "P26 R26=26")]
    [InlineData("T135 T48 R48 R135 T26 C R26", "P26 R26=26")]

    // Text committed once its key is up, or twice for one key, has no key.
    [InlineData("T65 R65 C", "C")]
    [InlineData("T26 C C R26", "P26 C R26=26")]
    [InlineData("T26 F C R26", "F[] C R26?")]
    [InlineData("C", "C")]

    // The method took a press of a key already held (a repeat): the key's release still goes out, and only once.
    [InlineData("P38 T38 R38 R38", "P38 R38=38 R38?")]

    // What the method took is forgotten with the focus, and by a later press it let through.
    [InlineData("T48 F R48", "F[] R48?")]
    [InlineData("T48 P48 R48 R48", "P48 R48=48 R48?")]
    public void Presses_and_releases_pair_up_repeats_are_told_and_focus_loss_lets_go_of_every_key(string input, string expected)
    {
        var held = new X11HeldKeys();
        var delivered = new List<string>();
        foreach (var step in input.Split(' '))
        {
            if (step == "F")
            {
                delivered.Add($"F[{string.Join(',', held.ReleaseAll().Select(k => (int)k))}]");
                continue;
            }

            var keycode = step == "C" ? (byte)0 : byte.Parse(step.AsSpan(1), CultureInfo.InvariantCulture);
            switch (step[0])
            {
                case 'P':
                    delivered.Add(held.TakePress(keycode, (Key)keycode) ? $"P{keycode}+" : $"P{keycode}");
                    break;
                case 'T':
                    held.TakenByInputMethod(keycode);
                    break;
                case 'C':
                    var committed = held.TakeCommitted();
                    delivered.Add(committed == 0 ? "C" : held.TakePress(committed, (Key)committed) ? $"P{committed}+" : $"P{committed}");
                    break;
                default:
                    if (held.TakeRelease(keycode, pressFollows: step[0] == 'r', out var pressedAs))
                    {
                        delivered.Add(pressedAs is { } key ? $"R{keycode}={(int)key}" : $"R{keycode}?");
                    }

                    break;
            }
        }

        Assert.Equal(expected, string.Join(' ', delivered));
    }
}
