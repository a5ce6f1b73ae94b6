using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace FortuneWheel;

/// <summary>
/// The prize wheel in the "LuckyWheel" scene, loaded on top of whatever runs. While it is open the
/// game underneath stands still (time scale 0) and everything of the wheel runs on real time. A
/// turn costs wheel gold; the prize is claimed, or doubled after a rewarded advert, into the
/// wheel's own eight counters. This part opens and closes the wheel; the spin and the counters are
/// the other parts of the class.
/// </summary>
public sealed partial class MiniGameController : Behaviour
{
    public const string SceneName = "LuckyWheel";

    public static MiniGameController? ins;

    // Set by the scene's builder before the wheel opens.
    public PieceFeatures[] PiecesOfWheel = [];
    public Transform? wheelParent;
    public Func<Transform, PieceObject>? pieceTemplate;
    public Sprite[] CustomBackgrounds = [];
    public CategoryIcons[] categoryIcons = [];
    public int turnCost;
    public bool controlResultReward;
    public bool useCustomBackgrounds;
    public GameObject? popupPanel;
    public Button? turnButton;
    public Image? rewardImageHeader, rewardImagePopup;
    public Text? rewardTextHeader, rewardTextPopup, turnCostText;
    public Text? totalGoldText, totalEnergyText, totalLifeText, totalGem1Text, totalGem2Text, totalGem3Text, totalGem4Text, totalMoneyText;
    public WheelConfetti? confetiEffect;
    /// <summary>Says on the popup that no video could be shown.</summary>
    public Text? noVideoText;
    /// <summary>The way out; it waits while the wheel turns, so a paid spin is never thrown away.</summary>
    public Button? closeButton;
    /// <summary>
    /// Fills the header before it names a prize: how to play at first, and why nothing happens when
    /// the gold does not pay for a turn.
    /// </summary>
    public GameObject? headerHint;
    public Text? headerHintTitle, headerHintLine;

    public const string HintTitle = "SPIN TO WIN!", HintLine = "The pointer picks your prize",
        NoGoldTitle = "NOT ENOUGH GOLD", NoGoldLine = "A spin costs ";

    /// <summary>Final wheel angle of each segment, in degrees; built from the segment count.</summary>
    public float[] sectorsAngles = [-90, -135, -180, -225, -270, -315, -360, -45];

    /// <summary>The game's random numbers; a test may seed its own.</summary>
    public Random random = new();

    public int rewardIndex;
    public int randomChange;
    public int rewardMultiplier = 1;
    public int selectedRewardIndex;
    public bool isStarted;
    public bool firstSpin = true;
    public bool rewardSelected;
    /// <summary>Show an interstitial when closed by UnloadMiniGameWithAd: no prize popup since the wheel opened.</summary>
    public bool showAd = true;

    private bool subscribed;

    protected override void Awake()
    {
        ins ??= this;
        sectorsAngles = SectorAngles(PiecesOfWheel.Length);
        foreach (var p in PiecesOfWheel) p.amountText = Plain(p.rewardAmount);
        previousGold = totalGold;
        if (totalGoldText is not null) totalGoldText.Value = Plain(previousGold);
        if (turnCostText is not null) turnCostText.Value = Plain(turnCost);
        ShowHint(HintTitle, HintLine);
        LoadCounters();
        BuildWheel();
    }

    protected override void OnEnable()
    {
        Time.TimeScale = 0f;
        if (subscribed) return;
        MaxAdManager.RewardedAdDoneEvent += DoubleReward;
        MaxAdManager.RewardedAdFailedEvent += NoVideo;
        subscribed = true;
    }

    protected override void OnDisable()
    {
        Time.TimeScale = 1f;
        Unsubscribe();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (ReferenceEquals(ins, this)) ins = null;
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        MaxAdManager.RewardedAdDoneEvent -= DoubleReward;
        MaxAdManager.RewardedAdFailedEvent -= NoVideo;
        subscribed = false;
    }

    /// <summary>
    /// The wheel angle that brings each segment under the pointer: the first at -90 and each next
    /// one a segment further round, between -360 and 0 and in whole degrees, so the award's lookup
    /// by the truncated angle is exact (for eight segments: -90, -135, ... -360, -45).
    /// </summary>
    public static float[] SectorAngles(int segments)
    {
        var angles = new float[segments];
        for (int i = 0; i < segments; i++)
        {
            float a = -90f - MathF.Round(360f * i / segments);
            if (a < -360f) a += 360f;
            angles[i] = a;
        }
        return angles;
    }

    private void BuildWheel()
    {
        if (wheelParent is null || pieceTemplate is null) return;
        for (int i = 0; i < PiecesOfWheel.Length; i++)
        {
            var piece = pieceTemplate(wheelParent);
            piece.GameObject.Name = "Piece " + (i + 1);
            piece.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            piece.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            piece.Transform.Rotate(0f, 0f, 360f / PiecesOfWheel.Length * i, Space.World);
            piece.SetValues(i);
        }
    }

    /// <summary>Shows a segment's prize in the header over the wheel.</summary>
    public void ShowHeader(int segment)
    {
        if (segment < 0 || segment >= PiecesOfWheel.Length) return;
        var piece = PiecesOfWheel[segment];
        headerHint?.SetActive(false);
        if (rewardImageHeader is not null)
        {
            rewardImageHeader.Sprite = piece.rewardIcon;
            rewardImageHeader.GameObject.SetActive(true);
        }
        if (rewardTextHeader is not null)
        {
            rewardTextHeader.Value = piece.amountText;
            rewardTextHeader.GameObject.SetActive(true);
        }
    }

    /// <summary>Puts a two-line message in the header's place.</summary>
    public void ShowHint(string title, string line)
    {
        rewardImageHeader?.GameObject.SetActive(false);
        rewardTextHeader?.GameObject.SetActive(false);
        if (headerHintTitle is not null) headerHintTitle.Value = title;
        if (headerHintLine is not null) headerHintLine.Value = line;
        headerHint?.SetActive(true);
    }

    // Closing ----------------------------------------------------------------------------------------

    /// <summary>Set once the wheel is on its way out: a second press of the way out does nothing.</summary>
    public bool closing { get; private set; }

    public void UnloadMiniGame()
    {
        if (closing) return;
        closing = true;
        if (closeButton is not null) closeButton.Interactable = false;
        StartCoroutine(UnloadRoutine());
    }

    /// <summary>Closes with the gameplay interstitial when no prize was shown since the wheel opened.</summary>
    public void UnloadMiniGameWithAd()
    {
        if (closing) return;
        if (showAd) MaxAdManager.Instance?.ShowGamePlayInterstitial();
        UnloadMiniGame();
    }

    private System.Collections.IEnumerator UnloadRoutine()
    {
        yield return new WaitForSecondsRealtime(0.6f);
        Time.TimeScale = 1f;
        SceneManager.UnloadSceneAsync(SceneName);
    }

    private static string Plain(int n) => n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
