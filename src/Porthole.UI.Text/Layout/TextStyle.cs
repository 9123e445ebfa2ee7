using Porthole.Engine;

namespace Porthole.UI.Text;

/// <summary>How a run of text is drawn.</summary>
/// <param name="FontSize">Em size in canvas units.</param>
/// <param name="Bold">Whether the glyphs are emboldened (and advance a little further).</param>
/// <param name="Color">The run's own colour, or null for the label's colour.</param>
/// <param name="LinkIndex">Index of the link the run belongs to, or -1.</param>
public readonly record struct TextStyle(float FontSize, bool Bold = false, Color? Color = null, int LinkIndex = -1);
