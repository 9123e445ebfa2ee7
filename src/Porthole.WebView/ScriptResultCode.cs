namespace Porthole.WebView;

/// <summary>How a script evaluated in the page ended.</summary>
public enum ScriptResultCode
{
    /// <summary>The script ran; the data is its result as text.</summary>
    Success,

    /// <summary>The script threw, did not parse, or could not run; the data is the error message.</summary>
    Failure,

    /// <summary>The script did not finish within the view's script timeout; the data says so.</summary>
    TimedOut,
}
