using Porthole.Panels;

namespace App;

/// <summary>
/// What the page asks the user in a <see cref="UIPageQuestion"/>: the texts (the page's own shown as plain text),
/// the two answers, and where the answer goes.
/// </summary>
public sealed class UIPageQuestionData : IUIData
{
    /// <summary>The panel's title.</summary>
    public string Title { get; init; } = string.Empty;

    /// <summary>The question itself.</summary>
    public string Message { get; init; } = string.Empty;

    /// <summary>A smaller line under it; empty for none.</summary>
    public string Note { get; init; } = string.Empty;

    /// <summary>Label of the button that answers yes.</summary>
    public string AcceptLabel { get; init; } = string.Empty;

    /// <summary>Label of the button that answers no; null for a question with one answer (Escape then answers yes).</summary>
    public string? CancelLabel { get; init; }

    /// <summary>Gets the answer, once: true for yes, false for no.</summary>
    public Action<bool>? Answered { get; init; }

    /// <summary>Whether the question still stands; once it gives false (the page ended it) the panel closes without an answer.</summary>
    public Func<bool>? IsAsked { get; init; }
}
