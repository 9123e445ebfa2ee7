namespace Porthole.WebView;

/// <summary>
/// A JavaScript dialog the page opened (<c>alert</c>, <c>confirm</c>, <c>prompt</c> or <c>beforeunload</c>). The
/// page's scripts wait until it is answered, once, by <see cref="Accept"/>, <see cref="Cancel"/> or
/// <see cref="Dismiss"/>; the page may also end it itself (by navigating away), after which
/// <see cref="IsOpen"/> is false and answers do nothing. Its texts are the page's own: show them as plain text.
/// </summary>
public sealed class PageDialog
{
    private const int Open = 0;
    private const int Answered = 1;
    private const int Ended = 2;

    private readonly Action<bool, string?> _answer;
    private int _state;

    internal PageDialog(PageDialogKind kind, string message, string defaultPrompt, string url, string frameId, Action<bool, string?> answer)
    {
        Kind = kind;
        Message = message;
        DefaultPrompt = defaultPrompt;
        Url = url;
        FrameId = frameId;
        _answer = answer;
    }

    /// <summary>What the dialog asks.</summary>
    public PageDialogKind Kind { get; }

    /// <summary>The page's message (empty for <see cref="PageDialogKind.BeforeUnload"/>, whose text browsers do not show).</summary>
    public string Message { get; }

    /// <summary>The text a prompt offers as its answer; empty for the other kinds.</summary>
    public string DefaultPrompt { get; }

    /// <summary>The address of the document that opened the dialog.</summary>
    public string Url { get; }

    /// <summary>The scheme, host and port of <see cref="Url"/>, as a browser names who is asking; the address itself when it has none.</summary>
    public string Origin => Uri.TryCreate(Url, UriKind.Absolute, out var uri) && uri.Host.Length > 0 ? uri.GetLeftPart(UriPartial.Authority) : Url;

    /// <summary>Whether the page still waits for an answer.</summary>
    public bool IsOpen => Volatile.Read(ref _state) == Open;

    /// <summary>How it was answered: true for OK (or leave), false for Cancel (or stay), null while open or when the page ended it.</summary>
    public bool? Accepted { get; private set; }

    /// <summary>The text a prompt was answered with, or null.</summary>
    public string? PromptText { get; private set; }

    /// <summary>The frame that opened it.</summary>
    internal string FrameId { get; }

    /// <summary>
    /// Answers OK (for <see cref="PageDialogKind.BeforeUnload"/>: leave the page); a prompt gets
    /// <paramref name="promptText"/>, or its default text when that is null.
    /// </summary>
    public void Accept(string? promptText = null) => Answer(true, Kind == PageDialogKind.Prompt ? promptText ?? DefaultPrompt : null);

    /// <summary>Answers Cancel (for <see cref="PageDialogKind.BeforeUnload"/>: stay on the page); a prompt gets null.</summary>
    public void Cancel() => Answer(false, null);

    /// <summary>
    /// Answers as a dialog nobody saw is answered: an alert is acknowledged, a confirm or a prompt is cancelled,
    /// and a page asking to be kept is left, so that whatever navigation was asked for goes ahead.
    /// </summary>
    public void Dismiss()
    {
        if (Kind is PageDialogKind.Alert or PageDialogKind.BeforeUnload)
        {
            Accept();
        }
        else
        {
            Cancel();
        }
    }

    /// <summary>The page or the browser closed the dialog without an answer from here.</summary>
    internal void End() => Interlocked.CompareExchange(ref _state, Ended, Open);

    private void Answer(bool accept, string? promptText)
    {
        if (Interlocked.CompareExchange(ref _state, Answered, Open) != Open)
        {
            return;
        }

        Accepted = accept;
        PromptText = promptText;
        _answer(accept, promptText);
    }
}
