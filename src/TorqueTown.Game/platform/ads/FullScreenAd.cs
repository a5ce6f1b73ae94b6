namespace TorqueTown.Platform.Ads;

/// <summary>A full-screen advert on the screen: it counts down, then it can be closed.</summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(AdFormat format, string unit, float seconds)
    {
        Format = format;
        AdUnit = unit;
        Duration = seconds;
    }

    public AdFormat Format { get; }
    public string AdUnit { get; }
    public float Duration { get; }
    public float Elapsed { get; internal set; }
    public float Remaining => Math.Max(0f, Duration - Elapsed);

    /// <summary>Interstitials and app-open adverts can be closed once their countdown ends; rewarded ones at any time (early closing forfeits the reward).</summary>
    public bool CanClose => Format == AdFormat.Rewarded || Remaining <= 0f;
    public bool RewardEarned { get; internal set; }

    /// <summary>What the network does when the player has watched a rewarded advert to its end.</summary>
    internal Action? Earned;

    /// <summary>What the network does when the player taps the advert itself.</summary>
    internal Action? Clicked;

    /// <summary>What the network does once the advert has closed and the game runs again.</summary>
    internal Action? Closed;
}
