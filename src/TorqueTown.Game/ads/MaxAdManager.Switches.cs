namespace TorqueTown.Ads;

// The switches and state flags of the ad manager, in the order the game declares them. The remote
// configuration overwrites the switches after a successful fetch; callers read them directly.
public sealed partial class MaxAdManager
{
    // Switches callers read (remote values overwrite them after a successful fetch).
    public bool disableallads10;
    public bool isTestMode;
    public bool ShowRewadedForMission;
    public bool ShowAdOnDecline;
    public bool ToggleAdOnGarageDisable;
    public string CallPopUP = "45";
    public bool isShowingAd;

    /// <summary>The direct network's manager, set in the scene; without it the direct network is never asked.</summary>
    public AdmobManager? admobManager;

    public bool disableAdmobAds;
    public bool maxTopBannerPriorty = true;
    public bool maxAppOpenPriorty;
    public bool disableAppOpenForground = true;
    public bool maxBigBannerPriorty;
    public bool admobRewardedPriorty;
    public bool mainMenuAdmobPriorty = true;
    public bool gamePlayMaxPriorty = true;
    public bool isrussianlangdisabled;
    public bool GPmaxTopBannerPriorty;
    public bool enableStarterBanner;
    public bool enableMaxpanelTopBanner;
    public bool DirectGP_AfterCharacterSel;
    public bool _modeSelectionString = true, _skipCutSceneAdString = true, _ShowGPShopString = true, _gpPauseAdString = true;
    public bool _exitDialogAdString;
    public bool _ShowShowRadioString = true, _ShowCutSceneString = true, _showMiniGameString = true, splashtogameplay = true;
    public bool _InterstialMainMenu, _Interstial1MainMenu;
    public string MaxSdkKey = "", customBannerMaxAD = "", customAppOpenMaxAD = "", customMrecMaxAD = "", customInterMaxAD = "",
        customRewardedMaxAD = "", customAdmobAppOpen = "", customAdmobBanner = "", customAdmobBigBanner = "", customAdmobInter = "",
        customAdmobRewarded = "";
    public bool _settingAdString = true;
    public string _playerHealthString = "100";
    public string _gamePlayAdTimeString = "45";
    public bool showPausedAd = true, showModeSelection = true, firstad = true, secondad = true;
    public bool showCheatSystem;
    public bool enabletopbanner;
    public bool EnableAdaptiveBanner, custombanner;
    public string OneTimeGpAd = "1";
    public string width = "320", height = "50";
    public bool isBannerShowing;
    public bool isMRecShowing;
    public bool isBannerInitialize;

    /// <summary>Consecutive failed mediation interstitial loads.</summary>
    public int interstitialRetryAttempt { get => interstitials.Attempt; set => interstitials.Attempt = value; }

    /// <summary>Consecutive failed mediation rewarded loads.</summary>
    public int rewardedRetryAttempt { get => rewardeds.Attempt; set => rewardeds.Attempt = value; }

    public bool IsMaxBannerLoaded;
    public bool MrecLoaded;
}
