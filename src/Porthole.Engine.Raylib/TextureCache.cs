using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineTexture = Porthole.Engine.Texture2D;
using RlTexture = Raylib_cs.Texture2D;

namespace Porthole.Engine.Raylib;

/// <summary>
/// GPU copies of engine textures: each uploaded once, uploaded again when its version changes, and unloaded
/// once it has not been drawn for <see cref="IdleFrames"/> frames.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    /// <summary>Frames a texture may go undrawn before its GPU copy is unloaded.</summary>
    public const int IdleFrames = 600;

    private const int SweepInterval = 60;

    private readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineTexture> _idle = [];
    private long _frame;

    /// <summary>The GPU copy of <paramref name="texture"/>, uploading it first if it is missing or stale.</summary>
    public RlTexture Get(EngineTexture texture)
    {
        if (_entries.TryGetValue(texture, out var entry))
        {
            if (entry.Version != texture.Version)
            {
                fixed (byte* pixels = texture.Pixels)
                {
                    UpdateTexture(entry.Texture, pixels);
                }

                entry.Version = texture.Version;
            }

            entry.LastUsed = _frame;
            return entry.Texture;
        }

        var uploaded = PixelTexture.Upload(texture.Pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8);
        _entries[texture] = new Entry { Texture = uploaded, Version = texture.Version, LastUsed = _frame };
        return uploaded;
    }

    /// <summary>Ends a frame; now and then unloads the textures that have been idle too long.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % SweepInterval != 0)
        {
            return;
        }

        foreach (var (texture, entry) in _entries)
        {
            if (_frame - entry.LastUsed > IdleFrames)
            {
                _idle.Add(texture);
            }
        }

        foreach (var texture in _idle)
        {
            UnloadTexture(_entries[texture].Texture);
            _entries.Remove(texture);
        }

        _idle.Clear();
    }

    /// <inheritdoc />
    public void Dispose()
    {
        foreach (var entry in _entries.Values)
        {
            UnloadTexture(entry.Texture);
        }

        _entries.Clear();
    }

    private sealed class Entry
    {
        public RlTexture Texture { get; init; }

        public int Version { get; set; }

        public long LastUsed { get; set; }
    }
}
