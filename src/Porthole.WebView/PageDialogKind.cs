namespace Porthole.WebView;

/// <summary>What a page's JavaScript dialog asks.</summary>
public enum PageDialogKind
{
    /// <summary><c>alert()</c>: a message with one answer.</summary>
    Alert,

    /// <summary><c>confirm()</c>: OK or Cancel.</summary>
    Confirm,

    /// <summary><c>prompt()</c>: a line of text, or Cancel.</summary>
    Prompt,

    /// <summary>The page's <c>beforeunload</c> handler asks whether to leave it.</summary>
    BeforeUnload,
}
