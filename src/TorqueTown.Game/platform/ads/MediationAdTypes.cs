namespace TorqueTown.Platform.Ads;

public enum AdFormat { Interstitial, Rewarded, Banner, MRec, AppOpen }

public enum AdPosition { TopRight, TopCenter, TopLeft, BottomLeft, BottomCenter, BottomRight, Centered }

/// <summary>What a network tells about a loaded or shown advert.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string AdFormat, string NetworkName, string Placement, double Revenue);

public sealed record ErrorInfo(AdErrorCode Code, string Message);

/// <summary>One advert unit's state on the simulated network.</summary>
internal sealed class AdUnit
{
    public required string Id;
    public required AdFormat Format;
    public bool Loading;
    public bool Ready;
    public float LoadDone;
    public bool Visible;           // banners and rectangles
    public bool Created;
    public AdPosition Position;
    public float NextRefresh;
}
