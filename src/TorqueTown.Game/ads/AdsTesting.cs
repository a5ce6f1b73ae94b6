/*
 * Passes button presses straight to the current ad manager and keeps no state of its own. The show
 * and hide calls go through a null-conditional Instance, so without a manager they show and hide
 * nothing. Only the rewarded advert reports back here, through a static event that its handler
 * leaves once called.
 */
using TorqueTown.Engine;

namespace TorqueTown.Ads;

/// <summary>The advert test panel: each operation is bound to a button of the test scene.</summary>
public sealed class AdsTesting : Behaviour
{
    public void ShowMainMenuInter() => MaxAdManager.Instance?.ShowMainMenuInterstitial();
    public void ShowGamePlayInter() => MaxAdManager.Instance?.ShowGamePlayInterstitial();
    public void ShowGameWithAd() => MaxAdManager.Instance?.ShowAdWithGame();

    public void ShowMainMenuReward()
    {
        // Subscribed before the show call, so a completion raised during that call is still heard.
        MaxAdManager.RewardedAdDoneEvent += OnRewardedDoneEvent;
        MaxAdManager.Instance?.ShowRewardedAd();
    }

    public void OnRewardedDoneEvent()
    {
        Log.Info("Rewarded Givne");
        // The event is static and outlives this object's scene; leaving it here makes one
        // subscription log one reward.
        MaxAdManager.RewardedAdDoneEvent -= OnRewardedDoneEvent;
    }

    /// <summary>Opens the mediation network's debugger screen.</summary>
    public void ShowDebugger() => MaxAdManager.Instance?.Network.ShowMediationDebugger();

    public void showbanner() => MaxAdManager.Instance?.MMInvokeBanner();
    public void Gpshowbannermax() => MaxAdManager.Instance?.GPInvokeBanner();
    public void showappopen() => MaxAdManager.Instance?.ShowAppOpen();
    public void showbigbanner() => MaxAdManager.Instance?.ShowMRec();

    public void destrorybanner()
    {
        MaxAdManager.Instance?.HideBanner();
        MaxAdManager.Instance?.HideMRec();
    }

    public void showlangfu()
    {
        var a = MaxAdManager.Instance;
        // One check covers the eight reads below, which log the manager's current switches and its
        // two text settings unparsed.
        if (a is null) return;
        static string B(bool b) => b ? "True" : "False";
        Log.Error("max maxAppOpenPriorty " + B(a.maxAppOpenPriorty));
        Log.Error("max maxTopBannerPriorty " + B(a.maxTopBannerPriorty));
        Log.Error("max admobRewardedPriorty " + B(a.admobRewardedPriorty));
        Log.Error("max mainMenuAdmobPriorty " + B(a.mainMenuAdmobPriorty));
        Log.Error("max gamePlayMaxPriorty " + B(a.gamePlayMaxPriorty));
        Log.Error("max GPmaxTopBannerPriorty " + B(a.GPmaxTopBannerPriorty));
        Log.Error("vale of player health " + a._playerHealthString);
        Log.Error("vale of player gptime " + a._gamePlayAdTimeString);
    }

    public void nextscene() => SceneManager.LoadScene("gpscene");
}
