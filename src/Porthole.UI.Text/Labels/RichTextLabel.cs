using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>
/// A text label with tags (see <see cref="RichTextParser"/>): bold, colour, size, links and line breaks, all
/// inside the word-wrapped, aligned layout of its rectangle. Links are counted in the order their tags open;
/// <see cref="TextLinkHitTest"/> finds the one under a screen point.
/// </summary>
public sealed class RichTextLabel : TextGraphic
{
    /// <summary>Whether tags are parsed; off shows the text as it is.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Number of links in the text.</summary>
    public int LinkCount => LinkIds.Count;

    /// <inheritdoc />
    private protected override bool ParsesTags => RichText;

    /// <summary>The id of link <paramref name="index"/> (the value of its tag).</summary>
    public string GetLinkId(int index)
    {
        var ids = LinkIds;
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, ids.Count);
        return ids[index];
    }

    /// <summary>
    /// The boxes of link <paramref name="index"/>, one per line it is on, in the label's local space (the space of
    /// <see cref="RectTransform.Rect"/>: canvas units from the pivot, y up).
    /// </summary>
    public IReadOnlyList<LayoutRect> GetLinkBoxes(int index)
    {
        var boxes = new List<LayoutRect>();
        var rect = RectTransform.Rect;
        foreach (var box in GetLayout().LinkBoxes)
        {
            if (box.LinkIndex == index)
            {
                boxes.Add(box.Rect with { X = box.Rect.X + rect.X, Y = box.Rect.Y + rect.Y + rect.Height });
            }
        }

        return boxes;
    }
}
