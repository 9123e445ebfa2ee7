namespace Porthole.WebView.Page;

/// <summary>What a key combination asks of the clipboard in the page.</summary>
internal enum PageClipboardAction
{
    /// <summary>Nothing: the key goes to the page as it is.</summary>
    None,

    /// <summary>Copy (or cut) the page's selection to the system clipboard.</summary>
    Copy,

    /// <summary>Paste the system clipboard's text into the page.</summary>
    Paste,
}
