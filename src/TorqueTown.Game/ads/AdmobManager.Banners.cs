using TorqueTown.Engine;
using TorqueTown.Platform.Ads;

namespace TorqueTown.Ads;

// The direct network's two banner views: the standard banner at the top right and the medium
// rectangle at the bottom left. Each is made on its first show request and kept for the run; once
// loaded it refreshes by itself, and showing or hiding it never reloads it.
public sealed partial class AdmobManager
{
    /// <summary>The medium-rectangle view (300 x 250), anchored bottom-left.</summary>
    public DirectBannerView? bigBannerViewBig;

    /// <summary>The standard banner view, anchored top-right.</summary>
    public DirectBannerView? admobBanner;

    public void ShowMMTopBanner()
    {
        if (admobBanner is not null) admobBanner.Show();
        else RequestAdmobBanner();
    }

    public void RequestAdmobBanner()
    {
        if (admobBanner is null)
        {
            Log.Info("Creating banner view");
            admobBanner = network.CreateBannerView(AdsIDS.admobBannerID, AdSize.Banner, AdPosition.TopRight);
        }
        Log.Info("Loading banner ad.");
        admobBanner.LoadAd(new AdRequest());
        RegisterBannerHandlers(admobBanner);
    }

    public void HideBanner()
    {
        if (admobBanner is null) return;
        admobBanner.Hide();
        Log.Info("Hide Center Top Banner");
    }

    public void ShowBigBanner()
    {
        Log.Info("Big View  " + bigBannerViewBig);
        if (bigBannerViewBig is not null) bigBannerViewBig.Show();
        else RequestBigBanner();
    }

    public void RequestBigBanner()
    {
        if (bigBannerViewBig is null)
        {
            Log.Info("Creating banner view");
            bigBannerViewBig = network.CreateBannerView(AdsIDS.admboBigBannerID, AdSize.MediumRectangle, AdPosition.BottomLeft);
            RegisterBannerHandlers(bigBannerViewBig);
        }
        Log.Info("Loading banner ad.");
        bigBannerViewBig.LoadAd(new AdRequest());
    }

    public void HideBigBanner()
    {
        Log.Info("Hiding Big Banner");
        if (bigBannerViewBig is null) return;
        bigBannerViewBig.Hide();
        Log.Info("Hided Big Banner");
    }

    public void DestroyBigBanner()
    {
        if (bigBannerViewBig is null) return;
        Log.Info("Destroying Big Banner");
        bigBannerViewBig.Destroy();
        bigBannerViewBig = null;
        Log.Info("Destroyed Big Banner");
    }

    public void DestroyBanner()
    {
        admobBanner?.Destroy();
        admobBanner = null;
        bannerHandlersOn = false;
    }

    private bool bannerHandlersOn;

    /// <summary>
    /// The handlers of a view. The top banner asks for them on every load request; they are put on
    /// once, so each later event (a payment above all) is reported once.
    /// </summary>
    private void RegisterBannerHandlers(DirectBannerView view)
    {
        if (ReferenceEquals(view, admobBanner))
        {
            if (bannerHandlersOn) return;
            bannerHandlersOn = true;
        }
        string format = view.Size == AdSize.Banner ? "BANNER" : "MREC";
        view.OnBannerAdLoaded += () => Log.Info("Banner view loaded an ad with response : " + view.GetResponseInfo());
        view.OnBannerAdLoadFailed += e => Log.Error("Banner view failed to load an ad with error : " + e);
        view.OnAdPaid += v =>
        {
            Log.Info($"Banner view paid {v.Value} {v.CurrencyCode}.");
            AnalyticsRevenueAds.OnRevenueAdmobPaidEvent(v, format);
        };
        view.OnAdImpressionRecorded += () => Log.Info("Banner view recorded an impression.");
        view.OnAdClicked += () => Log.Info("Banner view was clicked.");
        view.OnAdFullScreenContentOpened += () => Log.Info("Banner view full screen content opened.");
        view.OnAdFullScreenContentClosed += () => Log.Info("Banner view full screen content closed.");
    }
}
