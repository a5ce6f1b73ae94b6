using System.Globalization;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>
/// The open world's screens: the mission offer popup, the result panels, the exit confirmation,
/// the driving screen and the full-screen fade. Every field is set by the scene.
/// </summary>
public sealed class UIManager : Behaviour
{
    public static UIManager? instance;

    /// <summary>True while a mission runs, until its result panel opens.</summary>
    public static bool GarageEntercheck;

    // Offer popup.
    public GameObject? popUpPanel;
    public Text? popUpTitle, popUDescription, counterText;
    public Button? acceptPopUp, declinePopUp;
    public GameObject? AdIcon;

    // Crash-mode call.
    public GameObject? CrashModeCall, AdIcon1;

    // Complete panel.
    public GameObject? completePanel, doubleRewardPanel;
    public Text? reward_Complete, bonus_Complete, total_Complete;
    public Button? doubleReward, miss_Complete;

    // Failed panel.
    public GameObject? failPanel;
    public Text? reward_Fail, bonus_Fail, total_Fail;
    public Button? restart_Fail, miss_Fail;

    // Exit confirmation.
    public GameObject? exitMissionPanel;
    public Button? exitMission, acceptCancel, declineCancel;

    // Driving screen.
    public GameObject? controls, HUD, GarageButton, Dollar, repairPanel, DisplayAlert;

    // Garage countdown.
    public GameObject? garageTimeObject, garageImage;
    public Text? garageTime;

    // Mission texts.
    public Text? infoText, timerText, positionText;
    public GameObject? timerObject;

    // Fades.
    public Image? fadeImage;

    /// <summary>The navigation HUD the scene offers; taken into HUD on the first frame.</summary>
    public GameObject? navigationHud;

    public const float GarageButtonDelay = 15f;

    protected override void Awake()
    {
        instance = this;
        popUpPanel?.SetActive(false);
        infoText?.GameObject.SetActive(false);
        exitMission?.GameObject.SetActive(false);
        timerObject?.SetActive(false);
        doubleRewardPanel?.SetActive(false);
        fadeImage?.GameObject.SetActive(false);
        if (exitMission is not null)
        {
            exitMission.OnClick.RemoveAllListeners();
            exitMission.OnClick.AddListener(() =>
            {
                Haptics.Warning();
                exitMissionPanel?.SetActive(true);
            });
        }
    }

    protected override void Start()
    {
        if (navigationHud is not null) HUD = navigationHud;
        restart_Fail?.OnClick.RemoveAllListeners();
    }

    protected override void OnEnable()
    {
        // Each time the interface comes up: the garage button after a while, the coin bag unless adverts are off.
        Invoke(nameof(garageButton), GarageButtonDelay);
        bool adsOff = MaxAdManager.Instance is { disableallads10: true };
        Dollar?.SetActive(!adsOff);
    }

    protected override void OnDisable() => CancelInvoke(nameof(garageButton));

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public void garageButton() => GarageButton?.SetActive(true);

    // Fades ----------------------------------------------------------------------------------

    public const float FadeToBlack = 1f, FadeHold = 2f, FadeBack = 2f;

    // The fades belong to the screen, not to the world: they run in real time, so an offer's slow
    // motion or a panel that stops the world does not leave a dialog under a black screen for ten
    // times as long. Like every tween they stand still while an advert pauses the game.
    private static Tween Fade(Image img, float to, float seconds) =>
        Tweens.To(img, () => img.Alpha, a => img.Alpha = a, to, seconds).SetEase(Ease.Linear).SetUpdate(true);

    /// <summary>To black in 1 s, the midpoint action, hold 2 s, back in 2 s.</summary>
    public void fade(Action? fadeIn) => fadeIn_Out(fadeIn, null);

    private float darkUntil = float.NegativeInfinity;

    /// <summary>
    /// A fade is on its way to black: the car is about to be moved at its midpoint, so whatever it
    /// touches meanwhile (a mission beacon shown again around a car still on a race grid) is not the
    /// player driving into it.
    /// </summary>
    public bool IsDarkening => Time.UnscaledTime < darkUntil;

    public void fadeIn_Out(Action? fadeIn, Action? fadeOut)
    {
        if (fadeImage is null)
        {
            fadeIn?.Invoke();
            fadeOut?.Invoke();
            return;
        }
        var img = fadeImage;
        img.GameObject.SetActive(true);
        // Timed rather than counted, so a fade cut short can never leave it set.
        darkUntil = Time.UnscaledTime + FadeToBlack + 0.2f;
        Fade(img, 1f, FadeToBlack).OnComplete(() =>
        {
            Safe(fadeIn);
            Fade(img, 0f, FadeBack).SetDelay(FadeHold).OnComplete(() =>
            {
                Safe(fadeOut);
                img.GameObject.SetActive(false);
            });
        });
    }

    /// <summary>To black and back over 2 s each, with the navigation HUD hidden meanwhile.</summary>
    public void fade_2()
    {
        if (fadeImage is null) return;
        var img = fadeImage;
        img.GameObject.SetActive(true);
        HUD?.SetActive(false);
        Fade(img, 1f, 2f).OnComplete(() =>
            Fade(img, 0f, 2f).OnComplete(() =>
            {
                img.GameObject.SetActive(false);
                HUD?.SetActive(true);
            }));
    }

    public void fadeIn()
    {
        if (fadeImage is { } img) Fade(img, 1f, 2f);
    }

    public void fadeOut()
    {
        if (fadeImage is { } img) Fade(img, 0f, 2f);
    }

    private static void Safe(Action? a)
    {
        try { a?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "in a fade's action"); }
    }

    // Popups and texts ---------------------------------------------------------------------------

    public void showPopup(string title, string description)
    {
        if (popUpTitle is not null) popUpTitle.Value = title;
        if (popUDescription is not null) popUDescription.Value = description;
    }

    public void showPopup(string title, string description, Action accept, Action decline)
    {
        showPopup(title, description);
        Rebind(acceptPopUp, accept);
        Rebind(declinePopUp, decline);
    }

    public void showPopup(string title, string description, Action accept, Action decline, bool enableCounter)
    {
        showPopup(title, description, accept, decline);
        counterText?.GameObject.SetActive(enableCounter);
    }

    public void closePopup() => popUpPanel?.SetActive(false);

    public void setInfo(string info)
    {
        if (infoText is not null) infoText.Value = info;
    }

    /// <summary>Removes every binding of a button and adds one.</summary>
    public static void Rebind(Button? button, Action? action)
    {
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        if (action is not null) button.OnClick.AddListener(action);
    }

    /// <summary>Numbers as plain decimals without trailing zeros (500, 0.5).</summary>
    public static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);

    // Result panels -------------------------------------------------------------------------------

    public void missionComplete(float reward, float bonus, Action rewardFunction, Action missOutFunction)
    {
        GarageEntercheck = false;
        HideFirstAlert();
        Haptics.Success();
        GarageButton?.SetActive(false);
        controls?.SetActive(false);
        // The panel speaks for this win only: an earlier win's "REWARD DOUBLED!" goes.
        doubleRewardPanel?.SetActive(false);
        completePanel?.SetActive(true);

        SetText(reward_Complete, Number(reward));
        PlayerData.AddCurrency((int)reward);
        SetText(bonus_Complete, Number(bonus));
        PlayerData.AddCurrency((int)bonus);
        SetText(total_Complete, Number(reward + bonus));

        if (doubleReward is not null)
        {
            doubleReward.GameObject.SetActive(true);
            Rebind(doubleReward, rewardFunction);
        }
        Rebind(miss_Complete, missOutFunction);
        PlayerCar.SetCanControl(false);
        PlayerCar.SetCameraMode(4);
    }

    public void missionFailed(float reward, float bonus, Action restart, Action missOutFunction)
    {
        restart_Fail?.OnClick.RemoveAllListeners();
        miss_Fail?.OnClick.RemoveAllListeners();
        HideFirstAlert();
        GarageEntercheck = false;
        Haptics.Failure();
        GarageButton?.SetActive(false);
        controls?.SetActive(false);
        failPanel?.SetActive(true);
        SetText(reward_Fail, Number(reward));
        SetText(bonus_Fail, Number(bonus));
        SetText(total_Fail, Number(reward + bonus));
        Rebind(restart_Fail, restart);
        Rebind(miss_Fail, missOutFunction);
        PlayerCar.SetCanControl(false);
        PlayerCar.SetCameraMode(4);
    }

    private void HideFirstAlert()
    {
        if (DisplayAlert is not null && DisplayAlert.Transform.ChildCount > 0)
            DisplayAlert.Transform.GetChild(0).GameObject.SetActive(false);
    }

    private static void SetText(Text? t, string v)
    {
        if (t is not null) t.Value = v;
    }
}
