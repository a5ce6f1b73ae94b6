using TorqueTown.Engine;
using TorqueTown.Platform.Ads;

namespace TorqueTown.Ads;

/// <summary>
/// The direct network's adverts: one interstitial, one rewarded advert, a top banner and a medium
/// rectangle, and app-open requests passed on to <see cref="AppOpenAdManager"/>. The ad manager is
/// its only caller; it never decides by itself when an advert is shown. Advert units are read from
/// <see cref="AdsIDS"/> at each request, so remote replacements apply to every later request. This
/// file holds the full-screen adverts; the banner views live in the other part of the class.
/// </summary>
public sealed partial class AdmobManager : Behaviour
{
    /// <summary>The keyword every rewarded request carries.</summary>
    public const string RewardedKeyword = "driving-game";

    /// <summary>Raised when the player has earned the reward of a direct rewarded advert.</summary>
    public static event Action? OnRewardedAdCompletedEvent;

    /// <summary>Forgets every subscriber (a new game run, or a test).</summary>
    internal static void ResetSubscribers() => OnRewardedAdCompletedEvent = null;

    public DirectInterstitialAd? interstitial;
    public DirectRewardedAd? rewardedAd;

    private DirectNetwork network = null!;
    private bool rewardEarned;

    public DirectNetwork Network => network;

    protected override void Awake()
    {
        network = DirectNetwork.Get();
        // The report that the network is up is not needed: requests made before it wait for it.
        network.Initialize();
    }

    // Interstitial ---------------------------------------------------------------------------------

    /// <summary>True when an interstitial can be shown; otherwise a fresh one is requested and the answer is false.</summary>
    public bool IsIntertitialAvailable()
    {
        if (interstitial is not null && interstitial.CanShowAd()) return true;
        RequestInterstitial();
        return false;
    }

    public void RequestInterstitial()
    {
        Discard(ref interstitial);
        Log.Info("Loading the interstitial ad.");
        network.LoadInterstitial(AdsIDS.admobInterAdID, new AdRequest(), OnInterstitialLoaded);
    }

    private void OnInterstitialLoaded(DirectInterstitialAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            Log.Error("interstitial ad failed to load an ad with error : " + error);
            return;
        }
        Log.Info("Interstitial ad loaded with response : " + ad.GetResponseInfo());
        // The advert that arrives last is the one kept.
        Discard(ref interstitial);
        interstitial = ad;
        RegisterInterstitialHandlers(ad);
    }

    public void ShowAdmobInterstitial()
    {
        Log.Info("Is Inter Null    " + interstitial);
        if (interstitial is not null && interstitial.CanShowAd()) interstitial.Show();
        else RequestInterstitial();
    }

    /// <summary>Whether the held interstitial can be shown (false when none is held).</summary>
    public bool IsInterLoaded()
    {
        Log.Info("Printing");
        return interstitial is not null && interstitial.CanShowAd();
    }

    private void RegisterInterstitialHandlers(DirectInterstitialAd ad)
    {
        ad.OnAdPaid += v =>
        {
            Log.Info($"Interstitial ad paid {v.Value} {v.CurrencyCode}.");
            AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, "INTER");
        };
        ad.OnAdImpressionRecorded += () => Log.Info("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            Log.Info("Interstitial ad full screen content opened.");
            if (MaxAdManager.Instance is { } ads) ads.isShowingAd = true;
            AdAttribution.Send("af_inter_Display", "Inter", "Display");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Interstitial ad full screen content closed.");
            RequestInterstitial();
            MaxAdManager.Instance?.Invoke(nameof(MaxAdManager.ResetAdShowVar), 5f);
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            RequestInterstitial();
            Log.Error("Interstitial ad failed to open full screen content with error : " + e);
            AdAttribution.Send("af_inter_Failed", "Inter", "Failed");
        };
    }

    // Rewarded -------------------------------------------------------------------------------------

    /// <summary>True when a rewarded advert can be shown; otherwise a fresh one is requested and the answer is false.</summary>
    public bool IsRewardlAvailable()
    {
        if (rewardedAd is not null && rewardedAd.CanShowAd()) return true;
        RequestRewardBasedVideo();
        return false;
    }

    public void RequestRewardBasedVideo()
    {
        Discard(ref rewardedAd);
        Log.Info("Loading the rewarded interstitial ad.");
        network.LoadRewarded(AdsIDS.admobRewardedAdID, new AdRequest(RewardedKeyword), OnRewardedLoaded);
    }

    private void OnRewardedLoaded(DirectRewardedAd? ad, AdError? error)
    {
        if (ad is null || error is not null)
        {
            Log.Error("rewarded ad failed to load an ad with error : " + error);
            return;
        }
        Log.Info("Rewarded ad loaded with response : " + ad.GetResponseInfo());
        RegisterRewardedHandlers(ad);
        Discard(ref rewardedAd);
        rewardedAd = ad;
    }

    /// <summary>Shows the held rewarded advert, or requests one when none is held (and shows nothing).</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is null)
        {
            RequestRewardBasedVideo();
            return;
        }
        rewardEarned = false;
        rewardedAd.Show(_ =>
        {
            Log.Info("Rewarded Ad is Showing");
            rewardEarned = true;
            RaiseCompleted();
        });
    }

    private void RegisterRewardedHandlers(DirectRewardedAd ad)
    {
        ad.OnAdPaid += v =>
        {
            Log.Info($"Rewarded ad paid {v.Value} {v.CurrencyCode}.");
            AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, "REWARDED");
        };
        ad.OnAdImpressionRecorded += () => Log.Info("Rewarded ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("Rewarded ad was clicked.");
        ad.OnAdFullScreenContentOpened += () =>
        {
            Log.Info("Rewarded ad full screen content opened.");
            AdAttribution.Send("af_rewarded_Display", "Rewarded", "Display");
        };
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("Rewarded ad full screen content closed.");
            // Closed before the reward: the request ends without one, so a waiting caller stops waiting.
            if (!rewardEarned) MaxAdManager.RaiseRewardedFailed();
            RequestRewardBasedVideo();
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Error("Rewarded ad failed to open full screen content with error : " + e);
            AdAttribution.Send("af_rewarded_fail", "Rewarded", "Failed");
            MaxAdManager.RaiseRewardedFailed();
        };
    }

    private static void RaiseCompleted()
    {
        var handlers = OnRewardedAdCompletedEvent;
        if (handlers is null) return;
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, "in a direct rewarded-advert handler"); }
        }
    }

    // App-open -------------------------------------------------------------------------------------

    public void ShowAppOpen()
    {
        AppOpenAdManager.Instance.ShowAdIfAvailable();
        Log.Error("App Open is Called Outer");
    }

    public void LoadApOpen() => AppOpenAdManager.Instance.LoadAd();

    private static void Discard<T>(ref T? ad) where T : DirectFullScreenAd
    {
        ad?.Destroy();
        ad = null;
    }
}
