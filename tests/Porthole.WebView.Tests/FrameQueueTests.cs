namespace Porthole.WebView.Tests;

/// <summary>Decoded frames reach the screen in the page's order, one per frame step, and only a backlog loses its oldest.</summary>
public sealed class FrameQueueTests
{
    // A 1x1 PNG: decoding it takes no time worth speaking of, so the test is about the queues alone.
    private const string Pixel = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    private static void WaitUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), "the decoders did not finish");

    [Fact]
    public void Two_frames_that_land_between_two_steps_are_both_shown_in_order()
    {
        using var pipeline = new FramePipeline(1, ex => throw ex);

        pipeline.Submit(Pixel, 1.0);
        pipeline.Submit(Pixel, 2.0);
        WaitUntil(() => pipeline.WaitingToShow == 2);

        Assert.Equal(1.0, pipeline.TakeNext()?.PaintTimestampSeconds);
        Assert.Equal(2.0, pipeline.TakeNext()?.PaintTimestampSeconds);
        Assert.Null(pipeline.TakeNext());
        Assert.Equal(0, pipeline.FramesDropped);
    }

    [Fact]
    public void A_backlog_loses_its_oldest_frames_and_never_the_newest()
    {
        using var pipeline = new FramePipeline(2, ex => throw ex);

        for (var paint = 1; paint <= 5; paint++)
        {
            pipeline.Submit(Pixel, paint);
        }

        WaitUntil(() => pipeline.WaitingToShow == 2 && pipeline.FramesDropped == 3);
        var shown = new List<double>();
        while (pipeline.TakeNext() is { } frame)
        {
            shown.Add(frame.PaintTimestampSeconds);
        }

        Assert.Equal([4.0, 5.0], shown);
    }
}
