using System.Text.RegularExpressions;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Ads;

/// <summary>
/// The direct advertising network, simulated with its own latency, fill, errors and look from the
/// "Direct" section of the advert settings. Loads answer through the callback given with them and
/// advert events through the advert objects, always on the main thread from this component's Update
/// (in real time, so adverts keep loading while the time scale is 0). A shown full-screen advert is
/// another activity in front of the game, as on the mediation network.
/// </summary>
public sealed class DirectNetwork : Behaviour, IPauseOverlay, IAdSurface
{
    /// <summary>Above the mediation network's overlay: the two never show at once, and a tester sees the newer one.</summary>
    public const int OverlayOrder = MediationNetwork.OverlayOrder + 1;

    private static readonly Regex UnitForm = new(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.Compiled | RegexOptions.CultureInvariant);
    private readonly List<(float due, Action action)> pending = new();
    private readonly List<(float due, Action action)> due = new();
    private readonly List<DirectBannerView> views = new();
    private readonly List<DirectFullScreenAd> held = new();
    private readonly AdScreen screen = new();
    private AdOverlay? overlay;
    private NetworkSimulation settings = AdSimulationSettings.DirectDefaults();
    private Random random = new(11);
    private float clock;
    private float readyAt = float.PositiveInfinity;
    private int numbers, responses;

    public static DirectNetwork? Instance { get; private set; }

    /// <summary>Finds the network, or creates it on an object kept across scene loads.</summary>
    public static DirectNetwork Get()
    {
        if (Instance is not null && Instance != null) return Instance;
        var go = new GameObject("DirectNetwork");
        DontDestroyOnLoad(go);
        var net = go.AddComponent<DirectNetwork>();
        net.Configure(GameSettings.Of(Engine.Engine.Current).AdSimulation.Direct);
        net.overlay = AdOverlay.Attach(net, net, OverlayOrder);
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
    public bool IsInitialized => clock >= readyAt;
    public AdScreen Screen => screen;
    public AdLook Look => settings.Look;

    /// <summary>The full-screen advert on the screen, if any.</summary>
    public FullScreenAd? Showing => screen.Showing;

    /// <summary>Every banner view made and not destroyed.</summary>
    public IReadOnlyList<DirectBannerView> Views => views;

    /// <summary>Loaded full-screen adverts not yet shown or destroyed, of one kind (the debugger's count).</summary>
    public int ReadyCount(AdFormat format)
    {
        int n = 0;
        foreach (var ad in held)
            if (ad.Format == format && ad.CanShowAd()) n++;
        return n;
    }

    internal void Release(DirectFullScreenAd ad) => held.Remove(ad);

    internal int NextNumber() => ++numbers;

    /// <summary>Starts the network; it is ready after its start-up time, then reports on the callback.</summary>
    public void Initialize(Action? onInitialized = null)
    {
        if (!float.IsPositiveInfinity(readyAt)) return;
        readyAt = clock + settings.InitSeconds;
        After(settings.InitSeconds, () => onInitialized?.Invoke());
    }

    // Loading --------------------------------------------------------------------------------------

    private AdKindSimulation Sim(AdFormat f) => f switch
    {
        AdFormat.Interstitial => settings.Interstitial,
        AdFormat.Rewarded => settings.Rewarded,
        AdFormat.Banner => settings.Banner,
        AdFormat.MRec => settings.MRec,
        _ => settings.AppOpen,
    };

    public void LoadInterstitial(string unit, AdRequest request, Action<DirectInterstitialAd?, AdError?> done) =>
        Load(unit, AdFormat.Interstitial, r => new DirectInterstitialAd(this, unit, r), done);

    public void LoadRewarded(string unit, AdRequest request, Action<DirectRewardedAd?, AdError?> done) =>
        Load(unit, AdFormat.Rewarded, r => new DirectRewardedAd(this, unit, r), done);

    public void LoadAppOpen(string unit, AdOrientation orientation, AdRequest request, Action<DirectAppOpenAd?, AdError?> done) =>
        Load(unit, AdFormat.AppOpen, r => new DirectAppOpenAd(this, unit, orientation, r), done);

    /// <summary>
    /// One load: it waits for the network to be up, takes its time, then fills or fails. A unit
    /// that is not of the network's form, no connection, and no fill each fail with their own code.
    /// </summary>
    private void Load<T>(string unit, AdFormat format, Func<ResponseInfo, T> make, Action<T?, AdError?> done) where T : DirectFullScreenAd
    {
        var sim = Sim(format);
        float wait = Math.Max(0f, readyAt - clock);
        if (float.IsPositiveInfinity(readyAt))
        {
            After(0f, () => done(null, AdError.Of(DirectErrorCode.NotReady)));
            return;
        }
        After(wait + sim.LoadSeconds, () =>
        {
            var error = Outcome(unit, sim);
            if (error is not null)
            {
                done(null, error);
                return;
            }
            var ad = make(NewResponse());
            held.Add(ad);
            done(ad, null);
        });
    }

    private AdError? Outcome(string unit, AdKindSimulation sim)
    {
        if (unit is null || !UnitForm.IsMatch(unit)) return AdError.Of(DirectErrorCode.InvalidRequest);
        if (Application.InternetReachability == NetworkReachability.NotReachable) return AdError.Of(DirectErrorCode.NetworkError);
        if (random.NextDouble() < sim.Fill) return null;
        return AdError.Of(Enum.TryParse<DirectErrorCode>(sim.FailureCode, out var c) ? c : DirectErrorCode.NoFill);
    }

    private ResponseInfo NewResponse() => new($"sim-{++responses:D4}", settings.NetworkName);

    private AdValue Value(AdFormat format) => new((long)Math.Round(Sim(format).Revenue * 1_000_000), settings.Currency);

    // Full-screen adverts ----------------------------------------------------------------------------

    /// <summary>Puts a loaded advert on the screen, or reports why it cannot be shown.</summary>
    internal void Present(DirectFullScreenAd ad, Action<Reward>? onReward)
    {
        if (ad.Destroyed || ad.Shown)
        {
            ad.Failed(AdError.Of(DirectErrorCode.AdAlreadyUsed));
            return;
        }
        if (screen.Showing is not null || Engine.Engine.Current.ApplicationPause.InBackground)
        {
            ad.Failed(AdError.Of(DirectErrorCode.AppNotInForeground));
            return;
        }
        ad.Shown = true;
        Release(ad);
        var sim = Sim(ad.Format);
        if (random.NextDouble() < sim.DisplayFailure)
        {
            ad.Failed(AdError.Of(DirectErrorCode.InternalError));
            return;
        }
        var value = Value(ad.Format);
        var shown = new FullScreenAd(ad.Format, ad.AdUnitId, sim.ShowSeconds)
        {
            Earned = onReward is null ? null : () => onReward(new Reward("coins", 1)),
            Clicked = ad.Clicked,
            Closed = ad.Closed,
        };
        ad.Opened();
        ad.Impression();
        ad.Paid(value);
        screen.Open(shown, "a full-screen advert of the direct network", this);
    }

    /// <summary>The close button of the full-screen advert.</summary>
    public bool CloseShowing()
    {
        bool closed = screen.Close();
        if (closed) overlay?.Refresh();
        return closed;
    }

    public void ClickShowing() => screen.Click();

    void IPauseOverlay.PausedFrame(float realDelta)
    {
        screen.Tick(realDelta);
        overlay?.Refresh();
    }

    // Banner views -----------------------------------------------------------------------------------

    public DirectBannerView CreateBannerView(string unit, AdSize size, AdPosition position)
    {
        var v = new DirectBannerView(this, unit, size, position);
        views.Add(v);
        return v;
    }

    internal void LoadView(DirectBannerView v, AdRequest request)
    {
        if (v.Destroyed || v.Loading) return;
        v.Loading = true;
        var format = v.Size == AdSize.Banner ? AdFormat.Banner : AdFormat.MRec;
        var sim = Sim(format);
        if (float.IsPositiveInfinity(readyAt))
        {
            After(0f, () => { v.Loading = false; v.RaiseLoadFailed(AdError.Of(DirectErrorCode.NotReady)); });
            return;
        }
        After(Math.Max(0f, readyAt - clock) + sim.LoadSeconds, () =>
        {
            v.Loading = false;
            if (v.Destroyed) return;
            v.NextRefresh = clock + sim.RefreshSeconds;
            var error = Outcome(v.AdUnitId, sim);
            if (error is not null)
            {
                v.Loaded = false;
                v.RaiseLoadFailed(error);
                return;
            }
            bool wasShowing = v.IsShowing;
            v.Loaded = true;
            v.Response = NewResponse();
            v.RaiseLoaded();
            // A fresh advert in a view on the screen is an impression, whether it is the first or a refresh.
            if (v.IsShowing || wasShowing) Impression(v, format);
        });
    }

    internal void SetViewVisible(DirectBannerView v, bool visible)
    {
        bool was = v.IsShowing;
        v.Visible = visible;
        if (!was && v.IsShowing) Impression(v, v.Size == AdSize.Banner ? AdFormat.Banner : AdFormat.MRec);
    }

    private void Impression(DirectBannerView v, AdFormat format)
    {
        v.RaiseImpression();
        v.RaisePaid(Value(format));
    }

    internal void Forget(DirectBannerView v) => views.Remove(v);

    public void CollectVisibleViews(List<AdView> into)
    {
        foreach (var v in views)
            if (v.IsShowing) into.Add(new AdView(v.Key, v.Size == AdSize.Banner ? AdFormat.Banner : AdFormat.MRec, v.Position));
    }

    public bool IsViewShowing(string key)
    {
        foreach (var v in views)
            if (v.Key == key) return v.IsShowing;
        return false;
    }

    public void ClickView(string key)
    {
        foreach (var v in views)
            if (v.Key == key && v.IsShowing) v.RaiseClicked();
    }

    // Clock ------------------------------------------------------------------------------------------

    private void After(float seconds, Action action) => pending.Add((clock + Math.Max(0f, seconds), action));

    protected override void Update()
    {
        clock += Time.UnscaledDeltaTime;
        for (int i = 0; i < views.Count; i++)
        {
            var v = views[i];
            // A view that failed to load tries again on the same clock as one that refreshes.
            if (!v.Loading && clock >= v.NextRefresh) LoadView(v, Refresh);
        }
        if (pending.Count == 0) return;
        due.Clear();
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].due > clock) continue;
            due.Add(pending[i]);
            pending.RemoveAt(i);
        }
        // Oldest first, as they were asked for.
        for (int i = due.Count - 1; i >= 0; i--)
        {
            try { due[i].action(); }
            catch (Exception e) { Log.Exception(e, "in a direct-network callback"); }
        }
    }

    private static readonly AdRequest Refresh = new();
}
