namespace AppModule.Advertising;

/// <summary>The ad kinds; the text form of a kind is its name.</summary>
public enum AdvertisingType
{
    /// <summary>A full-screen ad shown between screens.</summary>
    Interstitial = 0,

    /// <summary>A full-screen ad that grants a reward when it has been watched.</summary>
    RewardedVideo = 1,

    /// <summary>A strip along the bottom edge of the screen.</summary>
    Banner = 2,
}
