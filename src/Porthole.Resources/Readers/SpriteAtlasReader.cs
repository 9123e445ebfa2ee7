/*
 * Turns a JSON sprite index and the image it names into one SpriteAtlas. ReadAsset checks the
 * index and collects the rectangles through ReadRect, then finds the image, has PngDecoder decode
 * it and builds the atlas. The image is touched only after the whole index has passed, so a
 * malformed entry is reported before any pixels are decoded.
 */
using System.Text.Json;
using Porthole.Engine;

namespace Porthole.Resources;

/// <summary>
/// Reads "&lt;name&gt;.atlas.json" indexes: <c>{"image": "file.png", "sprites": {"spriteName": [x, y, w, h], ...}}</c>,
/// with the image path relative to the index and x, y from the image's top-left corner.
/// </summary>
public sealed class SpriteAtlasReader : AssetReader<SpriteAtlas>
{
    private static readonly JsonDocumentOptions _options = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>Creates the reader.</summary>
    public SpriteAtlasReader()
        : base("sprite atlas", ".atlas.json")
    {
    }

    /// <inheritdoc />
    protected override SpriteAtlas ReadAsset(string name, string path)
    {
        string imageName;
        // A list keeps the index's order and hands repeated sprite names on to the SpriteAtlas
        // constructor instead of merging them here.
        var rects = new List<KeyValuePair<string, LayoutRect>>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), _options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new AssetLoadException(path, "a sprite atlas index must be a JSON object with \"image\" and \"sprites\".");
            }

            if (!root.TryGetProperty("image", out var image) || image.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(image.GetString()))
            {
                throw new AssetLoadException(path, "the sprite atlas index needs \"image\": the image file's name.");
            }

            imageName = image.GetString()!;
            if (!root.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Object)
            {
                throw new AssetLoadException(path, "the sprite atlas index needs \"sprites\": an object of name → [x, y, w, h].");
            }

            foreach (var sprite in sprites.EnumerateObject())
            {
                rects.Add(new(sprite.Name, ReadRect(path, sprite)));
            }
        }
        catch (JsonException ex)
        {
            throw new AssetLoadException(path, $"the sprite atlas index is not valid JSON ({ex.Message}).", ex);
        }
        catch (IOException ex)
        {
            throw new AssetLoadException(path, $"cannot be read ({ex.Message}).", ex);
        }

        // Resolved against the index's folder, not the working directory: "/a/ui.atlas.json" with
        // "img/ui.png" gives "/a/img/ui.png".
        var imagePath = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path) ?? ".", imageName));
        if (!File.Exists(imagePath))
        {
            throw new AssetLoadException(path, $"the atlas image '{imageName}' is missing (looked for {imagePath}).");
        }

        // The texture is named after the image file, while the atlas keeps the asset name.
        var texture = PngDecoder.Decode(Path.GetFileNameWithoutExtension(imagePath), imagePath);
        try
        {
            return new SpriteAtlas(name, texture, rects);
        }
        catch (ArgumentException ex)
        {
            // An ArgumentException from building the atlas is reported against the index file, not
            // the image.
            throw new AssetLoadException(path, ex.Message, ex);
        }
    }

    private static LayoutRect ReadRect(string path, JsonProperty sprite)
    {
        var value = sprite.Value;
        // The length check comes first because the buffer below has exactly four slots.
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4)
        {
            Span<float> v = stackalloc float[4];
            var i = 0;
            foreach (var item in value.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number)
                {
                    // Leaves i below 4, so the entry falls through to the error: [0, 0, "16", 16]
                    // stops with i at 2.
                    break;
                }

                v[i++] = item.GetSingle();
            }

            if (i == 4)
            {
                return new LayoutRect(v[0], v[1], v[2], v[3]);
            }
        }

        throw new AssetLoadException(path, $"sprite '{sprite.Name}' needs [x, y, w, h] as four numbers, got {value.GetRawText()}.");
    }
}
