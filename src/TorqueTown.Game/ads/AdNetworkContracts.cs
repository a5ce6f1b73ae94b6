namespace TorqueTown.Ads;

/// <summary>What the ad manager asks of the direct advertising network's manager.</summary>
public interface IDirectAdNetwork
{
    event Action? OnRewardedAdCompletedEvent;
    bool IsIntertitialAvailable();
    void ShowAdmobInterstitial();
    void RequestInterstitial();
    bool IsRewardlAvailable();
    void ShowRewardedAd();
    void RequestRewardBasedVideo();
    void ShowMMTopBanner();
    void HideBanner();
    void ShowBigBanner();
    void HideBigBanner();
    void ShowAppOpen();
}

/// <summary>What the ad manager asks of the direct network's app-open manager.</summary>
public interface IAppOpenManager
{
    void LoadAd();
    bool IsAdAvailable { get; }
}
