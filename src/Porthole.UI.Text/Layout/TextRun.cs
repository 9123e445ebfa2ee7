namespace Porthole.UI.Text;

/// <summary>A piece of text in one style; '\n' inside it starts a new line.</summary>
/// <param name="Text">The characters.</param>
/// <param name="Style">How they are drawn.</param>
public readonly record struct TextRun(string Text, TextStyle Style);
