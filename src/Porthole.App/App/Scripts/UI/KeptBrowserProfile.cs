using Porthole.WebView;
using Porthole.WebView.Browser;

namespace App;

/// <summary>
/// The page's browser profile in the user's data folder. The app claims it once it holds its instance lock, so only
/// one launch ever uses it; until then, and when the lock could not be taken, the page gets a throwaway profile.
/// </summary>
public sealed class KeptBrowserProfile
{
    /// <summary>The profile folder of this launch's data folder, once claimed; null before.</summary>
    public string? Folder { get; private set; }

    /// <summary>The profile the page's browser starts with: the claimed one when the setting keeps it, else null (throwaway).</summary>
    public string? ForBrowser { get; private set; }

    /// <summary>Claims the profile of <paramref name="dataFolder"/> for this launch, used by the browser as <paramref name="mode"/> says.</summary>
    public void Claim(string dataFolder, BrowserProfileMode mode)
    {
        Folder = BrowserProfile.PathIn(dataFolder);
        ForBrowser = mode == BrowserProfileMode.Kept ? Folder : null;
    }

    /// <summary>Lets go of the profile without removing it (for a launch that ends, or a test).</summary>
    public void Unclaim() => (Folder, ForBrowser) = (null, null);

    /// <summary>
    /// Removes the claimed profile and its copies moved aside (once the browser using it has closed); the page keeps
    /// nothing. Gives what kept it from being removed, or null.
    /// </summary>
    public string? Remove()
    {
        if (Folder is not { } folder)
        {
            return null;
        }

        ForBrowser = null;
        return BrowserProfile.Discard(folder);
    }
}
