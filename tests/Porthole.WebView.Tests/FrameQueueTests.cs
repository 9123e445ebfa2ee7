/*
 * Submits encoded pictures to a FramePipeline, waits for its background decoding, then takes
 * frames as the display step would. Paint timestamps serve as identities, since all the submitted
 * pictures look alike. The later tests follow the pixel buffers: a taken frame's buffer is handed
 * back by its user, a dropped frame's by the pipeline, and the pool keeps only a limited number of
 * the current size.
 */
namespace Porthole.WebView.Tests;

/// <summary>Decoded frames reach the screen in the page's order, one per frame step, and only a backlog loses its oldest.</summary>
public sealed class FrameQueueTests
{
    // A 1x1 PNG: decoding it takes no time worth speaking of, so the test is about the queues alone.
    private const string Pixel = "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mNk+M9QDwADhgGAWjR9awAAAABJRU5ErkJggg==";

    // An 8x8 JPEG, decoded by libjpeg-turbo into the pipeline's own buffers.
    private const string Jpeg = "/9j/4AAQSkZJRgABAQAAAQABAAD/2wBDAAMCAgMCAgMDAwMEAwMEBQgFBQQEBQoHBwYIDAoMDAsKCwsNDhIQDQ4RDgsLEBYQERMUFRUVDA8XGBYUGBIUFRT/2wBDAQMEBAUEBQkFBQkUDQsNFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBQUFBT/wAARCAAIAAgDAREAAhEBAxEB/8QAFAABAAAAAAAAAAAAAAAAAAAACP/EABQQAQAAAAAAAAAAAAAAAAAAAAD/xAAVAQEBAAAAAAAAAAAAAAAAAAAHCf/EABQRAQAAAAAAAAAAAAAAAAAAAAD/2gAMAwEAAhEDEQA/ADoDFU3/2Q==";

    private static void WaitUntil(Func<bool> condition) =>
        Assert.True(SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(10)), "the decoders did not finish");

    [Fact]
    public void Two_frames_that_land_between_two_steps_are_both_shown_in_order()
    {
        // The callback rethrows, so a decoding error is not silently swallowed.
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

        // Five submitted, two waiting and three dropped account for every frame, so nothing is
        // still being decoded when the taking starts. Frames 1 to 3 are lost; 4 and 5 remain.
        WaitUntil(() => pipeline.WaitingToShow == 2 && pipeline.FramesDropped == 3);
        var shown = new List<double>();
        while (pipeline.TakeNext() is { } frame)
        {
            shown.Add(frame.PaintTimestampSeconds);
        }

        Assert.Equal([4.0, 5.0], shown);
    }

    [Fact]
    public void Frames_after_the_first_are_decoded_into_the_buffers_handed_back_and_dropped_frames_give_theirs_back()
    {
        Assert.True(TurboJpeg.IsAvailable, "libjpeg-turbo is installed with the app");
        using var pipeline = new FramePipeline(1, ex => throw ex);
        // Compares arrays by identity, not content, so a single entry at the end means one array
        // served all twenty frames.
        var buffers = new HashSet<byte[]>(ReferenceEqualityComparer.Instance);
        for (var paint = 1; paint <= 20; paint++)
        {
            pipeline.Submit(Jpeg, paint);
            // Only one frame is in flight at a time. Submitting the next before this buffer is
            // returned would call for a second one and break the count below.
            WaitUntil(() => pipeline.WaitingToShow == 1);
            var frame = pipeline.TakeNext()!;
            Assert.Equal((8, 8), (frame.Width, frame.Height));
            buffers.Add(frame.Pixels);
            pipeline.Buffers.Return(frame.Pixels);
        }

        Assert.Single(buffers);

        // A backlog's oldest frames are dropped: their buffers come back too.
        for (var paint = 21; paint <= 25; paint++)
        {
            pipeline.Submit(Jpeg, paint);
        }

        WaitUntil(() => pipeline.WaitingToShow == 2 && pipeline.FramesDropped >= 3);
        // A range, because a returned buffer may already have been rented again for a later frame,
        // depending on timing.
        Assert.InRange(pipeline.Buffers.Count, 1, FrameBufferPool.MaxKept);
    }

    [Fact]
    public void The_pool_keeps_a_few_buffers_of_the_size_in_use_only()
    {
        var pool = new FrameBufferPool();
        var small = pool.Rent(16);
        pool.Return(small);
        // This check rents the buffer out again, so it has to be returned once more before the
        // next step.
        Assert.Same(small, pool.Rent(16));

        pool.Return(small);
        Assert.NotSame(small, pool.Rent(32)); // a new size: the old buffer is no use
        // Asking for 32 bytes discards the 16-byte buffer instead of keeping it beside the new
        // size.
        Assert.Equal(0, pool.Count);

        for (var i = 0; i < FrameBufferPool.MaxKept + 2; i++)
        {
            // The last rent made 32 the size in use, so only the limit, not the size, turns the
            // two surplus buffers away.
            pool.Return(new byte[32]);
        }

        Assert.Equal(FrameBufferPool.MaxKept, pool.Count);
    }
}
