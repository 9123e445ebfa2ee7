using System.Globalization;
using Porthole.Engine.Raylib;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>The server's autorepeat against real presses, fed the way the X connection delivers them.</summary>
public sealed class X11KeyRepeatsTests
{
    // In: P press, R release, r release with a press of the same key at the same time right after, F focus lost.
    // Out: what is delivered, P+ for a press marked repeated.
    [Theory]
    [InlineData("P38 R38 P38 R38", "P38 R38 P38 R38")]

    // Detectable autorepeat: presses only while held.
    [InlineData("P38 P38 P38 R38", "P38 P38+ P38+ R38")]

    // Without it, the server pairs each repeated press with a release.
    [InlineData("P38 r38 P38 r38 P38 R38", "P38 P38+ P38+ R38")]

    // xdotool with Raylib's window focused: a same-time release of each key while it is up, then its press.
    [InlineData("r37 P37 r38 P38 R37 R38", "P37 P38 R37 R38")]

    // Another key held meanwhile; the release of a key pressed before the window had the focus.
    [InlineData("P50 P38 P38 R38 R50", "P50 P38 P38+ R38 R50")]
    [InlineData("R24", "R24")]

    // A key let go while another window had the focus.
    [InlineData("P38 F P38 R38", "P38 P38 R38")]
    public void A_press_of_a_held_key_repeats_it_and_a_release_paired_with_a_press_is_dropped(string input, string expected)
    {
        var repeats = new X11KeyRepeats();
        var delivered = new List<string>();
        foreach (var step in input.Split(' '))
        {
            if (step == "F")
            {
                repeats.ForgetHeld();
                continue;
            }

            var keycode = byte.Parse(step.AsSpan(1), CultureInfo.InvariantCulture);
            if (step[0] == 'P')
            {
                delivered.Add(repeats.TakePress(keycode) ? $"P{keycode}+" : $"P{keycode}");
            }
            else if (repeats.TakeRelease(keycode, pressFollows: step[0] == 'r'))
            {
                delivered.Add($"R{keycode}");
            }
        }

        Assert.Equal(expected, string.Join(' ', delivered));
    }
}
