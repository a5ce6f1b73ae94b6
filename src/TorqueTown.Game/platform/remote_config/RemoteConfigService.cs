using TorqueTown.Engine;
using TorqueTown.Engine.Net;

namespace TorqueTown.Platform.RemoteConfig;

/// <summary>
/// The remote-configuration service the game's switches come from. It behaves as such a service
/// does: a dependency check, defaults, a fetch that keeps to a cache age, fetch-and-activate, values
/// read by key from the activated set, and the last fetch's status, failure reason, time and
/// throttle end. Fetched values only count once activated; the activated set is kept in the data
/// folder for the next run. A fetch never blocks a frame: the request runs beside the game and every
/// operation ends on the main thread, in this component's Update.
/// </summary>
public sealed class RemoteConfigService : Behaviour
{
    private readonly List<Action> scheduled = new();
    private readonly List<Action> running = new();
    private readonly Dictionary<string, string> defaults = new(StringComparer.Ordinal);
    private RemoteConfigSettings settings = new();
    private RemoteConfigCache cache = null!;
    private Dictionary<string, string>? fetched;
    private DateTime fetchedAt = DateTime.UnixEpoch;
    private WebRequest? request;
    private ServiceTask? inFlight;

    /// <summary>The service's clock (UTC); tests move it to cross throttle windows.</summary>
    public Func<DateTime> Now { get; set; } = () => DateTime.UtcNow;

    public FetchInfo Info { get; } = new();
    public RemoteConfigSettings Settings => settings;

    /// <summary>Whether values activated in this run or an earlier one are held.</summary>
    public bool HasActivatedValues => cache.Active is not null;

    /// <summary>Sets the source and reads what an earlier run kept in the data folder.</summary>
    public void Configure(RemoteConfigSettings source, string dataFolder)
    {
        settings = source;
        cache = new RemoteConfigCache(dataFolder);
        cache.Load();
        Info.ThrottledEndTime = cache.ThrottledUntil;
        if (cache.Active is not null) Info.FetchTime = cache.ActiveFetchTime;
    }

    // Operations -------------------------------------------------------------------------------------

    /// <summary>Whether the service can run: the source must be one it can reach.</summary>
    public ServiceTask<DependencyStatus> CheckDependencies()
    {
        var t = new ServiceTask<DependencyStatus>(this);
        var status = settings.Disabled ? DependencyStatus.UnavailableDisabled
            : settings.Url is null ? DependencyStatus.UnavailableInvalid
            : DependencyStatus.Available;
        Schedule(() => t.Succeed(status));
        return t;
    }

    /// <summary>Why the dependencies are not available, in words for the log (never the address itself).</summary>
    public string? DependencyProblem => settings.Problem;

    public ServiceTask SetDefaults(IReadOnlyDictionary<string, object> values)
    {
        var t = new ServiceTask(this);
        defaults.Clear();
        foreach (var (k, v) in values) defaults[k] = v switch { bool b => b ? "true" : "false", _ => Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? "" };
        Schedule(t.Succeed);
        return t;
    }

    /// <summary>
    /// Fetches the operator's values unless those fetched are younger than the cache age. A fetch
    /// while one is running joins it; one inside a throttle is refused.
    /// </summary>
    public ServiceTask Fetch(TimeSpan cacheAge)
    {
        if (inFlight is not null) return inFlight;
        var t = new ServiceTask(this);
        var now = Now();
        if (fetched is not null && cacheAge > TimeSpan.Zero && now - fetchedAt < cacheAge)
        {
            Schedule(t.Succeed);
            return t;
        }
        if (settings.Url is null)
        {
            Schedule(() => Fail(t, FetchFailureReason.Error, settings.Problem ?? "no source"));
            return t;
        }
        if (Throttled(now))
        {
            Schedule(() => Fail(t, FetchFailureReason.Throttled, "fetches are throttled until " + RemoteConfigDocument.Iso(Info.ThrottledEndTime)));
            return t;
        }
        cache.RecentFetches.Add(now);
        Info.LastFetchStatus = LastFetchStatus.Pending;
        inFlight = t;
        request = WebRequest.Get(settings.Url, settings.TimeoutSeconds, settings.MaxBytes);
        return t;
    }

    /// <summary>Makes the fetched values the active ones; the result says whether anything changed.</summary>
    public ServiceTask<bool> Activate()
    {
        var t = new ServiceTask<bool>(this);
        Schedule(() =>
        {
            if (fetched is null || (cache.Active is not null && fetchedAt <= cache.ActiveFetchTime))
            {
                t.Succeed(false);
                return;
            }
            cache.Active = new Dictionary<string, string>(fetched, StringComparer.Ordinal);
            cache.ActiveFetchTime = fetchedAt;
            cache.Save();
            t.Succeed(true);
        });
        return t;
    }

    /// <summary>Fetches (keeping to the minimum fetch interval) and then activates.</summary>
    public ServiceTask<bool> FetchAndActivate()
    {
        var t = new ServiceTask<bool>(this);
        Fetch(TimeSpan.FromSeconds(settings.MinimumFetchIntervalSeconds)).ContinueWithOnMainThread(f =>
        {
            if (f.IsFaulted || f.IsCanceled)
            {
                t.Fault(f.Error ?? "the fetch was cancelled");
                return;
            }
            Activate().ContinueWithOnMainThread((ServiceTask<bool> a) => t.Succeed(a.Result));
        });
        return t;
    }

    /// <summary>The activated value of a key, else its default, else the empty value.</summary>
    public ConfigValue GetValue(string key)
    {
        if (cache.Active is not null && cache.Active.TryGetValue(key, out var v)) return new ConfigValue(v, ValueSource.RemoteValue);
        if (defaults.TryGetValue(key, out var d)) return new ConfigValue(d, ValueSource.DefaultValue);
        return new ConfigValue("", ValueSource.StaticValue);
    }

    // Throttling -------------------------------------------------------------------------------------

    /// <summary>Too many fetches in the window, or a throttle the source asked for, refuse the fetch.</summary>
    private bool Throttled(DateTime now)
    {
        if (now < Info.ThrottledEndTime) return true;
        var window = TimeSpan.FromSeconds(settings.ThrottleWindowSeconds);
        cache.RecentFetches.RemoveAll(f => now - f >= window || f > now);
        if (cache.RecentFetches.Count < settings.FetchesPerWindow) return false;
        ThrottleUntil(cache.RecentFetches.Min() + window);
        return true;
    }

    private void ThrottleUntil(DateTime end)
    {
        Info.ThrottledEndTime = end;
        cache.ThrottledUntil = end;
        cache.Save();
    }

    // The main thread's side -------------------------------------------------------------------------

    internal void Schedule(Action action) => scheduled.Add(action);

    protected override void Update()
    {
        if (request is not null)
        {
            request.Poll();
            if (request.IsDone) Finish(request);
        }
        if (scheduled.Count == 0) return;
        running.Clear();
        running.AddRange(scheduled);
        scheduled.Clear();
        foreach (var a in running)
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, "in the remote-configuration service"); }
        }
    }

    private void Finish(WebRequest r)
    {
        request = null;
        var t = inFlight!;
        inFlight = null;
        if (!r.Succeeded)
        {
            if (r.StatusCode == 429)
            {
                // The source asks for fewer fetches: wait as long as the window gives one fetch.
                ThrottleUntil(Now() + TimeSpan.FromSeconds(settings.ThrottleWindowSeconds / settings.FetchesPerWindow));
                Fail(t, FetchFailureReason.Throttled, "the source is throttling fetches");
            }
            else Fail(t, FetchFailureReason.Error, r.Error ?? "the request failed");
            return;
        }
        var values = RemoteConfigDocument.Parse(r.Bytes ?? [], out var problem);
        if (values is null)
        {
            Fail(t, FetchFailureReason.Error, problem ?? "the answer cannot be read");
            return;
        }
        fetched = values;
        fetchedAt = Now();
        Info.FetchTime = fetchedAt;
        Info.LastFetchStatus = LastFetchStatus.Success;
        cache.Save();
        t.Succeed();
    }

    private void Fail(ServiceTask t, FetchFailureReason reason, string error)
    {
        Info.LastFetchStatus = LastFetchStatus.Failure;
        Info.LastFetchFailureReason = reason;
        t.Fault(error);
    }
}
