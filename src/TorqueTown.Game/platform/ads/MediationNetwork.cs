using System.Text.RegularExpressions;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Ads;

/// <summary>
/// The mediation advertising network, simulated: units load with latency and fill as the settings
/// say, callbacks arrive on the main thread from this component's Update (in real time, so adverts
/// keep loading while the time scale is 0), and shown adverts stay on screen until closed. A
/// full-screen advert is another activity in front of the game: it holds the application pause
/// while it is up, counts down on its own clock in the paused frames, and what the game hears of it
/// meanwhile (a tap, the earned reward) reaches the game when it closes, after the game resumed.
/// </summary>
public sealed class MediationNetwork : Behaviour, IPauseOverlay, IAdSurface
{
    /// <summary>The overlay's canvas order: above the game's screens and the scene loader.</summary>
    public const int OverlayOrder = 1000;

    private static readonly Regex SdkKeyForm = new("^[A-Za-z0-9_]{86}$", RegexOptions.Compiled);
    private readonly Dictionary<string, AdUnit> units = new(StringComparer.Ordinal);
    private readonly List<(float due, Action action)> pending = new();
    private readonly List<(float due, Action action)> due = new();
    private readonly AdScreen screen = new();
    private AdOverlay? view;
    private MediationDebugger? debugger;
    private NetworkSimulation settings = new();
    private Random random = new(1234);
    private float clock;
    private string? sdkKey;

    public static MediationNetwork? Instance { get; private set; }

    /// <summary>Finds the network, or creates it on an object kept across scene loads.</summary>
    public static MediationNetwork Get()
    {
        if (Instance is not null && Instance != null) return Instance;
        var go = new GameObject("MediationNetwork");
        DontDestroyOnLoad(go);
        var net = go.AddComponent<MediationNetwork>();
        var all = GameSettings.Of(Engine.Engine.Current).AdSimulation;
        net.Configure(all.Mediation);
        net.view = AdOverlay.Attach(net, net, OverlayOrder);
        return net;
    }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
        screen.Abandon();
    }

    public void Configure(NetworkSimulation s)
    {
        settings = s;
        random = new Random(s.Seed);
    }

    public NetworkSimulation Settings => settings;
    public bool IsInitialized { get; private set; }
    public string CountryCode => settings.CountryCode;

    public AdScreen Screen => screen;
    public AdLook Look => settings.Look;

    /// <summary>The full-screen advert on the screen, if any.</summary>
    public FullScreenAd? Showing => screen.Showing;

    // SDK events ---------------------------------------------------------------------------
    public event Action? OnSdkInitializedEvent;

    public readonly AdEvents Interstitial = new();
    public readonly AdEvents Rewarded = new();
    public readonly AdEvents Banner = new();
    public readonly AdEvents MRec = new();
    public readonly AdEvents AppOpen = new();

    public sealed class AdEvents
    {
        public event Action<string, AdInfo>? OnAdLoadedEvent;
        public event Action<string, ErrorInfo>? OnAdLoadFailedEvent;
        public event Action<string, ErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
        public event Action<string, AdInfo>? OnAdDisplayedEvent;
        public event Action<string, AdInfo>? OnAdClickedEvent;
        public event Action<string, AdInfo>? OnAdHiddenEvent;
        public event Action<string, AdInfo>? OnAdReceivedRewardEvent;
        public event Action<string, AdInfo>? OnAdRevenuePaidEvent;

        internal void Loaded(string u, AdInfo i) => OnAdLoadedEvent?.Invoke(u, i);
        internal void LoadFailed(string u, ErrorInfo e) => OnAdLoadFailedEvent?.Invoke(u, e);
        internal void DisplayFailed(string u, ErrorInfo e, AdInfo i) => OnAdDisplayFailedEvent?.Invoke(u, e, i);
        internal void Displayed(string u, AdInfo i) => OnAdDisplayedEvent?.Invoke(u, i);
        internal void Clicked(string u, AdInfo i) => OnAdClickedEvent?.Invoke(u, i);
        internal void Hidden(string u, AdInfo i) => OnAdHiddenEvent?.Invoke(u, i);
        internal void Reward(string u, AdInfo i) => OnAdReceivedRewardEvent?.Invoke(u, i);
        internal void Revenue(string u, AdInfo i) => OnAdRevenuePaidEvent?.Invoke(u, i);
    }

    // Initialisation ------------------------------------------------------------------------

    /// <summary>The key is checked for its form only; it is never logged.</summary>
    public void SetSdkKey(string key) => sdkKey = key;

    public void InitializeSdk()
    {
        if (sdkKey is null || !SdkKeyForm.IsMatch(sdkKey))
            Log.Error("Mediation SDK key is missing or malformed; the network will not initialise");
        After(settings.InitSeconds, () =>
        {
            if (sdkKey is null || !SdkKeyForm.IsMatch(sdkKey)) return;
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke();
        });
    }

    // Loading -----------------------------------------------------------------------------------

    private AdUnit Unit(string id, AdFormat f)
    {
        if (!units.TryGetValue(id, out var u)) units[id] = u = new AdUnit { Id = id, Format = f };
        return u;
    }

    private AdKindSimulation Sim(AdFormat f) => f switch
    {
        AdFormat.Interstitial => settings.Interstitial,
        AdFormat.Rewarded => settings.Rewarded,
        AdFormat.Banner => settings.Banner,
        AdFormat.MRec => settings.MRec,
        _ => settings.AppOpen,
    };

    public AdEvents EventsOf(AdFormat f) => f switch
    {
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        AdFormat.Banner => Banner,
        AdFormat.MRec => MRec,
        _ => AppOpen,
    };

    private AdInfo Info(AdUnit u) => new(u.Id, u.Format.ToString().ToUpperInvariant() switch
    {
        "INTERSTITIAL" => "INTER",
        "REWARDED" => "REWARDED",
        "BANNER" => "BANNER",
        "MREC" => "MREC",
        _ => "APPOPEN",
    }, settings.NetworkName, "Default", Sim(u.Format).Revenue);

    private void StartLoad(AdUnit u)
    {
        if (!IsInitialized || u.Loading) return;
        u.Loading = true;
        var sim = Sim(u.Format);
        After(sim.LoadSeconds, () =>
        {
            u.Loading = false;
            bool offline = Application.InternetReachability == NetworkReachability.NotReachable;
            if (!offline && random.NextDouble() < sim.Fill)
            {
                u.Ready = true;
                EventsOf(u.Format).Loaded(u.Id, Info(u));
            }
            else
            {
                u.Ready = false;
                var code = offline ? AdErrorCode.NoNetwork : Enum.TryParse<AdErrorCode>(sim.FailureCode, out var c) ? c : AdErrorCode.NoFill;
                EventsOf(u.Format).LoadFailed(u.Id, new ErrorInfo(code, code.ToString()));
            }
        });
    }

    public void LoadInterstitial(string unit) => StartLoad(Unit(unit, AdFormat.Interstitial));
    public void LoadRewardedAd(string unit) => StartLoad(Unit(unit, AdFormat.Rewarded));
    public void LoadAppOpenAd(string unit) => StartLoad(Unit(unit, AdFormat.AppOpen));

    public bool IsInterstitialReady(string unit) => units.TryGetValue(unit, out var u) && u.Ready;
    public bool IsRewardedAdReady(string unit) => units.TryGetValue(unit, out var u) && u.Ready;
    public bool IsAppOpenAdReady(string unit) => units.TryGetValue(unit, out var u) && u.Ready;

    // Full-screen adverts ------------------------------------------------------------------------

    public void ShowInterstitial(string unit) => ShowFullScreen(unit, AdFormat.Interstitial);
    public void ShowRewardedAd(string unit) => ShowFullScreen(unit, AdFormat.Rewarded);
    public void ShowAppOpenAd(string unit) => ShowFullScreen(unit, AdFormat.AppOpen);

    private void ShowFullScreen(string unitId, AdFormat format)
    {
        var u = Unit(unitId, format);
        var events = EventsOf(format);
        if (screen.Showing is not null)
        {
            events.DisplayFailed(unitId, new ErrorInfo(AdErrorCode.FullscreenAdAlreadyShowing, nameof(AdErrorCode.FullscreenAdAlreadyShowing)), Info(u));
            return;
        }
        if (!u.Ready)
        {
            events.DisplayFailed(unitId, new ErrorInfo(AdErrorCode.FullscreenAdNotReady, nameof(AdErrorCode.FullscreenAdNotReady)), Info(u));
            return;
        }
        u.Ready = false;
        var sim = Sim(format);
        if (random.NextDouble() < sim.DisplayFailure)
        {
            events.DisplayFailed(unitId, new ErrorInfo(AdErrorCode.Unspecified, nameof(AdErrorCode.Unspecified)), Info(u));
            return;
        }
        var info = Info(u);
        var ad = new FullScreenAd(format, unitId, sim.ShowSeconds)
        {
            Earned = () => events.Reward(unitId, info),
            Clicked = () => events.Clicked(unitId, info),
            Closed = () => events.Hidden(unitId, info),
        };
        events.Displayed(unitId, info);
        events.Revenue(unitId, info);
        // The advert covers the game like another app would: the game hears it was paused and no
        // frame of it runs until the advert closes.
        screen.Open(ad, "a full-screen advert", this);
    }

    /// <summary>The close button of the full-screen advert: the game resumes, then hears what happened while it waited.</summary>
    public bool CloseShowing()
    {
        bool closed = screen.Close();
        if (closed) view?.Refresh();
        return closed;
    }

    /// <summary>The player tapped the advert itself; the game hears of it once the advert closes.</summary>
    public void ClickShowing() => screen.Click();

    /// <summary>The advert's own clock, in the frames the game is paused under it.</summary>
    void IPauseOverlay.PausedFrame(float realDelta)
    {
        screen.Tick(realDelta);
        view?.Refresh();
    }

    // Banners and rectangles --------------------------------------------------------------------

    public void CreateBanner(string unit, AdPosition position) => CreateView(unit, AdFormat.Banner, position);
    public void CreateMRec(string unit, AdPosition position) => CreateView(unit, AdFormat.MRec, position);

    private void CreateView(string unitId, AdFormat format, AdPosition position)
    {
        var u = Unit(unitId, format);
        u.Position = position;
        if (u.Created) return;
        u.Created = true;
        StartLoad(u);
        u.NextRefresh = clock + Sim(format).RefreshSeconds;
    }

    public void ShowBanner(string unit) => SetVisible(unit, AdFormat.Banner, true);
    public void HideBanner(string unit) => SetVisible(unit, AdFormat.Banner, false);
    public void ShowMRec(string unit) => SetVisible(unit, AdFormat.MRec, true);
    public void HideMRec(string unit) => SetVisible(unit, AdFormat.MRec, false);

    private void SetVisible(string unitId, AdFormat format, bool visible)
    {
        var u = Unit(unitId, format);
        bool was = u.Visible && u.Ready;
        u.Visible = visible;
        if (visible && u.Ready && !was) EventsOf(format).Revenue(unitId, Info(u));
    }

    /// <summary>A banner or rectangle that is on screen: shown and holding a loaded advert.</summary>
    public bool IsViewShowing(string unit) => units.TryGetValue(unit, out var u) && u.Visible && u.Ready;

    public IReadOnlyList<AdView> VisibleViews
    {
        get
        {
            var list = new List<AdView>();
            CollectVisibleViews(list);
            return list;
        }
    }

    /// <summary>Adds the banners and rectangles on screen to a list (without allocating, for the overlay's every frame).</summary>
    public void CollectVisibleViews(List<AdView> into)
    {
        foreach (var u in units.Values)
            if (u.Visible && u.Ready && u.Format is AdFormat.Banner or AdFormat.MRec) into.Add(new AdView(u.Id, u.Format, u.Position));
    }

    public void ClickView(string unit)
    {
        if (units.TryGetValue(unit, out var u) && u.Visible && u.Ready) EventsOf(u.Format).Clicked(unit, Info(u));
    }

    /// <summary>Opens the network's debugger screen over the game.</summary>
    public MediationDebugger ShowMediationDebugger()
    {
        debugger ??= MediationDebugger.Attach(this);
        debugger.Open();
        return debugger;
    }

    /// <summary>A kind's units in words, for the debugger screen: ready, loading, on screen, or not loaded.</summary>
    public string Describe(AdFormat format)
    {
        int known = 0, ready = 0, loading = 0, shown = 0;
        foreach (var u in units.Values)
        {
            if (u.Format != format) continue;
            known++;
            if (u.Ready) ready++;
            if (u.Loading) loading++;
            if (u.Visible && u.Ready) shown++;
        }
        if (known == 0) return "not asked for yet";
        if (shown > 0) return "on screen";
        if (ready > 0) return "ready";
        return loading > 0 ? "loading" : "not loaded";
    }

    // Clock ----------------------------------------------------------------------------------------

    private void After(float seconds, Action action) => pending.Add((clock + Math.Max(0f, seconds), action));

    protected override void Update()
    {
        clock += Time.UnscaledDeltaTime;
        foreach (var u in units.Values)
        {
            if (!u.Created || clock < u.NextRefresh) continue;
            u.NextRefresh = clock + Sim(u.Format).RefreshSeconds;
            StartLoad(u);
            if (u.Visible && u.Ready) EventsOf(u.Format).Revenue(u.Id, Info(u));
        }
        if (pending.Count == 0) return;
        due.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].due > clock) continue;
            due.Add(pending[i]);
            pending.RemoveAt(i);
        }
        // Oldest first, as they were asked for; a frame with loads still on their way allocates nothing.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            try { due[i].action(); }
            catch (Exception e) { Log.Exception(e, "in an advert callback"); }
        }
    }
}
