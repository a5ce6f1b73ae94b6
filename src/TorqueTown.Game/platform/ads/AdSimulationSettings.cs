using System.Text.RegularExpressions;

namespace TorqueTown.Platform.Ads;

/// <summary>How one kind of simulated advert behaves: how long a load takes and how often it fills.</summary>
public sealed class AdKindSimulation
{
    /// <summary>Chance (0..1) that a load finds an advert.</summary>
    public double Fill { get; set; } = 1.0;

    /// <summary>Real seconds a load takes.</summary>
    public float LoadSeconds { get; set; } = 1.5f;

    /// <summary>Real seconds before a full-screen advert can be closed (or a rewarded one earns its reward).</summary>
    public float ShowSeconds { get; set; } = 3f;

    /// <summary>The error code a failed load reports: a name of <see cref="AdErrorCode"/> (mediation) or <see cref="DirectErrorCode"/> (direct).</summary>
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
    public AdKindSimulation Rewarded { get; set; } = new() { ShowSeconds = 5f, Revenue = 0.01 };
    public AdKindSimulation Banner { get; set; } = new() { Revenue = 0.0004 };
    public AdKindSimulation MRec { get; set; } = new() { Revenue = 0.0008 };
    public AdKindSimulation AppOpen { get; set; } = new() { ShowSeconds = 3f };

    /// <summary>The currency the network pays in (the direct network reports its values in millionths of it).</summary>
    public string Currency { get; set; } = "USD";

    public AdLook Look { get; set; } = new();
}

public sealed class AdSimulationSettings
{
    public NetworkSimulation Mediation { get; set; } = new();
    public NetworkSimulation Direct { get; set; } = DirectDefaults();

    /// <summary>The direct network's own defaults: its name, error codes and look.</summary>
    public static NetworkSimulation DirectDefaults() => new()
    {
        NetworkName = "DirectNetwork",
        Interstitial = new() { FailureCode = nameof(DirectErrorCode.NoFill) },
        Rewarded = new() { ShowSeconds = 5f, Revenue = 0.01, FailureCode = nameof(DirectErrorCode.NoFill) },
        Banner = new() { Revenue = 0.0004, FailureCode = nameof(DirectErrorCode.NoFill) },
        MRec = new() { Revenue = 0.0008, FailureCode = nameof(DirectErrorCode.NoFill) },
        AppOpen = new() { ShowSeconds = 3f, FailureCode = nameof(DirectErrorCode.NoFill) },
        Look = AdLook.Direct(),
    };


    public const string File = "settings/ads-simulation.json";

    private static readonly Regex Country = new("^[A-Z]{2}$", RegexOptions.CultureInvariant);
    private static readonly Regex Currency = new("^[A-Z]{3}$", RegexOptions.CultureInvariant);
    private static readonly string[] MediationErrors = Enum.GetNames<AdErrorCode>();
    private static readonly string[] DirectErrors = Enum.GetNames<DirectErrorCode>();

    /// <summary>Refuses settings the simulated networks could not run on, naming the entry.</summary>
    public void Validate()
    {
        var c = new ContentCheck(File);
        Network(c, nameof(Mediation), Mediation, MediationErrors);
        Network(c, nameof(Direct), Direct, DirectErrors);
    }

    private static void Network(ContentCheck c, string entry, NetworkSimulation? network, string[] errors)
    {
        var n = c.Object(entry, network);
        c.Range(entry + ".InitSeconds", n.InitSeconds, 0, 30);
        c.Form(entry + ".CountryCode", n.CountryCode, Country, "two capital letters (\"US\")");
        c.Text(entry + ".NetworkName", n.NetworkName, 1, 40);
        c.Form(entry + ".Currency", n.Currency, Currency, "three capital letters (\"USD\")");
        Kind(c, entry + ".Interstitial", n.Interstitial, errors);
        Kind(c, entry + ".Rewarded", n.Rewarded, errors);
        Kind(c, entry + ".Banner", n.Banner, errors);
        Kind(c, entry + ".MRec", n.MRec, errors);
        Kind(c, entry + ".AppOpen", n.AppOpen, errors);
        c.Object(entry + ".Look", n.Look).Validate(c, entry + ".Look");
    }

    private static void Kind(ContentCheck c, string entry, AdKindSimulation? kind, string[] errors)
    {
        var k = c.Object(entry, kind);
        c.Range(entry + ".Fill", k.Fill, 0, 1);
        c.Range(entry + ".LoadSeconds", k.LoadSeconds, 0, 60);
        c.Range(entry + ".ShowSeconds", k.ShowSeconds, 0.5f, 120);
        c.OneOf(entry + ".FailureCode", k.FailureCode, errors);
        c.Range(entry + ".DisplayFailure", k.DisplayFailure, 0, 1);
        c.Range(entry + ".Revenue", k.Revenue, 0, 10);
        // A banner that reloads more often than this only churns the network.
        c.Range(entry + ".RefreshSeconds", k.RefreshSeconds, 5, 3600);
    }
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

/// <summary>Error codes of the simulated direct network; each comes with a message of its own.</summary>
public enum DirectErrorCode
{
    InternalError = 0,
    InvalidRequest = 1,
    NetworkError = 2,
    NoFill = 3,
    AdAlreadyUsed = 19,
    NotReady = 21,
    AppNotInForeground = 22,
}
