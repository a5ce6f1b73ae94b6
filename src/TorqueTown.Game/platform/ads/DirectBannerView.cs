namespace TorqueTown.Platform.Ads;

/// <summary>
/// A banner view of the direct network: a standard banner or a medium rectangle at an anchor. It is
/// shown from the moment it is made (and appears once an advert has loaded), loads when asked and
/// then refreshes by itself; hiding and showing it never reload it. Its text names the view by
/// number, never by unit.
/// </summary>
public sealed class DirectBannerView
{
    private readonly DirectNetwork network;
    private readonly int number;

    internal DirectBannerView(DirectNetwork network, string unit, AdSize size, AdPosition position)
    {
        this.network = network;
        AdUnitId = unit;
        Size = size;
        Position = position;
        number = network.NextNumber();
        Key = "direct-view-" + number;
    }

    public string AdUnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }
    internal string Key { get; }
    public bool Visible { get; internal set; } = true;
    public bool Loaded { get; internal set; }
    public bool Loading { get; internal set; }
    public bool Destroyed { get; private set; }
    internal float NextRefresh { get; set; } = float.PositiveInfinity;
    internal ResponseInfo? Response { get; set; }

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;

    /// <summary>On screen: shown, holding a loaded advert, not destroyed.</summary>
    public bool IsShowing => Visible && Loaded && !Destroyed;

    public void LoadAd(AdRequest request) => network.LoadView(this, request);
    public void Show() => network.SetViewVisible(this, true);
    public void Hide() => network.SetViewVisible(this, false);

    public void Destroy()
    {
        Destroyed = true;
        network.Forget(this);
    }

    public ResponseInfo? GetResponseInfo() => Response;

    public override string ToString() => $"{(Size == AdSize.Banner ? "BannerView" : "RectangleView")} #{number}";

    internal void RaiseLoaded() => OnBannerAdLoaded?.Invoke();
    internal void RaiseLoadFailed(AdError e) => OnBannerAdLoadFailed?.Invoke(e);
    internal void RaisePaid(AdValue v) => OnAdPaid?.Invoke(v);
    internal void RaiseImpression() => OnAdImpressionRecorded?.Invoke();

    internal void RaiseClicked()
    {
        OnAdClicked?.Invoke();
        // A tap opens the advertiser's page over the game and returns from it.
        OnAdFullScreenContentOpened?.Invoke();
        OnAdFullScreenContentClosed?.Invoke();
    }
}
