namespace TorqueTown.Platform.Ads;

/// <summary>
/// A loaded full-screen advert of the direct network (interstitial, rewarded or app-open). It can be
/// shown once; its events report the impression, the payment, taps, and the full-screen content
/// opening, closing or failing to open. Its text names the advert by number, never by unit.
/// </summary>
public abstract class DirectFullScreenAd
{
    private readonly int number;

    internal DirectFullScreenAd(DirectNetwork network, AdFormat format, string unit, ResponseInfo response)
    {
        Network = network;
        Format = format;
        AdUnitId = unit;
        Response = response;
        number = network.NextNumber();
    }

    internal DirectNetwork Network { get; }
    public AdFormat Format { get; }
    public string AdUnitId { get; }
    internal ResponseInfo Response { get; }
    public bool Shown { get; internal set; }
    public bool Destroyed { get; private set; }

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    /// <summary>Loaded, not yet shown and not destroyed.</summary>
    public bool CanShowAd() => !Shown && !Destroyed;

    public ResponseInfo GetResponseInfo() => Response;

    /// <summary>Releases the advert; it can no longer be shown.</summary>
    public void Destroy()
    {
        Destroyed = true;
        Network.Release(this);
    }

    public override string ToString() => $"{GetType().Name} #{number}";

    internal void Paid(AdValue v) => OnAdPaid?.Invoke(v);
    internal void Impression() => OnAdImpressionRecorded?.Invoke();
    internal void Clicked() => OnAdClicked?.Invoke();
    internal void Opened() => OnAdFullScreenContentOpened?.Invoke();
    internal void Closed() => OnAdFullScreenContentClosed?.Invoke();
    internal void Failed(AdError e) => OnAdFullScreenContentFailed?.Invoke(e);
}

/// <summary>A direct-network interstitial.</summary>
public sealed class DirectInterstitialAd : DirectFullScreenAd
{
    internal DirectInterstitialAd(DirectNetwork n, string unit, ResponseInfo r) : base(n, AdFormat.Interstitial, unit, r) { }

    public void Show() => Network.Present(this, null);
}

/// <summary>A direct-network rewarded advert; the reward handler runs when the player has earned it.</summary>
public sealed class DirectRewardedAd : DirectFullScreenAd
{
    internal DirectRewardedAd(DirectNetwork n, string unit, ResponseInfo r) : base(n, AdFormat.Rewarded, unit, r) { }

    public void Show(Action<Reward> onUserEarnedReward) => Network.Present(this, onUserEarnedReward);
}

/// <summary>A direct-network app-open advert, made for one screen orientation.</summary>
public sealed class DirectAppOpenAd : DirectFullScreenAd
{
    internal DirectAppOpenAd(DirectNetwork n, string unit, AdOrientation orientation, ResponseInfo r) : base(n, AdFormat.AppOpen, unit, r) =>
        Orientation = orientation;

    public AdOrientation Orientation { get; }

    public void Show() => Network.Present(this, null);
}
