/*
 * Creates, shows and hides the banner and the rectangle, choosing between the mediation network
 * and the direct network's admobManager. Load callbacks set IsMaxBannerLoaded and MrecLoaded,
 * which TopBanner and ShowRectangle read when a show is requested. The priority switches decide
 * whether mediation is considered at all, and a null admobManager turns the fallback into a no-op.
 * Awake must have set network before these methods run.
 */
using TorqueTown.Engine;
using TorqueTown.Platform.Ads;

namespace TorqueTown.Ads;

// The top banner and the medium rectangle. Both load and refresh by themselves once created; the
// manager only records whether the last load worked and picks the network when one is shown.
public sealed partial class MaxAdManager
{
    public void InitializeBannerAds()
    {
        // Handlers are registered once, so later banner events (revenue included) are reported once.
        if (!bannerHandlersOn) bannerHandlersOn = Subscribe(network.Banner, OnBannerAdLoadedEvent, OnBannerAdLoadFailedEvent, OnBannerAdClickedEvent);
        // Created after the handlers are attached, so the result of the first load reaches them.
        network.CreateBanner(AdsIDS.MaxBannerAdId, AdPosition.TopRight);
    }

    public void InitializeMRecAds()
    {
        if (!mrecHandlersOn) mrecHandlersOn = Subscribe(network.MRec, OnMRecAdLoadedEvent, OnMRecAdLoadFailedEvent, OnMRecAdClickedEvent);
        network.CreateMRec(AdsIDS.MaxMRecAdId, AdPosition.BottomLeft);
    }

    /// <summary>The four events a banner-like advert reports: loaded, load failed, clicked and revenue paid.</summary>
    private bool Subscribe(MediationNetwork.AdEvents events, Action<string, AdInfo> loaded, Action<string, ErrorInfo> failed, Action<string, AdInfo> clicked)
    {
        events.OnAdLoadedEvent += loaded;
        events.OnAdLoadFailedEvent += failed;
        events.OnAdClickedEvent += clicked;
        events.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        // Constant result, so the caller can register and set its flag in one statement.
        return true;
    }

    // Top banner ---------------------------------------------------------------------------------

    public void InvokeBanner()
    {
        // LoadAllAds schedules this call, which needs enableStarterBanner on top of the general
        // switch; that switch is off until a remote value sets it.
        if (disableallads10 || !enableStarterBanner) return;
        TopBanner(maxTopBannerPriorty);
    }

    public void MMInvokeBanner()
    {
        if (disableallads10) return;
        // Takes down both networks' banners first, since the choice below may differ from the one
        // now on screen.
        HideBanner();
        TopBanner(maxTopBannerPriorty);
    }

    /// <summary>
    /// Works like MMInvokeBanner but follows its own priority switch, which starts false and so
    /// leads to the direct network.
    /// </summary>
    public void GPInvokeBanner()
    {
        if (disableallads10) return;
        HideBanner();
        TopBanner(GPmaxTopBannerPriorty);
    }

    /// <summary>The mediation banner when it comes first and has loaded, else the direct network's.</summary>
    private void TopBanner(bool mediationFirst)
    {
        // For example, with mediationFirst true but the last load failed, the direct banner is
        // asked for instead.
        if (mediationFirst && IsMaxBannerLoaded) ShowBanner();
        else admobManager?.ShowMMTopBanner();
    }

    public void ShowBanner()
    {
        if (disableallads10) return;
        // The first call creates the banner and shows it a second later through DelayForBanner;
        // later calls show it at once.
        if (isBannerInitialize)
        {
            network.ShowBanner(AdsIDS.MaxBannerAdId);
            return;
        }
        isBannerInitialize = true;
        InitializeBannerAds();
        Invoke(nameof(DelayForBanner), 1f);
    }

    private void DelayForBanner() => network.ShowBanner(AdsIDS.MaxBannerAdId);

    public void HideBanner()
    {
        // Each network has its own try, so an exception from one still lets the other hide its
        // banner.
        try { network.HideBanner(AdsIDS.MaxBannerAdId); }
        catch (Exception e) { Log.Error($"hiding the banner failed: {e.Message}"); }
        try { admobManager?.HideBanner(); }
        catch (Exception e) { Log.Error($"hiding the direct banner failed: {e.Message}"); }
    }

    public void ToggleBannerVisibility()
    {
        if (isBannerShowing) network.HideBanner(AdsIDS.MaxBannerAdId);
        else network.ShowBanner(AdsIDS.MaxBannerAdId);
        isBannerShowing = !isBannerShowing;
    }

    // Medium rectangle ------------------------------------------------------------------------------

    public void ToggleMRecVisibility()
    {
        if (isMRecShowing) network.HideMRec(AdsIDS.MaxMRecAdId);
        else network.ShowMRec(AdsIDS.MaxMRecAdId);
        isMRecShowing = !isMRecShowing;
    }

    public void ShowMRec()
    {
        // Runs before the switch check, so banners come down even when adverts are disabled.
        HideBanner();
        if (disableallads10) return;
        ShowRectangle();
        if (enabletopbanner)
        {
            Log.Error("Show abmmer" + (enabletopbanner ? "True" : "False"));
            if (enableMaxpanelTopBanner) ShowBanner();
            else admobManager?.ShowMMTopBanner();
        }
    }

    public void ShowStarterMrec()
    {
        if (disableallads10) return;
        ShowRectangle();
    }

    /// <summary>The mediation rectangle when it comes first and has loaded, else the direct network's big banner.</summary>
    private void ShowRectangle()
    {
        // With the switch off, the direct network is asked without looking at MrecLoaded.
        if (!maxBigBannerPriorty)
        {
            Log.Error("Max proro");
            admobManager?.ShowBigBanner();
        }
        else if (MrecLoaded) network.ShowMRec(AdsIDS.MaxMRecAdId);
        else admobManager?.ShowBigBanner();
    }

    public void HideMRec()
    {
        // Either network may have supplied the rectangle, so both are told to hide.
        network.HideMRec(AdsIDS.MaxMRecAdId);
        admobManager?.HideBigBanner();
    }

    // Mediation callbacks of the banner and the rectangle ----------------------------------------------

    private void OnBannerAdLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("Banner ad loaded");
        IsMaxBannerLoaded = true;
    }

    private void OnBannerAdLoadFailedEvent(string unit, ErrorInfo error)
    {
        Log.Info("Banner ad failed to load with error code: " + error.Code);
        // Later top-banner requests go to the direct network until another load succeeds.
        IsMaxBannerLoaded = false;
    }

    private void OnBannerAdClickedEvent(string unit, AdInfo info)
    {
        // While this flag is set, appopenOn shows no app-open advert when the player returns to
        // the game.
        isShowingAd = true;
        Log.Error("OnBannerAdClickedEvent");
        Log.Info("Banner ad clicked");
    }

    private void OnMRecAdLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("MRec ad loaded");
        MrecLoaded = true;
    }

    private void OnMRecAdLoadFailedEvent(string unit, ErrorInfo error)
    {
        Log.Info("MRec ad failed to load with error code: " + error.Code);
        MrecLoaded = false;
    }

    private void OnMRecAdClickedEvent(string unit, AdInfo info)
    {
        Log.Error("OnMRecAdClickedEvent");
        isShowingAd = true;
        Log.Info("MRec ad clicked");
    }
}
