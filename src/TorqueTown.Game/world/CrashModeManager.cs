using System.Collections;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Platform;

namespace TorqueTown.World;

/// <summary>
/// The crash arena's invitation panel (<see cref="UIManager.CrashModeCall"/>): accepting goes to the
/// "CarCrash" scene, for a rewarded video when the remote switch asks for one (at once when adverts
/// are off); declining closes it, with an interstitial after a moment's loading overlay when online.
/// </summary>
public sealed class CrashModeManager : Behaviour
{
    public const string CrashScene = "CarCrash";

    /// <summary>Real seconds the loading overlay stands before the decline's interstitial.</summary>
    public const float AdOverlaySeconds = 2f;

    private bool waitingForVideo;

    protected override void OnEnable()
    {
        var ads = MaxAdManager.Instance;
        UIManager.instance?.AdIcon1?.SetActive(ads is { ShowRewadedForMission: true });
    }

    public void onAccept()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null || !ads.ShowRewadedForMission || ads.disableallads10)
        {
            LoadCrash();
            return;
        }
        if (waitingForVideo) return;
        waitingForVideo = true;
        MaxAdManager.RewardedAdDoneEvent += VideoWatched;
        MaxAdManager.RewardedAdFailedEvent += VideoFailed;
        ads.ShowRewardedAd();
    }

    private void VideoWatched()
    {
        StopWaiting();
        LoadCrash();
    }

    /// <summary>No video was shown: the invitation may be accepted again.</summary>
    private void VideoFailed() => StopWaiting();

    private void StopWaiting()
    {
        MaxAdManager.RewardedAdDoneEvent -= VideoWatched;
        MaxAdManager.RewardedAdFailedEvent -= VideoFailed;
        waitingForVideo = false;
    }

    private static void LoadCrash() => SceneLoader.LoadScene(CrashScene);

    public void onDecline()
    {
        GameObject.SetActive(false);
        if (Application.InternetReachability == NetworkReachability.NotReachable) return;
        // The panel is gone: the screens' manager, which stays, holds the wait.
        if (UIManager.instance is { } ui) ui.StartCoroutine(DeclineAd());
        else MaxAdManager.Instance?.ShowGamePlayInterstitial();
    }

    private static IEnumerator DeclineAd()
    {
        var overlay = GameManager.instance?.LoadingAd;
        overlay?.SetActive(true);
        yield return new WaitForSecondsRealtime(AdOverlaySeconds);
        overlay?.SetActive(false);
        MaxAdManager.Instance?.ShowGamePlayInterstitial();
    }

    protected override void OnDestroy()
    {
        if (waitingForVideo) StopWaiting();
    }
}
