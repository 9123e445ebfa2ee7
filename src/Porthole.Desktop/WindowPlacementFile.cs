using System.Text.Json;
using Porthole.Engine.Raylib;

namespace Porthole.Desktop;

/// <summary>
/// Keeps the window's size, place and full-screen state across launches in a small JSON file in the user's state
/// folder. A missing, unreadable or nonsensical file means the default window; saving writes a new file and moves it
/// over the old one, so a crash mid-write leaves the last good one.
/// </summary>
internal static class WindowPlacementFile
{
    /// <summary>The file's name in the state folder.</summary>
    public const string FileName = "window.json";

    private const int MaxSidePixels = 16384;

    private const string TemporarySuffix = ".new";

    private static readonly TimeSpan _leftoverAge = TimeSpan.FromMinutes(1);

    /// <summary>The placement saved in <paramref name="path"/>, or null when there is none that can be used.</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            using var document = JsonDocument.Parse(File.ReadAllText(path));
            var root = document.RootElement;
            var placement = new WindowPlacement(
                root.GetProperty("x").GetInt32(),
                root.GetProperty("y").GetInt32(),
                root.GetProperty("width").GetInt32(),
                root.GetProperty("height").GetInt32(),
                root.TryGetProperty("fullScreen", out var full) && full.ValueKind == JsonValueKind.True);
            return placement.Width is > 0 and <= MaxSidePixels && placement.Height is > 0 and <= MaxSidePixels
                && Math.Abs(placement.X) <= MaxSidePixels && Math.Abs(placement.Y) <= MaxSidePixels
                ? placement
                : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Removes what saves of <paramref name="path"/> that never finished left behind (the process ended between writing
    /// its new file and moving it into place): files of that pattern over a minute old, since a save takes milliseconds.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var prefix = Path.GetFileName(path) + ".";
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder, prefix + "*" + TemporarySuffix))
            {
                var tag = Path.GetFileName(file)[prefix.Length..^TemporarySuffix.Length];
                if (tag.Length == 32 && tag.All(char.IsAsciiHexDigitLower) && DateTime.UtcNow - File.GetLastWriteTimeUtc(file) > _leftoverAge)
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leftovers only take space.
        }
    }

    /// <summary>Writes <paramref name="placement"/> to <paramref name="path"/>; false with the reason when it could not.</summary>
    public static bool TrySave(string path, WindowPlacement placement, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(placement);
        // A name of its own, so two saves in flight never write into one file.
        var temporary = $"{path}.{Guid.NewGuid():N}{TemporarySuffix}";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            File.WriteAllText(
                temporary,
                JsonSerializer.Serialize(new { x = placement.X, y = placement.Y, width = placement.Width, height = placement.Height, fullScreen = placement.FullScreen }));
            File.Move(temporary, path, overwrite: true);
            problem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Nothing more can be done about a folder that refuses both.
            }

            return false;
        }
    }
}
