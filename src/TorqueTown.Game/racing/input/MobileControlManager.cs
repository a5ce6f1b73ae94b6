using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace Kestrel;

/// <summary>
/// The on-screen controls of a race in a kit vehicle: the touch panel (steering buttons) or the tilt
/// panel (steering by tilting), as the garage's "MobileControlType" setting has it, and the wiring
/// of their buttons to the player's driver: the driving buttons into the input settings, the
/// respawn, camera and pause buttons to what they do.
/// </summary>
public sealed class MobileControlManager : Behaviour
{
    private static MobileControlManager? current;
    private static TorqueTown.Engine.Engine? currentEngine;

    /// <summary>The one created last, while it lives in the running engine.</summary>
    public static MobileControlManager? instance
    {
        get => Alive(current) && TorqueTown.Engine.Engine.HasCurrent && currentEngine == TorqueTown.Engine.Engine.Current ? current : null;
        set
        {
            current = value;
            currentEngine = value is null ? null : TorqueTown.Engine.Engine.Current;
        }
    }

    public PlayerControl? playerControl;
    public GameObject? touchPanel;
    public GameObject? tiltPanel;

    public const string Touch = "Touch", Tilt = "Tilt";

    protected override void Awake()
    {
        instance = this;
        if (!PlayerPrefs.HasKey(PrefKeys.MobileControlType)) PlayerPrefs.SetString(PrefKeys.MobileControlType, Touch);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }

    /// <summary>Shows the panel of the stored control type for this driver and wires its buttons; an unknown type changes neither.</summary>
    public void UpdateControls(PlayerControl driver)
    {
        switch (PlayerPrefs.GetString(PrefKeys.MobileControlType, Touch))
        {
            case Touch:
                touchPanel?.SetActive(true);
                tiltPanel?.SetActive(false);
                driver.mobileSteerType = MobileSteerType.TouchSteer;
                break;
            case Tilt:
                touchPanel?.SetActive(false);
                tiltPanel?.SetActive(true);
                driver.mobileSteerType = MobileSteerType.TiltToSteer;
                break;
        }
        playerControl = driver;
        SetMobileUiButtons();
    }

    /// <summary>Enters every shown button into the input settings by its action and binds the ones that act at a click.</summary>
    public void SetMobileUiButtons()
    {
        var manager = InputManager.instance;
        if (manager is null) return;
        var m = manager.mobileInput;
        foreach (var b in GetComponentsInChildren<UIButton>())
        {
            switch (b.buttonAction)
            {
                case UIButton.ButtonAction.Accelerate: m.accelerate = b; break;
                case UIButton.ButtonAction.Brake: m.brake = b; break;
                case UIButton.ButtonAction.Handbrake: m.handBrake = b; break;
                case UIButton.ButtonAction.SteerLeft: m.steerLeft = b; break;
                case UIButton.ButtonAction.SteerRight: m.steerRight = b; break;
                case UIButton.ButtonAction.Nitro: m.nitro = b; break;
                case UIButton.ButtonAction.Respawn:
                    Rebind(b, () => playerControl?.Respawn());
                    break;
                case UIButton.ButtonAction.SwitchCamera:
                    // The race's player camera when it shows, else the world's own camera.
                    Rebind(b, () =>
                    {
                        if (CameraManager.instance?.SwitchView() != true) VehicleRegistry.ActivePlayerCamera?.NextCameraMode();
                    });
                    break;
                case UIButton.ButtonAction.Pause:
                    if (RaceUI.instance is not null) Rebind(b, () => RaceUI.instance?.PauseResume());
                    break;
            }
        }
    }

    private static void Rebind(UIButton b, Action action)
    {
        if (b.Button is not { } button) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
