/*
 * Checks how input snapshots become the pointer, touch and key state that a frame sees. The first
 * tests call Apply directly, one call standing for one frame, while the later ones set the
 * headless backend's input and let PollEvents pass it to the engine. Pressed and released are
 * edges between successive frames, so the order and number of calls matter.
 */
using System.Numerics;

namespace Porthole.Engine.Tests;

public sealed class EngineInputTests
{
    private readonly EngineInput _input = new GameEngine(new ManualClock()).Input;

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Multi_touch_off_tracks_only_the_first_touch(bool multiTouch, int expectedTouches)
    {
        _input.MultiTouchEnabled = multiTouch;
        // The mouse is placed far from both touches, so the pointer position below shows that a
        // touch wins over the mouse.
        var snapshot = new InputSnapshot { MousePosition = new Vector2(500, 500) };
        snapshot.Touches.AddRange([new Vector2(10, 20), new Vector2(30, 40)]);

        _input.Apply(snapshot);

        Assert.Equal(expectedTouches, _input.Touches.Count);
        Assert.Equal(new Vector2(10, 20), _input.Touches[0]);
        Assert.Equal(new Vector2(10, 20), _input.PointerPosition);
        // The snapshot never sets MouseDown, so the touch alone must count as holding the pointer.
        Assert.True(_input.IsPointerDown);
    }

    // One character per frame: '.' nothing held, 'm' mouse button held, 't' a touch held, 'b' both.
    // Pressed is the frame where holding starts, released the frame where it stops.
    [Theory]
    [InlineData("..mm..", "..P...", "....R.")]
    [InlineData("m.m", "P.P", ".R.")]
    [InlineData(".tt.", ".P..", "...R")]
    [InlineData("mtbm.", "P....", "....R")]
    public void Pointer_pressed_and_released_fire_once_on_each_edge(string held, string pressed, string released)
    {
        // One snapshot is reused for the whole sequence, which is why the touches are cleared in
        // each frame before one may be added.
        var snapshot = new InputSnapshot();
        var seenPressed = "";
        var seenReleased = "";
        foreach (var frame in held)
        {
            snapshot.MouseDown = frame is 'm' or 'b';
            snapshot.Touches.Clear();
            if (frame is 't' or 'b')
            {
                snapshot.Touches.Add(new Vector2(5, 5));
            }

            _input.Apply(snapshot);
            // Mouse and touch count as one hold. In "mtbm." the holder changes from mouse to touch
            // to both and back without a gap, so there is one press in frame 0 and one release in
            // frame 4.
            seenPressed += _input.WasPointerPressedThisFrame ? 'P' : '.';
            seenReleased += _input.WasPointerReleasedThisFrame ? 'R' : '.';
            Assert.Equal(frame != '.', _input.IsPointerDown);
        }

        Assert.Equal((pressed, released), (seenPressed, seenReleased));
    }

    [Fact]
    public void Per_frame_input_lasts_one_frame_through_the_headless_backend()
    {
        var backend = new HeadlessBackend();
        var engine = new GameEngine(backend.Clock);
        backend.Input.KeysPressed.Add(Key.Escape);
        backend.Input.TypedText = "hi";
        backend.Input.MousePosition = new Vector2(3, 4);

        backend.PollEvents(engine);
        Assert.True(engine.Input.WasKeyPressedThisFrame(Key.Escape));
        Assert.Equal("hi", engine.Input.TypedText);

        // Nothing is reset between the polls, so the empty key and text state shows that the
        // backend dropped them after the first one. The mouse position is lasting state and stays
        // at (3, 4).
        backend.PollEvents(engine);
        Assert.False(engine.Input.WasKeyPressedThisFrame(Key.Escape));
        Assert.Equal("", engine.Input.TypedText);
        Assert.Equal(new Vector2(3, 4), engine.Input.PointerPosition);
    }

    [Fact]
    public void Shift_is_held_state_that_lasts_until_released()
    {
        var backend = new HeadlessBackend();
        var engine = new GameEngine(backend.Clock);
        backend.Input.ShiftDown = true;

        // Two polls are needed: after one alone, held state would look the same as input that
        // lasts a single frame.
        backend.PollEvents(engine);
        backend.PollEvents(engine);
        Assert.True(engine.Input.IsShiftDown);

        backend.Input.ShiftDown = false;
        backend.PollEvents(engine);
        Assert.False(engine.Input.IsShiftDown);
    }
}
