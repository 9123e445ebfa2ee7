/*
 * Encodes a synthetic picture as JPEG in memory, decodes it with both TurboJpeg and the managed
 * decoder, and compares size and channel values. Input that is no JPEG must give null instead of
 * an exception.
 */
using StbImageSharp;
using StbImageWriteSharp;

namespace Porthole.WebView.Tests;

/// <summary>The fast JPEG path gives the same picture as the managed decoder, and refuses what is not a JPEG.</summary>
public sealed class FrameDecodingTests
{
    [Fact]
    public void The_fast_jpeg_decoder_matches_the_managed_one_and_rejects_other_data()
    {
        Assert.True(TurboJpeg.IsAvailable, "libturbojpeg0 is one of the system packages");
        const int width = 64;
        const int height = 48;
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Left half solid red, right half a green ramp down the rows. The largest green is
                // 47 * 5 = 235, so the cast to byte cannot wrap.
                var i = ((y * width) + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = x < width / 2 ? ((byte)255, (byte)0, (byte)0) : ((byte)0, (byte)(y * 5), (byte)200);
            }
        }

        using var jpeg = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, jpeg, 90);

        var fast = TurboJpeg.DecodeRgba(jpeg.ToArray());
        var managed = ImageResult.FromMemory(jpeg.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);

        Assert.NotNull(fast);
        Assert.Equal((width, height), (fast.Value.Width, fast.Value.Height));
        // Byte subtraction yields an int, so negative differences survive until Abs. Decoders may
        // round differently, hence a tolerance of 12 instead of equality.
        var worst = fast.Value.Pixels.Zip(managed.Data, (a, b) => Math.Abs(a - b)).Max();
        Assert.True(worst <= 12, $"largest channel difference {worst}");
        Assert.Null(TurboJpeg.DecodeRgba("not a jpeg"u8));
    }
}
