using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>
/// The open world's scene manager: scene-wide references, the mission flag, the coin-bag reward and
/// the navigation buttons (respawn, garage, restart).
/// </summary>
public sealed class GameManager : Behaviour
{
    public static GameManager? instance;

    public Level? currentLevel;
    public NavmeshPathDraw? pathDraw;
    public LevelsManager? levelsManager;
    public CheckpointsManager? checkpointsManager;
    /// <summary>The garage zone, the way into the garage.</summary>
    public Garage.garageTrigger? Garage;
    public GameObject? LoadingAd, Coins, RewardPanel, UI;
    public bool hasMission;
    public bool IsFillerStart;
    public Image? RewardedFiller;

    /// <summary>From the coin bag's request for a video until that video ends or fails: the bag asks once.</summary>
    public bool IsWaitingForVideo { get; private set; }

    /// <summary>Added to the reward bar every frame: about 250 frames to fill.</summary>
    public const float FillPerFrame = 0.004f;
    public const int CoinBagReward = 500;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        StopWaitingForVideo();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        MaxAdManager.Instance?.GPInvokeBanner();
    }

    protected override void Update()
    {
        if (!IsFillerStart || RewardedFiller is null) return;
        RewardedFiller.FillAmount += FillPerFrame;
        if (RewardedFiller.FillAmount >= 1f) GetReward();
    }

    /// <summary>
    /// The full bar (or the watch button): hide the panel and pay 500 coins after a rewarded video, or
    /// at once when adverts are off. The bar stops here: a bar running on behind the hidden panel
    /// would ask again every few seconds, and a video could come up that the player never asked for.
    /// </summary>
    public void GetReward()
    {
        if (RewardedFiller is not null) RewardedFiller.FillAmount = 0f;
        IsFillerStart = false;
        RewardPanel?.SetActive(false);
        if (IsWaitingForVideo) return;
        if (MaxAdManager.Instance is null or { disableallads10: true })
        {
            AddCoins();
            return;
        }
        IsWaitingForVideo = true;
        MaxAdManager.RewardedAdDoneEvent += AddCoins;
        MaxAdManager.RewardedAdFailedEvent += VideoFailed;
        MaxAdManager.Instance.ShowRewardedAd();
    }

    /// <summary>The bag's video was not shown: nothing is paid, and the bag may be tried again.</summary>
    private void VideoFailed() => StopWaitingForVideo();

    private void StopWaitingForVideo()
    {
        MaxAdManager.RewardedAdDoneEvent -= AddCoins;
        MaxAdManager.RewardedAdFailedEvent -= VideoFailed;
        IsWaitingForVideo = false;
    }

    public void RewardedPanelOff()
    {
        if (RewardedFiller is not null) RewardedFiller.FillAmount = 0f;
        IsFillerStart = false;
    }

    public void AddCoins()
    {
        StopWaitingForVideo();
        if (RewardedFiller is not null) RewardedFiller.FillAmount = 0f;
        IsFillerStart = false;
        PlayerData.AddCurrency(CoinBagReward);
        PlayerData.LoadCurrency();
        RewardPanel?.SetActive(false);
    }

    public void coinsoff() => Coins?.SetActive(false);

    public void Respwan() => PlayerCar.Respawn();

    public void garage() => SceneLoader.LoadScene("Garage");

    public void restart() => SceneLoader.LoadScene("Gameplay");

    public void RestartGame()
    {
        if (Application.InternetReachability != NetworkReachability.NotReachable)
            MaxAdManager.Instance?.ShowGamePlayInterstitial();
        SceneLoader.LoadScene("Gameplay");
    }

    /// <summary>The test-mode switch of the whole interface.</summary>
    public void Hide_Show_UI()
    {
        if (MaxAdManager.Instance is not { isTestMode: true } || UI is null) return;
        bool show = !UI.ActiveSelf;
        UI.SetActive(show);
        UIManager.instance?.HUD?.SetActive(show);
    }
}
