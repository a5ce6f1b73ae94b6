using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Platform.RemoteConfig;

namespace TorqueTown.Ads;

/// <summary>
/// Fetches the game's switches from the remote-configuration service once per start of the game and
/// writes them into the ad manager, the advert identifiers and the two cross-promotion switches.
/// Nothing else reads the service. Until a fetch succeeds every switch keeps its built-in default;
/// a fetch that fails keeps the values activated in an earlier run, when there are any. This file
/// runs the start-up sequence; applying the values is the other part of the class.
/// </summary>
public sealed partial class RemoteConfig_Script : Behaviour
{
    public static RemoteConfig_Script? Instance;

    /// <summary>Longest <see cref="logText"/> kept, in characters.</summary>
    public const int kMaxLogSize = 16382;

    /// <summary>Rolling log of the lines passed to <see cref="DebugLog"/>.</summary>
    public string logText = "";

    /// <summary>Scroll position of a view of <see cref="logText"/>; each new line scrolls it to the end.</summary>
    public Vector2 scrollViewVector = Vector2.Zero;

    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>Stops the rectangle cross-promotion panel.</summary>
    public bool disableLandscapeCP;

    /// <summary>Stops the native-style cross-promotion panel.</summary>
    public bool disableNativeCP;

    /// <summary>Where the switches come from; the game's settings unless a test gives another before the component starts.</summary>
    public RemoteConfigSettings? Source;

    private RemoteConfigService service = null!;

    public RemoteConfigService Service => service;

    /// <summary>Set once the sequence has run to its end, applied or not (for tests and the test panel).</summary>
    public bool Finished { get; private set; }

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start()
    {
        var engine = Engine.Engine.Current;
        service = GameObject.AddComponent<RemoteConfigService>();
        service.Configure(Source ?? GameSettings.Of(engine).RemoteConfig, engine.DataFolder);
        try
        {
            service.CheckDependencies().ContinueWithOnMainThread(OnDependencies);
        }
        catch (Exception)
        {
            // A check that cannot even start leaves the built-in switches, as a failed one does.
            Finished = true;
        }
    }

    private void OnDependencies(ServiceTask<DependencyStatus> task)
    {
        dependencyStatus = task.Result;
        if (dependencyStatus != DependencyStatus.Available)
        {
            var why = service.DependencyProblem is { } p ? $" ({p})" : "";
            Log.Error("Could not resolve all remote-configuration dependencies: " + dependencyStatus + why);
            Finished = true;
            return;
        }
        InitializeFirebase();
    }

    private void InitializeFirebase()
    {
        service.SetDefaults(new Dictionary<string, object>());
        var ads = MaxAdManager.Instance;
        Log.Error("RemoteConfig configured and ready!");
        Log.Error("RemoteConfig configured and ready! firstad value " + Text(ads?.firstad ?? true));
        Log.Error("RemoteConfig configured and ready! secondad value " + Text(ads?.secondad ?? true));
        FetchDataAsync();
    }

    private void FetchDataAsync()
    {
        Log.Error("Fetching data...");
        service.Fetch(TimeSpan.Zero).ContinueWithOnMainThread(FetchComplete);
    }

    private void FetchComplete(ServiceTask task)
    {
        if (task.IsCanceled) Log.Error("Fetch canceled.");
        else if (task.IsFaulted)
        {
            Log.Error("Fetch encountered an error.");
            Log.Info("Remote configuration: " + task.Error);
        }
        else Log.Error("Fetch completed successfully!");

        var info = service.Info;
        switch (info.LastFetchStatus)
        {
            case LastFetchStatus.Success:
                // Started, not waited for: the values read below are those already active.
                service.FetchAndActivate();
                Log.Error($"Remote data loaded and ready (last fetch time {info.FetchTime:O}).");
                ApplyValues();
                break;
            case LastFetchStatus.Failure:
                if (info.LastFetchFailureReason == FetchFailureReason.Throttled) Log.Error("Fetch throttled until " + info.ThrottledEndTime.ToString("O"));
                else if (info.LastFetchFailureReason == FetchFailureReason.Error) Log.Error("Fetch failed for unknown reason");
                ApplyKept();
                break;
            case LastFetchStatus.Pending:
                Log.Error("Latest Fetch call still pending.");
                ApplyKept();
                break;
        }
        Finished = true;
    }

    /// <summary>A fetch that failed still finds the values an earlier run activated: those are the operator's latest word.</summary>
    private void ApplyKept()
    {
        if (!service.HasActivatedValues) return;
        Log.Info("Using the remote switches activated in an earlier run");
        ApplyValues();
    }

    /// <summary>Writes a line to the log and to <see cref="logText"/>, keeping that to its longest and scrolled to the end.</summary>
    public void DebugLog(string text)
    {
        Log.Info(text);
        logText += text + "\n";
        while (logText.Length > kMaxLogSize)
        {
            int feed = logText.IndexOf('\n');
            // A single line longer than the whole log keeps its end.
            logText = feed >= 0 && feed < logText.Length - 1 ? logText[(feed + 1)..] : logText[^kMaxLogSize..];
        }
        scrollViewVector.Y = 2147483648f;
    }

    private static string Text(bool b) => b ? "True" : "False";
}
