namespace Porthole.UI.Text;

/// <summary>A plain text label: the text exactly as written (no tags), word-wrapped and aligned in its rectangle.</summary>
public sealed class TextLabel : TextGraphic
{
    /// <inheritdoc />
    private protected override bool ParsesTags => false;
}
