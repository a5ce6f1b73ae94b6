using TorqueTown.Engine;

namespace TorqueTown.Ads;

// The full-screen show requests: interstitials, rewarded videos, app-open adverts and the lucky
// wheel. Each request reads as its order of networks; a "Try" helper shows its network's advert
// when that network has one ready and says whether it did.
public sealed partial class MaxAdManager
{
    public void ShowGamePlayInterstitial()
    {
        if (disableallads10) return;
        isShowingAd = true;
        if (gamePlayMaxPriorty) _ = TryMaxInterstitial("Showing...") || TryDirectInterstitial();
        else _ = TryDirectInterstitial() || TryMaxInterstitial("Showing...");
    }

    public void ShowMainMenuInterstitial()
    {
        if (disableallads10) return;
        isShowingAd = true;
        if (disableAdmobAds) mainMenuAdmobPriorty = false;
        else if (mainMenuAdmobPriorty)
        {
            // The direct network's next interstitial is asked for before the mediation one covers the screen.
            _ = TryDirectInterstitial() || TryMaxInterstitial("Showing Max Inter...", requestDirectFirst: true);
            return;
        }
        _ = TryMaxInterstitial("Showing...") || TryDirectInterstitial();
    }

    /// <summary>
    /// Shows a rewarded video if a network has one; completion comes only through RewardedAdDoneEvent,
    /// and a request that shows nothing ends with RewardedAdFailedEvent.
    /// </summary>
    public void ShowRewardedAd()
    {
        isShowingAd = true;
        if (disableAdmobAds) admobRewardedPriorty = false;
        else if (admobRewardedPriorty)
        {
            if (!TryDirectRewarded() && !TryMaxRewarded("Showing MAX Rewarded Ad")) RaiseRewardedFailed();
            return;
        }
        if (TryMaxRewarded("Showing Rewarded Ad")) return;
        Log.Info("Rewarded Ad not ready");
        if (!TryDirectRewarded()) RaiseRewardedFailed();
    }

    public bool IsRewardReady() => network.IsRewardedAdReady(AdsIDS.MaxRewardedAdID);

    public void ShowAppOpen()
    {
        if (disableallads10) return;
        isShowingAd = true;
        if (disableAdmobAds) maxAppOpenPriorty = true;
        else if (!maxAppOpenPriorty)
        {
            if (admobManager is not null && AppOpenAdManager.Instance.IsAdAvailable) admobManager.ShowAppOpen();
            return;
        }
        if (!TryMaxAppOpen() && !disableAdmobAds) admobManager?.ShowAppOpen();
    }

    // One network's advert, when it has one ----------------------------------------------------------

    private bool TryMaxInterstitial(string logLine, bool requestDirectFirst = false)
    {
        if (!network.IsInterstitialReady(AdsIDS.MaxInterstitialAdID)) return false;
        if (requestDirectFirst) admobManager?.RequestInterstitial();
        Log.Info(logLine);
        network.ShowInterstitial(AdsIDS.MaxInterstitialAdID);
        return true;
    }

    /// <summary>Asking the direct network whether it has an interstitial also starts a fresh load when it has none.</summary>
    private bool TryDirectInterstitial()
    {
        if (disableAdmobAds || admobManager is null || !admobManager.IsIntertitialAvailable()) return false;
        admobManager.ShowAdmobInterstitial();
        return true;
    }

    private bool TryMaxRewarded(string logLine)
    {
        if (!network.IsRewardedAdReady(AdsIDS.MaxRewardedAdID)) return false;
        Log.Info(logLine);
        network.ShowRewardedAd(AdsIDS.MaxRewardedAdID);
        return true;
    }

    private bool TryDirectRewarded()
    {
        if (disableAdmobAds || admobManager is null || !admobManager.IsRewardlAvailable()) return false;
        admobManager.ShowRewardedAd();
        return true;
    }

    private bool TryMaxAppOpen()
    {
        if (!network.IsAppOpenAdReady(AdsIDS.MaxAppOpenAdId)) return false;
        network.ShowAppOpenAd(AdsIDS.MaxAppOpenAdId);
        return true;
    }

    // Return to the foreground -------------------------------------------------------------------------

    /// <summary>
    /// The game coming back to the foreground: on the desktop, the window regaining the focus. The
    /// game going on from under a full-screen advert of its own is not a return, so an advert never
    /// follows straight on another.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || disableAppOpenForground) return;
        if (!Engine.Engine.Current.ApplicationPause.BackgroundDuringPause) return;
        if (SceneManager.GetActiveScene().BuildIndex != 0) Invoke(nameof(appopenOn), 1f);
    }

    private void appopenOn()
    {
        Log.Error(" before appopen onpuased activity");
        if (disableallads10) return;
        if (!isShowingAd)
        {
            Log.Error("appopen onpuased activity");
            ShowAppOpen();
        }
        Invoke(nameof(ResetAdShowVar), 5f);
    }

    public void ResetAdShowVar() => isShowingAd = false;

    // The lucky wheel --------------------------------------------------------------------------------

    public void ShowAdWithGame()
    {
        isShowingAd = true;
        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            Log.Error("Not Connected to Internet");
            return;
        }
        try
        {
            // A build without the wheel's scene: the scene manager says so in the log and loads nothing.
            SceneManager.LoadScene("LuckyWheel", LoadSceneMode.Additive);
        }
        catch (Exception e)
        {
            Log.Error("Exception    " + e.Message);
        }
    }
}
