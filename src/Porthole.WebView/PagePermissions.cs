namespace Porthole.WebView;

/// <summary>The permissions a page may ask for that reach the user's devices or data; every one is denied unless granted.</summary>
[Flags]
public enum PagePermissions
{
    /// <summary>None of them.</summary>
    None = 0,

    /// <summary>Showing notifications.</summary>
    Notifications = 1,

    /// <summary>Reading where the computer is.</summary>
    Geolocation = 2,

    /// <summary>The camera.</summary>
    Camera = 4,

    /// <summary>The microphone.</summary>
    Microphone = 8,

    /// <summary>Reading the clipboard from the page's scripts.</summary>
    ClipboardRead = 16,
}
