using Raylib_cs;
using static Raylib_cs.Raylib;
using RlTexture = Raylib_cs.Texture2D;

namespace Porthole.Engine.Raylib;

/// <summary>Uploads a block of pixels as a bilinear, edge-clamped texture. Main thread only.</summary>
internal static unsafe class PixelTexture
{
    /// <summary>The uploaded texture; its id is 0 when the upload failed.</summary>
    public static RlTexture Upload(byte[] pixels, int width, int height, PixelFormat format)
    {
        RlTexture texture;
        fixed (byte* data = pixels)
        {
            var image = new Image { Data = data, Width = width, Height = height, Mipmaps = 1, Format = format };
            texture = LoadTextureFromImage(image);
        }

        if (texture.Id != 0)
        {
            SetTextureFilter(texture, TextureFilter.Bilinear);
            SetTextureWrap(texture, TextureWrap.Clamp);
        }

        return texture;
    }
}
