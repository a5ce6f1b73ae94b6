using TorqueTown.Engine;

namespace TorqueTown.Platform.Ads;

/// <summary>
/// One network's full-screen advert in front of the game. It is another activity on top: it holds
/// the application pause while it is up and counts down on its own clock in the paused frames, and
/// what the game hears of it meanwhile (a tap, the earned reward) reaches the game when it closes,
/// after the game resumed, in the order it happened, followed by the close itself.
/// </summary>
public sealed class AdScreen
{
    private readonly List<Action> afterClose = new();
    private PauseHold? cover;

    /// <summary>The full-screen advert on the screen, if any.</summary>
    public FullScreenAd? Showing { get; private set; }

    /// <summary>Puts the advert up and pauses the game under it.</summary>
    internal void Open(FullScreenAd ad, string reason, IPauseOverlay overlay)
    {
        Showing = ad;
        cover = Engine.Engine.Current.ApplicationPause.Hold(reason, overlay);
    }

    /// <summary>The close button: the game resumes, then hears what happened while it waited. False while the countdown runs.</summary>
    public bool Close()
    {
        var ad = Showing;
        if (ad is null || !ad.CanClose) return false;
        Showing = null;
        var hold = cover;
        cover = null;
        hold?.Release();
        var queued = afterClose.ToArray();
        afterClose.Clear();
        foreach (var deliver in queued) Deliver(deliver);
        if (ad.Closed is { } closed) Deliver(closed);
        return true;
    }

    /// <summary>The player tapped the advert itself; the game hears of it once the advert closes.</summary>
    public void Click()
    {
        if (Showing is { Clicked: { } clicked }) afterClose.Add(clicked);
    }

    /// <summary>
    /// The advert's clock in one paused frame: the countdown runs, and a rewarded advert that ran its
    /// time earns its reward. The clock stops while the window is in the background, as a video does.
    /// </summary>
    internal void Tick(float realDelta)
    {
        var ad = Showing;
        if (ad is null || Engine.Engine.Current.ApplicationPause.InBackground) return;
        ad.Elapsed += realDelta;
        if (ad.Format != AdFormat.Rewarded || ad.RewardEarned || ad.Remaining > 0f) return;
        ad.RewardEarned = true;
        if (ad.Earned is { } earned) afterClose.Add(earned);
    }

    /// <summary>The network goes away with an advert up (the game quits): the game must not stay paused behind nothing.</summary>
    internal void Abandon()
    {
        cover?.Release();
        cover = null;
        Showing = null;
        afterClose.Clear();
    }

    private static void Deliver(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, "in an advert callback"); }
    }
}
