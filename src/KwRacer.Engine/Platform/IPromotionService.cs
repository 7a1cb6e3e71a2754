using KwRacer.Engine.Diagnostics;

namespace KwRacer.Engine.Platform;

/// <summary>How a rewarded video ended.</summary>
public enum ShowResult { Failed, Skipped, Finished }

/// <summary>
/// The advertising and promotion services a game may hand requests to: banner and full-screen adverts,
/// rewarded videos, the daily reward and web links.
/// </summary>
public interface IPromotionService
{
    /// <summary>Whether the platform has these services at all; without them a game shows no buttons that would hand off to them.</summary>
    bool Available { get; }

    void ShowBanner();
    void HideBanner();
    void ShowInterstitial();
    bool IsRewardedVideoReady(string placement);
    void ShowRewardedVideo(string placement, Action<ShowResult> onResult);
    void OpenUrl(string address);
}

/// <summary>The desktop has no advertising or web services: every request is written to the log and nothing else happens.</summary>
public sealed class LoggingPromotionService : IPromotionService
{
    public bool Available => false;

    public void ShowBanner() => Log.Info("Promotion: show banner adverts (none on this platform).");
    public void HideBanner() => Log.Info("Promotion: hide banner adverts (none on this platform).");
    public void ShowInterstitial() => Log.Info("Promotion: show an advert (none on this platform).");

    public bool IsRewardedVideoReady(string placement) => false;

    public void ShowRewardedVideo(string placement, Action<ShowResult> onResult)
    {
        Log.Info($"Promotion: no rewarded video to show for {placement}.");
        onResult(ShowResult.Failed);
    }

    public void OpenUrl(string address) => Log.Info($"Promotion: open the web address '{address}' (not opened on this platform).");
}
