/*
 * Checks the view's show and hide transitions by moving a manual clock and reading the draw
 * commands that result. The constructor puts a view the size of the screen on a canvas and hands
 * it a frame directly, so there is something to draw without a page. Step advances time and runs
 * the engine, while Textures builds a draw list. The two are separate on purpose: the on-screen
 * notification depends on a draw happening between steps.
 */
using Porthole.UI;

namespace Porthole.WebView.Tests;

/// <summary>Showing and hiding the view on a manual clock, with a frame put in place by hand (no browser).</summary>
public sealed class ShowTransitionTests
{
    private const float Width = 400;
    private const float Height = 300;

    private readonly ManualClock _clock = new();
    private readonly GameEngine _engine;
    private readonly WebView _view;

    public ShowTransitionTests()
    {
        _engine = new GameEngine(_clock);
        _engine.Screen.SetMetrics((int)Width, (int)Height, 96);
        var canvas = new GameObject(_engine, "Canvas", typeof(RectTransform), typeof(Canvas));
        var viewObject = new GameObject(_engine, "Web view", typeof(RectTransform), typeof(WebView));
        viewObject.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        var rect = viewObject.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(Width, Height);
        _view = viewObject.GetComponent<WebView>()!;
        // 4 x 4 pixels at four bytes each, 64 bytes in all.
        _view.ShowFrame(new DecodedFrame(new byte[4 * 4 * 4], 4, 4, 1, 0, 0, 0));
        Step(0);
    }

    /// <summary>
    /// Offsets are half the view's size, 200 across or 150 down. Top is negative and Bottom
    /// positive, since Y grows downward in the draw commands. Alpha is 0.5 only in rows that fade.
    /// </summary>
    public static TheoryData<bool, ShowEdge, float, float, float> Halfway => new()
    {
        // fade, edge, x and y at the halfway point, alpha there
        { true, ShowEdge.None, 0, 0, 0.5f },
        { false, ShowEdge.Left, -Width / 2, 0, 1 },
        { false, ShowEdge.Right, Width / 2, 0, 1 },
        { false, ShowEdge.Top, 0, -Height / 2, 1 },
        { true, ShowEdge.Bottom, 0, Height / 2, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Halfway))]
    public void A_transition_is_halfway_at_half_its_duration_and_complete_once_at_the_end(bool fade, ShowEdge edge, float x, float y, float alpha)
    {
        var completed = 0;
        // The view already holds a frame, so this shows that nothing is drawn before Show.
        Assert.Empty(Textures());

        // The steps reach 0.2 s (halfway), 0.3 s (not yet complete), 0.45 s (past the end) and 0.6
        // s, the last to catch a completion that fires twice.
        _view.Show(fade, edge, 0.4f, () => completed++);
        Step(0.2);
        var halfway = Assert.Single(Textures());
        Step(0.1);
        var before = completed;
        Step(0.15);
        Step(0.15);

        Assert.Equal((x, y, alpha), (halfway.X, halfway.Y, halfway.Color.A), new ApproximateComparer());
        Assert.Equal(0, before);
        Assert.Equal(1, completed);
        Assert.Equal((0f, 0f, 1f), (Textures()[0].X, Textures()[0].Y, Textures()[0].Color.A));
    }

    [Fact]
    public void Hide_stops_drawing_at_once_and_drops_a_pending_completion()
    {
        var completed = 0;
        _view.Show(fade: true, ShowEdge.None, 1, () => completed++);
        Step(0.5);

        _view.Hide();
        // Brings the time since Show to 1.5 s, past the 1 s fade, so a completion that was still
        // pending would have fired.
        Step(1);

        Assert.Empty(Textures());
        Assert.False(_view.IsShown);
        Assert.Equal(0, completed);
    }

    [Fact]
    public void The_page_is_said_on_screen_once_in_the_step_after_its_first_frame_is_drawn_and_again_after_each_show()
    {
        var told = 0;
        _view.PageOnScreen += _ => told++;

        _view.Show(false, ShowEdge.None, 0.4f);
        Step(0.1);
        Assert.Equal(0, told); // shown, but no frame of it drawn yet

        // This call does the drawing the notification waits for, so it is more than an assertion;
        // without it the next step would tell nothing.
        Assert.Single(Textures());
        Step(0.1);
        Assert.Equal(1, told);

        Textures();
        Step(0.1);
        Assert.Equal(1, told);

        _view.Hide();
        // A duration of zero still needs a draw and then a step before the page is said to be on
        // screen.
        _view.Show(false, ShowEdge.None, 0);
        Textures();
        Step(0.1);
        Assert.Equal(2, told);
    }

    private void Step(double seconds)
    {
        // The clock moves first so that the step sees the new time.
        _clock.Advance(seconds);
        _engine.Step();
    }

    private List<DrawCommand> Textures()
    {
        var list = new DrawList();
        SceneRenderer.BuildDrawList(_engine, list);
        return [.. list.Commands.Where(c => c.Kind == DrawCommandKind.Texture)];
    }

    private sealed class ApproximateComparer : IEqualityComparer<(float, float, float)>
    {
        /// <summary>
        /// Allows under half a pixel of position and under 0.01 of alpha, for rounding in the float
        /// arithmetic.
        /// </summary>
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 0.5f && Math.Abs(a.Item2 - b.Item2) < 0.5f && Math.Abs(a.Item3 - b.Item3) < 0.01f;

        /// <summary>
        /// Two values can be equal here without being identical, so only a constant hash keeps
        /// equal values on equal hashes.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
