using TorqueTown.Engine;
using TorqueTown.Platform.Ads;

namespace TorqueTown.Ads;

/// <summary>
/// Holds the direct network's app-open advert: it only loads and shows; when one is wanted is
/// decided by the ad manager. One instance per running game, made on first use. A shown advert
/// cannot be shown again, so once it has closed (or failed to open) it is let go and a fresh one is
/// loaded for the next time the game opens.
/// </summary>
public sealed class AppOpenAdManager
{
    private static AppOpenAdManager? instance;
    private readonly Engine.Engine engine;

    private AppOpenAdManager(Engine.Engine engine) => this.engine = engine;

    /// <summary>The single instance of the running game.</summary>
    public static AppOpenAdManager Instance
    {
        get
        {
            var e = Engine.Engine.Current;
            if (instance is null || !ReferenceEquals(instance.engine, e)) instance = new AppOpenAdManager(e);
            return instance;
        }
    }

    public DirectAppOpenAd? _appOpenAd;

    /// <summary>When true, <see cref="ShowAdIfAvailable"/> shows nothing; nothing in the game sets it.</summary>
    public bool isShowingAd;

    /// <summary>When the held advert was loaded (UTC).</summary>
    public DateTime? loadTime;

    public bool IsAdAvailable => _appOpenAd is not null;

    public void LoadAd()
    {
        if (_appOpenAd is not null)
        {
            Log.Info("Ad was Loaded");
            return;
        }
        Log.Info("Loading add...");
        DirectNetwork.Get().LoadAppOpen(AdsIDS.adMobAppOpenID, AdOrientation.LandscapeLeft, new AdRequest(), OnLoaded);
    }

    private void OnLoaded(DirectAppOpenAd? ad, AdError? error)
    {
        if (error is not null || ad is null)
        {
            Log.Info($"Failed to load the ad. (reason: {error})");
            return;
        }
        // A second load started while the first was on its way: the one that arrives last is kept.
        _appOpenAd?.Destroy();
        _appOpenAd = ad;
        loadTime = DateTime.UtcNow;
        ad.OnAdPaid += v => AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, "APPOPEN");
        ad.OnAdImpressionRecorded += () => Log.Info("App open ad recorded an impression.");
        ad.OnAdClicked += () => Log.Info("App open ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Log.Info("App open ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () =>
        {
            Log.Info("App open ad full screen content closed.");
            Renew(ad);
        };
        ad.OnAdFullScreenContentFailed += e =>
        {
            Log.Error("App open ad failed to open full screen content with error : " + e);
            Renew(ad);
        };
    }

    /// <summary>Lets a used advert go and loads the next one.</summary>
    private void Renew(DirectAppOpenAd used)
    {
        if (!ReferenceEquals(_appOpenAd, used)) return;
        used.Destroy();
        _appOpenAd = null;
        loadTime = null;
        LoadAd();
    }

    public void ShowAdIfAvailable()
    {
        Log.Info("Show IF Available  " + (isShowingAd ? "True" : "False"));
        if (isShowingAd || _appOpenAd is null) return;
        _appOpenAd.Show();
        Log.Error("App Open is Called");
    }
}
