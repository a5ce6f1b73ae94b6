using System.Collections;
using TorqueTown.Engine;

namespace TorqueTown.Ads;

/// <summary>
/// A panel whose opening brings a gameplay interstitial after two seconds of the loading-advert
/// overlay (the crash mode's, which its scene gives this component). Offline it does nothing: no
/// overlay, no request.
/// </summary>
public sealed class showadd : Behaviour
{
    /// <summary>The loading-advert overlay shown during the wait; set by the scene.</summary>
    public GameObject? loadingAd;

    private bool overlayOn;

    protected override void OnEnable()
    {
        if (Application.InternetReachability == NetworkReachability.NotReachable) return;
        StartCoroutine(DelayedInterstitial());
    }

    private IEnumerator DelayedInterstitial()
    {
        SetOverlay(true);
        // Real seconds: the wait is the same whatever the world's speed.
        yield return new WaitForSecondsRealtime(2f);
        SetOverlay(false);
        MaxAdManager.Instance?.ShowGamePlayInterstitial();
    }

    /// <summary>Closed during the wait: the overlay goes with it, and no advert follows.</summary>
    protected override void OnDisable() => SetOverlay(false);

    private void SetOverlay(bool on)
    {
        if (on == overlayOn) return;
        overlayOn = on;
        if (loadingAd is not null && loadingAd != null) loadingAd.SetActive(on);
    }
}
