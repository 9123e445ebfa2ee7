using System.Numerics;
using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>
/// A text label with tags (see <see cref="RichTextParser"/>): bold, colour, size, links and line breaks, all
/// inside the word-wrapped, aligned layout of its rectangle. Links are counted in the order their tags open;
/// <see cref="TextLinkHitTest"/> finds the one under a screen point. Inside a <see cref="FocusScope"/> each link
/// takes the keyboard focus in turn, its ring going around its boxes, and Enter or Space on it raises
/// <see cref="LinkActivated"/>.
/// </summary>
public sealed class RichTextLabel : TextGraphic, IFocusable, ICursorSource
{
    /// <summary>The pointing hand over a link; nothing said elsewhere.</summary>
    public CursorShape? CursorAt(System.Numerics.Vector2 screenPoint)
    {
        var canvas = Canvas.Of(Transform);
        var camera = canvas is null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
        return TextLinkHitTest.FindIntersectingLink(this, screenPoint, camera) != TextLinkHitTest.NoLink ? CursorShape.Hand : null;
    }

    /// <summary>Raised with a link's id when the link is activated: from the keyboard, or through <see cref="ActivateLink"/>.</summary>
    public event Action<string>? LinkActivated;

    /// <summary>Whether tags are parsed; off shows the text as it is.</summary>
    public bool RichText { get; set; } = true;

    /// <summary>Number of links in the text.</summary>
    public int LinkCount => LinkIds.Count;

    /// <inheritdoc />
    int IFocusable.FocusPartCount => LinkCount;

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

    /// <summary>Raises <see cref="LinkActivated"/> with the id of link <paramref name="index"/>, as a pointer handler may do for a clicked link.</summary>
    public void ActivateLink(int index)
    {
        var id = GetLinkId(index);
        LinkActivated?.Invoke(id);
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
                boxes.Add(ToLocal(box, rect));
            }
        }

        return boxes;
    }

    /// <inheritdoc />
    void IFocusable.GetFocusBoxes(int part, List<FocusBox> boxes)
    {
        ArgumentNullException.ThrowIfNull(boxes);
        var rect = RectTransform.Rect;
        foreach (var box in GetLayout().LinkBoxes)
        {
            if (box.LinkIndex != part)
            {
                continue;
            }

            // The screen bounds of the box's corners, which stay a rectangle under any canvas.
            var local = ToLocal(box, rect);
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var corner = 0; corner < 4; corner++)
            {
                var point = new Vector3(
                    corner is 0 or 1 ? local.X : local.X + local.Width,
                    corner is 0 or 3 ? local.Y : local.Y + local.Height,
                    0);
                var screen = RectTransformUtility.WorldToScreenPoint(Transform, Transform.TransformPoint(point));
                min = Vector2.Min(min, screen);
                max = Vector2.Max(max, screen);
            }

            boxes.Add(new FocusBox(LayoutRect.FromMinMax(min, max), 0));
        }
    }

    /// <inheritdoc />
    void IFocusable.ActivateFocusPart(int part) => ActivateLink(part);

    private static LayoutRect ToLocal(TextLinkBox box, LayoutRect rect) =>
        box.Rect with { X = box.Rect.X + rect.X, Y = box.Rect.Y + rect.Y + rect.Height };
}
