namespace AppModule.Advertising;

/// <summary>Where an ad kind's ad is: the states the advertising trace reports the changes of.</summary>
public enum AdvertisingState
{
    /// <summary>No ad is loaded and none is loading.</summary>
    NotLoaded,

    /// <summary>An ad is on its way.</summary>
    Loading,

    /// <summary>An ad is loaded and can be shown.</summary>
    Loaded,

    /// <summary>The last load failed; the manager loads again later.</summary>
    LoadFailed,

    /// <summary>An ad is on screen.</summary>
    Showing,

    /// <summary>The last show failed; the manager loads again later.</summary>
    ShowFailed,
}
