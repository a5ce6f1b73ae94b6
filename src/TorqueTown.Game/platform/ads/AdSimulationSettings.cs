namespace TorqueTown.Platform.Ads;

/// <summary>How one kind of simulated advert behaves: how long a load takes and how often it fills.</summary>
public sealed class AdKindSimulation
{
    /// <summary>Chance (0..1) that a load finds an advert.</summary>
    public double Fill { get; set; } = 1.0;

    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Real seconds before a full-screen advert can be closed (or a rewarded one earns its reward).</summary>
    public float ShowSeconds { get; set; } = 5f;

    /// <summary>The error code a failed load reports (a name of <see cref="AdErrorCode"/>).</summary>
    public string FailureCode { get; set; } = nameof(AdErrorCode.NoFill);

    /// <summary>Chance (0..1) that showing a ready advert fails to display.</summary>
    public double DisplayFailure { get; set; }

    /// <summary>Simulated revenue per impression, in US dollars.</summary>
    public double Revenue { get; set; } = 0.002;

    /// <summary>Banners and rectangles reload by themselves this often (real seconds).</summary>
    public float RefreshSeconds { get; set; } = 30f;
}

/// <summary>The simulated network's settings, from content/settings/ads-simulation.json.</summary>
public sealed class NetworkSimulation
{
    public float InitSeconds { get; set; } = 0.5f;
    public string CountryCode { get; set; } = "US";
    public string NetworkName { get; set; } = "SimulatedNetwork";
    public int Seed { get; set; } = 1234;
    public AdKindSimulation Interstitial { get; set; } = new();
    public AdKindSimulation Rewarded { get; set; } = new() { ShowSeconds = 8f, Revenue = 0.01 };
    public AdKindSimulation Banner { get; set; } = new() { Revenue = 0.0004 };
    public AdKindSimulation MRec { get; set; } = new() { Revenue = 0.0008 };
    public AdKindSimulation AppOpen { get; set; } = new() { ShowSeconds = 3f };
}

public sealed class AdSimulationSettings
{
    public NetworkSimulation Mediation { get; set; } = new();
    public NetworkSimulation Direct { get; set; } = new() { NetworkName = "DirectNetwork" };

    public const string File = "settings/ads-simulation.json";
}

/// <summary>Error codes of the simulated networks; their names are what the game logs.</summary>
public enum AdErrorCode
{
    Unspecified = -1,
    NoFill = 204,
    AdLoadFailed = -5001,
    NetworkError = -1000,
    NetworkTimeout = -1001,
    NoNetwork = -1009,
    FullscreenAdAlreadyShowing = -23,
    FullscreenAdNotReady = -24,
    DontKeepActivitiesEnabled = -5602,
    InvalidAdUnitId = -5603,
}
