namespace App;

/// <summary>What becomes of the page's browser profile (its local storage, IndexedDB and cookies) when the app quits.</summary>
public enum BrowserProfileMode
{
    /// <summary>Kept in the user's data folder, so the page finds what it stored at the next launch.</summary>
    Kept,

    /// <summary>A fresh profile every launch, removed when the app quits.</summary>
    Throwaway,
}
