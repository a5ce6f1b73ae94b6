using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;

namespace TorqueTown.Ads;

/// <summary>Asks for a gameplay interstitial each time its panel opens.</summary>
public sealed class ShowInterOnEnable : Behaviour
{
    protected override void OnEnable() => MaxAdManager.Instance?.ShowGamePlayInterstitial();
}

/// <summary>Pairs a medium rectangle with the menu banner while its panel is open; restores the scene's banner on close.</summary>
public sealed class ShowMRec : Behaviour
{
    protected override void OnEnable()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null) return;
        ads.MMInvokeBanner();
        ads.ShowMRec();
    }

    protected override void OnDisable()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null) return;
        // Build indices 0 and 1 are the start and menu scenes, which carry the menu banner.
        if (SceneManager.GetActiveScene().BuildIndex < 2) ads.MMInvokeBanner();
        else ads.GPInvokeBanner();
        ads.HideMRec();
    }
}

/// <summary>Shows the rectangle 5 s and an app-open advert 6 s after its panel opens.</summary>
public sealed class StartUpMRec : Behaviour
{
    protected override void OnEnable()
    {
        Invoke(nameof(ShowStartUpMRec), 5f);
        Invoke(nameof(ShowAppOpen), 6f);
    }

    private void ShowStartUpMRec() => MaxAdManager.Instance?.ShowMRec();
    private void ShowAppOpen() => MaxAdManager.Instance?.ShowAppOpen();

    protected override void OnDisable()
    {
        CancelInvoke();
        MaxAdManager.Instance?.HideMRec();
    }
}

/// <summary>A test control that asks for a rewarded advert and notes its completion.</summary>
public sealed class RewardSecEvent : Behaviour
{
    public void ShowSecondReward()
    {
        MaxAdManager.RewardedAdDoneEvent += OnRewardDone;
        MaxAdManager.Instance?.ShowRewardedAd();
    }

    public void OnRewardDone()
    {
        MaxAdManager.RewardedAdDoneEvent -= OnRewardDone;
        Log.Info("Rewarded Done ha bhai");
    }
}

/// <summary>The start scene's component: moves on to the next scene 3 s after it starts.</summary>
public sealed class MaxStarter : Behaviour
{
    public string nextSceneName = "AdsTesting";

    protected override void Start() => Invoke(nameof(LoadNextScene), 3f);

    public void LoadNextScene() => SceneLoader.LoadScene(nextSceneName);

    public void ShowBanner() => MaxAdManager.Instance?.ShowBanner();
    public void ShowAppOpen() => MaxAdManager.Instance?.ShowAppOpen();
}

/// <summary>The advert test scene's way back: gameplay banner on start, and a direct reload of the test scene.</summary>
public sealed class backseen : Behaviour
{
    protected override void Start() => MaxAdManager.Instance?.GPInvokeBanner();

    public void shiftbackseen() => SceneManager.LoadScene("AdsTesting");
}

/// <summary>Cycles five loading texts, three seconds each, leaving the last one up.</summary>
public sealed class LoadingText : Behaviour
{
    public Text? text;
    public string[] loadingStrings = new string[5];
    public int count;
    private readonly WaitForSeconds wait = new(3f);

    protected override void Awake()
    {
        if (text is not null && loadingStrings.Length > 0) text.Value = loadingStrings[0] ?? "";
    }

    protected override void Start() => StartCoroutine(Cycle());

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return wait;
            count++;
            if (count >= loadingStrings.Length) yield break;
            if (text is not null) text.Value = loadingStrings[count] ?? "";
        }
    }
}

/// <summary>The advert test panel: each operation is bound to a button of the test scene.</summary>
public sealed class AdsTesting : Behaviour
{
    public void ShowMainMenuInter() => MaxAdManager.Instance?.ShowMainMenuInterstitial();
    public void ShowGamePlayInter() => MaxAdManager.Instance?.ShowGamePlayInterstitial();
    public void ShowGameWithAd() => MaxAdManager.Instance?.ShowAdWithGame();

    public void ShowMainMenuReward()
    {
        MaxAdManager.RewardedAdDoneEvent += OnRewardedDoneEvent;
        MaxAdManager.Instance?.ShowRewardedAd();
    }

    public void OnRewardedDoneEvent()
    {
        Log.Info("Rewarded Givne");
        MaxAdManager.RewardedAdDoneEvent -= OnRewardedDoneEvent;
    }

    /// <summary>The simulated network's debugger: its state, written to the log.</summary>
    public void ShowDebugger()
    {
        var n = MaxAdManager.Instance?.Network;
        if (n is null) return;
        Log.Info($"Mediation network: initialised {n.IsInitialized}, interstitial ready {n.IsInterstitialReady(AdsIDS.MaxInterstitialAdID)}, " +
                 $"rewarded ready {n.IsRewardedAdReady(AdsIDS.MaxRewardedAdID)}, app-open ready {n.IsAppOpenAdReady(AdsIDS.MaxAppOpenAdId)}");
    }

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
