using Porthole.Engine;
using Porthole.Resources;
using StbImageWriteSharp;

namespace Porthole.Panels.Tests;

/// <summary>A temporary assets folder that the tests fill with small files; ResKit is pointed at it.</summary>
public sealed class AssetFolder : IDisposable
{
    public AssetFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "porthole-assets-" + Guid.NewGuid().ToString("N"), "Assets");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Writes a text file at <paramref name="relativePath"/> and returns its full path.</summary>
    public string Write(string relativePath, string text)
    {
        var full = Full(relativePath);
        File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Writes raw bytes at <paramref name="relativePath"/> and returns its full path.</summary>
    public string WriteBytes(string relativePath, byte[] bytes)
    {
        var full = Full(relativePath);
        File.WriteAllBytes(full, bytes);
        return full;
    }

    /// <summary>Writes a PNG whose pixel (x, y from the top-left) has the colour <paramref name="pixel"/> returns.</summary>
    public string WritePng(string relativePath, int width, int height, Func<int, int, Color> pixel)
    {
        var data = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b, a) = pixel(x, y).ToBytes();
                var i = ((y * width) + x) * 4;
                data[i] = r;
                data[i + 1] = g;
                data[i + 2] = b;
                data[i + 3] = a;
            }
        }

        var full = Full(relativePath);
        using var stream = File.Create(full);
        new ImageWriter().WritePng(data, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return full;
    }

    /// <summary>Writes a one-colour PNG.</summary>
    public string WritePng(string relativePath, int width, int height) => WritePng(relativePath, width, height, static (_, _) => Color.White);

    /// <summary>Points ResKit at this folder and indexes it.</summary>
    public void Init() => ResKit.Init(Path);

    public void Dispose()
    {
        try
        {
            Directory.Delete(System.IO.Path.GetDirectoryName(Path)!, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string Full(string relativePath)
    {
        var full = System.IO.Path.Combine(Path, relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        return full;
    }
}
