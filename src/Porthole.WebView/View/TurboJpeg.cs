using System.Runtime.InteropServices;

namespace Porthole.WebView;

/// <summary>
/// JPEG decoding through the system's libjpeg-turbo (package libturbojpeg0), several times faster than the
/// managed decoder. One decompressor per thread. When the library cannot be loaded, <see cref="IsAvailable"/>
/// is false and callers decode another way.
/// </summary>
internal static partial class TurboJpeg
{
    private const string Library = "libturbojpeg.so.0";
    private const int PixelFormatRgba = 7;
    private const int FlagFastDct = 2048;

    [ThreadStatic]
    private static nint _handle;

    private static readonly Lazy<bool> _available = new(Probe);

    /// <summary>Whether the library loaded.</summary>
    public static bool IsAvailable => _available.Value;

    /// <summary>Decodes a JPEG to RGBA, rows top to bottom; null when the data is not a JPEG it can read.</summary>
    public static unsafe (byte[] Pixels, int Width, int Height)? DecodeRgba(ReadOnlySpan<byte> jpeg, Func<int, byte[]>? rent = null)
    {
        if (_handle == 0)
        {
            _handle = InitDecompress();
            if (_handle == 0)
            {
                return null;
            }
        }

        fixed (byte* source = jpeg)
        {
            if (DecompressHeader3(_handle, source, (nuint)jpeg.Length, out var width, out var height, out _, out _) != 0 || width <= 0 || height <= 0)
            {
                return null;
            }

            var pixels = rent?.Invoke(width * height * 4) ?? GC.AllocateUninitializedArray<byte>(width * height * 4);
            fixed (byte* target = pixels)
            {
                if (Decompress2(_handle, source, (nuint)jpeg.Length, target, width, width * 4, height, PixelFormatRgba, FlagFastDct) != 0)
                {
                    return null;
                }
            }

            return (pixels, width, height);
        }
    }

    /// <summary>Frees this thread's decompressor, if it made one; call it before a decoding thread ends.</summary>
    public static void ReleaseThreadHandle()
    {
        if (_handle != 0)
        {
            _ = Destroy(_handle);
            _handle = 0;
        }
    }

    private static bool Probe()
    {
        try
        {
            return NativeLibrary.TryLoad(Library, typeof(TurboJpeg).Assembly, DllImportSearchPath.SafeDirectories, out _);
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport(Library, EntryPoint = "tjDestroy")]
    private static partial int Destroy(nint handle);

    [LibraryImport(Library, EntryPoint = "tjInitDecompress")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static partial nint InitDecompress();

    [LibraryImport(Library, EntryPoint = "tjDecompressHeader3")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static unsafe partial int DecompressHeader3(nint handle, byte* jpeg, nuint size, out int width, out int height, out int subsampling, out int colourspace);

    [LibraryImport(Library, EntryPoint = "tjDecompress2")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
    private static unsafe partial int Decompress2(nint handle, byte* jpeg, nuint size, byte* target, int width, int pitch, int height, int pixelFormat, int flags);
}
