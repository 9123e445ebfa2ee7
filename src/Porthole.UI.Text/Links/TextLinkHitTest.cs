using System.Numerics;

namespace Porthole.UI.Text;

/// <summary>Finds the link of a rich text label under a screen point.</summary>
public static class TextLinkHitTest
{
    /// <summary>What <see cref="FindIntersectingLink"/> returns when no link is under the point.</summary>
    public const int NoLink = -1;

    /// <summary>
    /// The index of the link under <paramref name="screenPosition"/> (pixels from the lower-left corner, like
    /// engine input), or <see cref="NoLink"/>. <paramref name="camera"/> is the canvas's event camera: null for
    /// overlay canvases. A link's area is the full line height under each of its glyphs, so the space between two
    /// links belongs to neither.
    /// </summary>
    public static int FindIntersectingLink(RichTextLabel label, Vector2 screenPosition, Camera? camera)
    {
        ArgumentNullException.ThrowIfNull(label);
        var layout = label.GetLayout();
        if (layout.LinkBoxes.Count == 0 || !label.TryScreenToLayoutPoint(screenPosition, camera, out var point))
        {
            return NoLink;
        }

        foreach (var box in layout.LinkBoxes)
        {
            if (box.Rect.Contains(point))
            {
                return box.LinkIndex;
            }
        }

        return NoLink;
    }

    /// <summary>The id of the link under <paramref name="screenPosition"/>, or null when there is none.</summary>
    public static string? FindIntersectingLinkId(RichTextLabel label, Vector2 screenPosition, Camera? camera)
    {
        var index = FindIntersectingLink(label, screenPosition, camera);
        return index == NoLink ? null : label.GetLinkId(index);
    }

    /// <summary>The id of link <paramref name="index"/> of <paramref name="label"/>.</summary>
    public static string GetLinkId(RichTextLabel label, int index)
    {
        ArgumentNullException.ThrowIfNull(label);
        return label.GetLinkId(index);
    }
}
