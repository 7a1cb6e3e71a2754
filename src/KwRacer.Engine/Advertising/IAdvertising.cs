namespace KwRacer.Engine;

/// <summary>What the game may ask of an advertising and promotion service.</summary>
public enum AdvertRequest
{
    ShowBanner,
    HideBanner,
    Interstitial,
    RewardedVideo,
    DailyReward,
}

/// <summary>How an advertising service answered a request.</summary>
public enum AdvertAnswer
{
    /// <summary>The advert was shown (or the banner hidden); for a rewarded video, watched to the end.</summary>
    Shown,

    /// <summary>Nothing was shown: no advert could be had, so no reward is due.</summary>
    NoAdvertAvailable,
}

/// <summary>The hand-off to an advertising and promotion service: the game names the request, the service answers.</summary>
public interface IAdvertising
{
    AdvertAnswer Request(AdvertRequest request);
}
