using TorqueTown.Engine;
using TorqueTown.Platform.Ads;

namespace TorqueTown.Ads;

/// <summary>
/// The one entry point through which the game asks for adverts. It owns the mediation network's
/// adverts, decides per kind which network is tried first, and turns both networks' rewarded
/// completions into <see cref="RewardedAdDoneEvent"/>. Its object is kept across scene loads.
/// This file starts the network and loads the full-screen adverts; the show requests, the banners
/// and the switches live in the other parts of the class.
/// </summary>
public sealed partial class MaxAdManager : Behaviour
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

    private readonly RetryingAdLoader interstitials =
        new("Interstitial", nameof(LoadInterstitial), "Interstitial", "af_inters_Api_Called", "Loaded", "af_inters_Failed");
    private readonly RetryingAdLoader rewardeds =
        new("Rewarded ad", nameof(LoadRewardedAd), "Rewarded", "af_rewarded_Api_Called", "Load", "af_rewarded_Failed");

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
        AdmobManager.OnRewardedAdCompletedEvent += AdmobDoneReward;
        Engine.Engine.Current.Application.SleepTimeout = -1;
    }

    protected override void OnDestroy()
    {
        AdmobManager.OnRewardedAdCompletedEvent -= AdmobDoneReward;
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

    /// <summary>Starts every kind loading, staggered so the first seconds after start-up stay light.</summary>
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

    // Full-screen kinds: handlers and loads ------------------------------------------------------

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
        else if (admobManager is not null) AppOpenAdManager.Instance.LoadAd();
    }

    // Mediation callbacks of the full-screen kinds --------------------------------------------------

    private void OnInterstitialLoadedEvent(string unit, AdInfo info) => interstitials.Loaded();
    private void OnInterstitialFailedEvent(string unit, ErrorInfo error) => interstitials.LoadFailed(this, error);
    private void InterstitialFailedToDisplayEvent(string unit, ErrorInfo error, AdInfo info) => interstitials.DisplayFailed(error, LoadInterstitial);

    private void OnInterstitialDismissedEvent(string unit, AdInfo info)
    {
        interstitials.Closed(LoadInterstitial);
        Invoke(nameof(ResetAdShowVar), 5f);
    }

    private void OnRewardedAdLoadedEvent(string unit, AdInfo info) => rewardeds.Loaded();
    private void OnRewardedAdFailedEvent(string unit, ErrorInfo error) => rewardeds.LoadFailed(this, error);
    private void OnRewardedAdFailedToDisplayEvent(string unit, ErrorInfo error, AdInfo info) => rewardeds.DisplayFailed(error, FailRewardedAndLoadNext);

    /// <summary>A rewarded advert that could not be shown ends its request before the next one loads.</summary>
    private void FailRewardedAndLoadNext()
    {
        RaiseRewardedFailed();
        LoadRewardedAd();
    }

    private void OnRewardedAdDisplayedEvent(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad displayed");
        AdAttribution.Send("af_rewarded_display", "Rewarded", "Display");
    }

    private void OnRewardedAdClickedEvent(string unit, AdInfo info) => Log.Info("Rewarded ad clicked");

    private void OnRewardedAdReceivedRewardEvent(string unit, AdInfo info)
    {
        Log.Info("Rewarded ad received reward");
        AdAttribution.Send("af_rewarded_completed", "Rewarded", "Completed");
    }

    /// <summary>A closed rewarded advert completes the reward whether or not it was watched to the end.</summary>
    private void OnRewardedAdDismissedEvent(string unit, AdInfo info)
    {
        RaiseRewardedDone();
        rewardeds.Closed(LoadRewardedAd);
        Invoke(nameof(ResetAdShowVar), 5f);
    }

    private void OnAppOpenDismissedEvent(string unit, AdInfo info) => network.LoadAppOpenAd(AdsIDS.MaxAppOpenAdId);

    private void OnAdRevenuePaidEvent(string unit, AdInfo info) => AnalyticsRevenueAds.OnRevenueMaxPaidEvent(info);

    // Rewarded completion -----------------------------------------------------------------------------

    private void AdmobDoneReward() => RaiseRewardedDone();

    private static void RaiseRewardedDone() => Raise(RewardedAdDoneEvent);

    /// <summary>A rewarded request of either network ended without a completion.</summary>
    internal static void RaiseRewardedFailed() => Raise(RewardedAdFailedEvent);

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
}
