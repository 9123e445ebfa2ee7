namespace App;

/// <summary>How the page's JavaScript dialogs are answered.</summary>
public enum PageDialogMode
{
    /// <summary>Shown as native panels over the page, and answered from there.</summary>
    Native,

    /// <summary>Dismissed at once, each with a log line.</summary>
    Dismiss,
}
