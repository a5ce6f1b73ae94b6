using TorqueTown.Engine;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Analytics;

namespace TorqueTown.Ads;

/// <summary>
/// The one entry point through which the game asks for adverts. It owns the mediation network's
/// adverts, decides per kind which network is tried first, and turns both networks' rewarded
/// completions into <see cref="RewardedAdDoneEvent"/>. Its object is kept across scene loads.
/// </summary>
public sealed class MaxAdManager : Behaviour
{
    public static MaxAdManager? Instance;

    /// <summary>Raised once per completed rewarded advert; handlers run in the order they subscribed.</summary>
    public static event Action? RewardedAdDoneEvent;

    /// <summary>Raised when a rewarded advert asked for is not shown: none is loaded, or the network failed to show it.</summary>
    public static event Action? RewardedAdFailedEvent;

    /// <summary>Forgets every subscriber (a new game run, or a test).</summary>
    internal static void ResetRewardedSubscribers()
    {
        RewardedAdDoneEvent = null;
        RewardedAdFailedEvent = null;
    }

    // Switches callers read (remote values overwrite them after a successful fetch).
    public bool disableallads10;
    public bool isTestMode;
    public bool ShowRewadedForMission;
    public bool ShowAdOnDecline;
    public bool ToggleAdOnGarageDisable;
    public string CallPopUP = "45";
    public bool isShowingAd;

    public IDirectAdNetwork? admobManager;
    public IAppOpenManager? appOpenManager;

    public bool disableAdmobAds;
    public bool maxTopBannerPriorty = true;
    public bool maxAppOpenPriorty;
    public bool disableAppOpenForground = true;
    public bool maxBigBannerPriorty;
    public bool admobRewardedPriorty;
    public bool mainMenuAdmobPriorty = true;
    public bool gamePlayMaxPriorty = true;
    public bool isrussianlangdisabled;
    public bool GPmaxTopBannerPriorty;
    public bool enableStarterBanner;
    public bool enableMaxpanelTopBanner;
    public bool DirectGP_AfterCharacterSel;
    public bool _modeSelectionString = true, _skipCutSceneAdString = true, _ShowGPShopString = true, _gpPauseAdString = true;
    public bool _exitDialogAdString;
    public bool _ShowShowRadioString = true, _ShowCutSceneString = true, _showMiniGameString = true, splashtogameplay = true;
    public bool _InterstialMainMenu, _Interstial1MainMenu;
    public string MaxSdkKey = "", customBannerMaxAD = "", customAppOpenMaxAD = "", customMrecMaxAD = "", customInterMaxAD = "",
        customRewardedMaxAD = "", customAdmobAppOpen = "", customAdmobBanner = "", customAdmobBigBanner = "", customAdmobInter = "",
        customAdmobRewarded = "";
    public bool _settingAdString = true;
    public string _playerHealthString = "100";
    public string _gamePlayAdTimeString = "45";
    public bool showPausedAd = true, showModeSelection = true, firstad = true, secondad = true;
    public bool showCheatSystem;
    public bool enabletopbanner;
    public bool EnableAdaptiveBanner, custombanner;
    public string OneTimeGpAd = "1";
    public string width = "320", height = "50";
    public bool isBannerShowing;
    public bool isMRecShowing;
    public bool isBannerInitialize;
    public int interstitialRetryAttempt;
    public int rewardedRetryAttempt;
    public bool IsMaxBannerLoaded;
    public bool MrecLoaded;

    private MediationNetwork network = null!;
    private bool bannerHandlersOn, mrecHandlersOn, interHandlersOn, rewardedHandlersOn, appOpenHandlerOn;

    public MediationNetwork Network => network;

    protected override void Awake()
    {
        Instance = this;
        DontDestroyOnLoad(GameObject);
        network = MediationNetwork.Get();
    }

    protected override void Start()
    {
        Invoke(nameof(InitMaxNetwork), 3.5f);
        if (admobManager is not null) admobManager.OnRewardedAdCompletedEvent += AdmobDoneReward;
        Engine.Engine.Current.Application.SleepTimeout = -1;
    }

    protected override void OnDestroy()
    {
        if (admobManager is not null) admobManager.OnRewardedAdCompletedEvent -= AdmobDoneReward;
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    private void InitMaxNetwork()
    {
        network.OnSdkInitializedEvent -= OnSdkInitialized;
        network.OnSdkInitializedEvent += OnSdkInitialized;
        network.SetSdkKey(AdsIDS.MaxSdkKey);
        network.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        if (!appOpenHandlerOn)
        {
            network.AppOpen.OnAdHiddenEvent += OnAppOpenDismissedEvent;
            appOpenHandlerOn = true;
        }
        Log.Info("MAX SDK Initialized");
        LoadAllAds();
    }

    public void LoadAllAds()
    {
        InvokeRewarded();
        InitializeBannerAds();
        Invoke(nameof(InvokeBanner), 1f);
        Invoke(nameof(InitializeMRecAds), 1.5f);
        Invoke(nameof(InvokeAppOpen), 2f);
        Invoke(nameof(InitializeRewardedAds), 3f);
        Invoke(nameof(InitializeInterstitialAds), 4f);
        InvokeInter();
    }

    private void InvokeRewarded()
    {
        if (admobManager is not null) Invoke(nameof(DirectRequestRewarded), 8f);
        Invoke(nameof(LoadRewardedAd), 9f);
    }

    private void InvokeInter()
    {
        if (admobManager is not null) Invoke(nameof(DirectRequestInterstitial), 5f);
        Invoke(nameof(LoadInterstitial), 6f);
    }

    private void DirectRequestRewarded() => admobManager?.RequestRewardBasedVideo();
    private void DirectRequestInterstitial() => admobManager?.RequestInterstitial();

    // Initialisers ---------------------------------------------------------------------------

    public void InitializeBannerAds()
    {
        // Handlers are registered once, so later banner events (revenue included) are reported once.
        if (!bannerHandlersOn)
        {
            network.Banner.OnAdLoadedEvent += OnBannerAdLoadedEvent;
            network.Banner.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
            network.Banner.OnAdClickedEvent += OnBannerAdClickedEvent;
            network.Banner.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
            bannerHandlersOn = true;
        }
        network.CreateBanner(AdsIDS.MaxBannerAdId, AdPosition.TopRight);
    }

    public void InitializeMRecAds()
    {
        if (!mrecHandlersOn)
        {
            network.MRec.OnAdLoadedEvent += OnMRecAdLoadedEvent;
            network.MRec.OnAdLoadFailedEvent += OnMRecAdLoadFailedEvent;
            network.MRec.OnAdClickedEvent += OnMRecAdClickedEvent;
            network.MRec.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
            mrecHandlersOn = true;
        }
        network.CreateMRec(AdsIDS.MaxMRecAdId, AdPosition.BottomLeft);
    }

    public void InitializeInterstitialAds()
    {
        if (interHandlersOn) return;
        network.Interstitial.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        network.Interstitial.OnAdLoadFailedEvent += OnInterstitialFailedEvent;
        network.Interstitial.OnAdDisplayFailedEvent += InterstitialFailedToDisplayEvent;
        network.Interstitial.OnAdHiddenEvent += OnInterstitialDismissedEvent;
        network.Interstitial.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        interHandlersOn = true;
    }

    public void InitializeRewardedAds()
    {
        if (rewardedHandlersOn) return;
        var r = network.Rewarded;
        r.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        r.OnAdLoadFailedEvent += OnRewardedAdFailedEvent;
        r.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        r.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        r.OnAdClickedEvent += OnRewardedAdClickedEvent;
        r.OnAdHiddenEvent += OnRewardedAdDismissedEvent;
        r.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        r.OnAdRevenuePaidEvent += OnAdRevenuePaidEvent;
        rewardedHandlersOn = true;
    }

    public void LoadInterstitial()
    {
        Log.Info("Loading...");
        if (!disableallads10) network.LoadInterstitial(AdsIDS.MaxInterstitialAdID);
    }

    public void LoadRewardedAd()
    {
        Log.Info("Loading Rewarded Ad...");
        network.LoadRewardedAd(AdsIDS.MaxRewardedAdID);
    }

    public void InvokeAppOpen()
    {
        if (disableallads10) return;
        if (maxAppOpenPriorty) network.LoadAppOpenAd(AdsIDS.MaxAppOpenAdId);
        else appOpenManager?.LoadAd();
    }

    // Interstitials ---------------------------------------------------------------------------

    public void ShowGamePlayInterstitial()
    {
        if (disableallads10) return;
        isShowingAd = true;
        if (gamePlayMaxPriorty)
        {
            if (network.IsInterstitialReady(AdsIDS.MaxInterstitialAdID))
            {
                Log.Info("Showing...");
                network.ShowInterstitial(AdsIDS.MaxInterstitialAdID);
            }
            else if (!disableAdmobAds && admobManager is not null && admobManager.IsIntertitialAvailable())
            {
                admobManager.ShowAdmobInterstitial();
            }
            return;
        }
        if (!disableAdmobAds && admobManager is not null && admobManager.IsIntertitialAvailable())
        {
            admobManager.ShowAdmobInterstitial();
            return;
        }
        if (network.IsInterstitialReady(AdsIDS.MaxInterstitialAdID))
        {
            Log.Info("Showing...");
            network.ShowInterstitial(AdsIDS.MaxInterstitialAdID);
        }
    }

    public void ShowMainMenuInterstitial()
    {
        if (disableallads10) return;
        isShowingAd = true;
        if (disableAdmobAds) mainMenuAdmobPriorty = false;
        else if (mainMenuAdmobPriorty)
        {
            if (admobManager is not null && admobManager.IsIntertitialAvailable()) admobManager.ShowAdmobInterstitial();
            else if (network.IsInterstitialReady(AdsIDS.MaxInterstitialAdID))
            {
                admobManager?.RequestInterstitial();
                Log.Info("Showing Max Inter...");
                network.ShowInterstitial(AdsIDS.MaxInterstitialAdID);
            }
            return;
        }
        if (network.IsInterstitialReady(AdsIDS.MaxInterstitialAdID))
        {
            Log.Info("Showing...");
            network.ShowInterstitial(AdsIDS.MaxInterstitialAdID);
        }
        else if (!disableAdmobAds && admobManager is not null && admobManager.IsIntertitialAvailable())
        {
            admobManager.ShowAdmobInterstitial();
        }
    }

    // Rewarded ----------------------------------------------------------------------------------

    /// <summary>
    /// Shows a rewarded video if a network has one; completion comes only through RewardedAdDoneEvent,
    /// and a request that shows nothing ends with RewardedAdFailedEvent.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (disableAdmobAds)
        {
            admobRewardedPriorty = false;
            isShowingAd = true;
        }
        else
        {
            isShowingAd = true;
            if (admobRewardedPriorty)
            {
                if (admobManager is not null && admobManager.IsRewardlAvailable()) admobManager.ShowRewardedAd();
                else if (network.IsRewardedAdReady(AdsIDS.MaxRewardedAdID))
                {
                    Log.Info("Showing MAX Rewarded Ad");
                    network.ShowRewardedAd(AdsIDS.MaxRewardedAdID);
                }
                else RaiseRewardedFailed();
                return;
            }
        }
        if (network.IsRewardedAdReady(AdsIDS.MaxRewardedAdID))
        {
            Log.Info("Showing Rewarded Ad");
            network.ShowRewardedAd(AdsIDS.MaxRewardedAdID);
            return;
        }
        Log.Info("Rewarded Ad not ready");
        if (!disableAdmobAds && admobManager is not null && admobManager.IsRewardlAvailable()) admobManager.ShowRewardedAd();
        else RaiseRewardedFailed();
    }

    public bool IsRewardReady() => network.IsRewardedAdReady(AdsIDS.MaxRewardedAdID);

    private void AdmobDoneReward() => RaiseRewardedDone();

    private static void RaiseRewardedDone() => Raise(RewardedAdDoneEvent);

    private static void RaiseRewardedFailed() => Raise(RewardedAdFailedEvent);

    private static void Raise(Action? handlers)
    {
        if (handlers is null) return;
        // Each handler runs even if an earlier one throws; a failing reward must not swallow the others.
        foreach (Action h in handlers.GetInvocationList())
        {
            try { h(); }
            catch (Exception e) { Log.Exception(e, "in a rewarded-advert handler"); }
        }
    }

    // App-open -------------------------------------------------------------------------------------

    public void ShowAppOpen()
    {
        if (disableallads10) return;
        isShowingAd = true;
        if (disableAdmobAds) maxAppOpenPriorty = true;
        else if (!maxAppOpenPriorty)
        {
            if (appOpenManager is { IsAdAvailable: true }) admobManager?.ShowAppOpen();
            return;
        }
        if (network.IsAppOpenAdReady(AdsIDS.MaxAppOpenAdId)) network.ShowAppOpenAd(AdsIDS.MaxAppOpenAdId);
        else if (!disableAdmobAds) admobManager?.ShowAppOpen();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || disableAppOpenForground) return;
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

    private void OnAppOpenDismissedEvent(string unit, AdInfo info) => network.LoadAppOpenAd(AdsIDS.MaxAppOpenAdId);

    public void ResetAdShowVar() => isShowingAd = false;

    // Banners and rectangles --------------------------------------------------------------------

    public void InvokeBanner()
    {
        if (disableallads10 || !enableStarterBanner) return;
        TopBanner(maxTopBannerPriorty);
    }

    public void MMInvokeBanner()
    {
        if (disableallads10) return;
        HideBanner();
        TopBanner(maxTopBannerPriorty);
    }

    public void GPInvokeBanner()
    {
        if (disableallads10) return;
        HideBanner();
        TopBanner(GPmaxTopBannerPriorty);
    }

    private void TopBanner(bool mediationFirst)
    {
        if (mediationFirst && IsMaxBannerLoaded) ShowBanner();
        else admobManager?.ShowMMTopBanner();
    }

    public void ShowBanner()
    {
        if (disableallads10) return;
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

    public void ToggleMRecVisibility()
    {
        if (isMRecShowing) network.HideMRec(AdsIDS.MaxMRecAdId);
        else network.ShowMRec(AdsIDS.MaxMRecAdId);
        isMRecShowing = !isMRecShowing;
    }

    public void ShowMRec()
    {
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

    private void ShowRectangle()
    {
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
        network.HideMRec(AdsIDS.MaxMRecAdId);
        admobManager?.HideBigBanner();
    }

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
            if (Engine.Engine.Current.Scenes.GetBuildIndex("LuckyWheel") < 0)
            {
                Log.Info("The lucky wheel is not part of this build yet");
                return;
            }
            SceneManager.LoadScene("LuckyWheel", LoadSceneMode.Additive);
        }
        catch (Exception e)
        {
            Log.Error("Exception    " + e.Message);
        }
    }

    // Mediation callbacks ----------------------------------------------------------------------------

    private static void Attribution(string name, string category, string action) =>
        AttributionService.SendEvent(name, new Dictionary<string, string> { ["category"] = category, ["action"] = action });

    private static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    private void OnInterstitialLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("Interstitial loaded");
        interstitialRetryAttempt = 0;
        Attribution("af_inters_Api_Called", "Interstitial", "Loaded");
    }

    private void OnInterstitialFailedEvent(string unit, ErrorInfo error)
    {
        interstitialRetryAttempt++;
        Log.Info("Interstitial failed to load with error code: " + error.Code);
        Invoke(nameof(LoadInterstitial), RetryDelay(interstitialRetryAttempt));
    }

    private void InterstitialFailedToDisplayEvent(string unit, ErrorInfo error, AdInfo info)
    {
        Log.Info("Interstitial failed to display with error code: " + error.Code);
        LoadInterstitial();
        Attribution("af_inters_Failed", "Interstitial", "Failed");
    }

    private void OnInterstitialDismissedEvent(string unit, AdInfo info)
    {
        Log.Info("Interstitial dismissed");
        LoadInterstitial();
        Invoke(nameof(ResetAdShowVar), 5f);
    }

    private void OnRewardedAdLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad loaded");
        rewardedRetryAttempt = 0;
        Attribution("af_rewarded_Api_Called", "Rewarded", "Load");
    }

    private void OnRewardedAdFailedEvent(string unit, ErrorInfo error)
    {
        rewardedRetryAttempt++;
        Log.Info("Rewarded ad failed to load with error code: " + error.Code);
        Invoke(nameof(LoadRewardedAd), RetryDelay(rewardedRetryAttempt));
    }

    private void OnRewardedAdFailedToDisplayEvent(string unit, ErrorInfo error, AdInfo info)
    {
        Log.Info("Rewarded ad failed to display with error code: " + error.Code);
        RaiseRewardedFailed();
        LoadRewardedAd();
        Attribution("af_rewarded_Failed", "Rewarded", "Failed");
    }

    private void OnRewardedAdDisplayedEvent(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad displayed");
        Attribution("af_rewarded_display", "Rewarded", "Display");
    }

    private void OnRewardedAdClickedEvent(string unit, AdInfo info) => Log.Info("Rewarded ad clicked");

    private void OnRewardedAdReceivedRewardEvent(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad received reward");
        Attribution("af_rewarded_completed", "Rewarded", "Completed");
    }

    private void OnRewardedAdDismissedEvent(string unit, AdInfo info)
    {
        RaiseRewardedDone();
        Log.Info("Rewarded ad dismissed");
        LoadRewardedAd();
        Invoke(nameof(ResetAdShowVar), 5f);
    }

    private void OnBannerAdLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("Banner ad loaded");
        IsMaxBannerLoaded = true;
    }

    private void OnBannerAdLoadFailedEvent(string unit, ErrorInfo error)
    {
        Log.Info("Banner ad failed to load with error code: " + error.Code);
        IsMaxBannerLoaded = false;
    }

    private void OnBannerAdClickedEvent(string unit, AdInfo info)
    {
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

    private void OnAdRevenuePaidEvent(string unit, AdInfo info) => AnalyticsRevenueAds.OnRevenueMaxPaidEvent(info);
}
