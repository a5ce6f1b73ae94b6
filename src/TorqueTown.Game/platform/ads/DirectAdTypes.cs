namespace TorqueTown.Platform.Ads;

/// <summary>What an advert request carries: keywords the network may use to pick an advert.</summary>
public sealed class AdRequest
{
    public AdRequest(params string[] keywords) => Keywords = keywords;

    public IReadOnlyList<string> Keywords { get; }
}

/// <summary>What one impression paid, in millionths of the currency unit.</summary>
public sealed record AdValue(long Value, string CurrencyCode);

/// <summary>The reward of a rewarded advert watched to its end.</summary>
public sealed record Reward(string Type, double Amount);

/// <summary>A failure of the direct network: a code and the network's own words.</summary>
public sealed class AdError
{
    public AdError(DirectErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public DirectErrorCode Code { get; }
    public string Message { get; }

    public override string ToString() => $"Code: {(int)Code} ({Code}), Message: {Message}";

    /// <summary>The network's words for each of its codes.</summary>
    public static AdError Of(DirectErrorCode code) => new(code, code switch
    {
        DirectErrorCode.InternalError => "Internal error.",
        DirectErrorCode.InvalidRequest => "Invalid request: the ad unit is not one of this network's.",
        DirectErrorCode.NetworkError => "Network error: the ad server cannot be reached.",
        DirectErrorCode.NoFill => "No fill: no advert is available for this request.",
        DirectErrorCode.AdAlreadyUsed => "The advert has been shown already; load a new one.",
        DirectErrorCode.NotReady => "The network has not been initialised.",
        DirectErrorCode.AppNotInForeground => "The game is not in the foreground.",
        _ => "Unknown error.",
    });
}

/// <summary>
/// Where a loaded advert came from. Its text names the response and the network, never the advert
/// unit, so it may be written to the log.
/// </summary>
public sealed class ResponseInfo(string responseId, string networkName)
{
    public string ResponseId { get; } = responseId;
    public string NetworkName { get; } = networkName;

    public override string ToString() => $"{{ ResponseId: {ResponseId}, Network: {NetworkName} }}";
}

/// <summary>The two banner sizes of the direct network.</summary>
public enum AdSize
{
    /// <summary>320 x 50.</summary>
    Banner,

    /// <summary>300 x 250.</summary>
    MediumRectangle,
}

/// <summary>The screen orientation an app-open advert is made for.</summary>
public enum AdOrientation { Portrait, LandscapeLeft, LandscapeRight }
