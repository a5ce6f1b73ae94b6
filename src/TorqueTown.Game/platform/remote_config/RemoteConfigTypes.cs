namespace TorqueTown.Platform.RemoteConfig;

/// <summary>What the start-up check found of the service's dependencies.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>How the last fetch ended.</summary>
public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>Why the last fetch failed.</summary>
public enum FetchFailureReason { Invalid, Throttled, Error }

/// <summary>Where a value read from the service came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor a default: the empty value.</summary>
    StaticValue,

    /// <summary>One of the defaults the game gave the service.</summary>
    DefaultValue,

    /// <summary>A fetched value that has been activated.</summary>
    RemoteValue,
}

/// <summary>The service's record of its fetches.</summary>
public sealed class FetchInfo
{
    public LastFetchStatus LastFetchStatus { get; internal set; } = LastFetchStatus.Failure;
    public FetchFailureReason LastFetchFailureReason { get; internal set; } = FetchFailureReason.Invalid;

    /// <summary>When the last successful fetch happened (UTC); the start of time when none has.</summary>
    public DateTime FetchTime { get; internal set; } = DateTime.UnixEpoch;

    /// <summary>Until when fetches are refused (UTC).</summary>
    public DateTime ThrottledEndTime { get; internal set; } = DateTime.UnixEpoch;
}
