using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Garage;

/// <summary>
/// The settings page: graphics quality, master volume, steering by touch or tilt and automatic
/// acceleration. Each is stored the moment it changes and read back when the garage is created.
/// </summary>
public sealed partial class MenuManager
{
    public Dropdown? graphicLevel;
    /// <summary>Passed to the platform with a quality change: also redo what is costly to change (anti-aliasing).</summary>
    public bool applyExpensiveGraphicChanges = true;
    public Slider? masterVolume;
    public Toggle? mobileTouchSteer, mobileTiltSteer, mobileAutoAcceleration;

    public const string Touch = "Touch", Tilt = "Tilt";

    /// <summary>Reads the stored settings into the controls (and applies quality and volume) without storing anything.</summary>
    private void LoadSettings()
    {
        float volume = PlayerPrefs.HasKey(PrefKeys.MasterVolume) ? MathEx.Clamp01(PlayerPrefs.GetFloat(PrefKeys.MasterVolume, 1f)) : 1f;
        masterVolume?.SetValueWithoutNotify(volume);
        ApplyMasterVolume(volume);
        if (PlayerPrefs.HasKey(PrefKeys.GraphicLevel)) SetGraphicsQuality(PlayerPrefs.GetInt(PrefKeys.GraphicLevel, QualityLevel));
        graphicLevel?.SetValueWithoutNotify(QualityLevel);
        mobileAutoAcceleration?.SetIsOnWithoutNotify(StoredValues.AutoAccelerationOn());
        string control = PlayerPrefs.GetString(PrefKeys.MobileControlType, "");
        mobileTouchSteer?.SetIsOnWithoutNotify(control == Touch);
        mobileTiltSteer?.SetIsOnWithoutNotify(control == Tilt);
    }

    /// <summary>On the first frame the controls start storing what the player changes.</summary>
    private void BindSettingsOnFirstFrame()
    {
        mobileAutoAcceleration?.OnValueChanged.AddListener(_ => ToggleAutoAccel());
        graphicLevel?.OnValueChanged.AddListener(_ => GetGrahicLevelFromDropdown());
        masterVolume?.OnValueChanged.AddListener(_ => SetMasterVolFromSlider());
        mobileTouchSteer?.OnValueChanged.AddListener(ToggleTouchControl);
        mobileTiltSteer?.OnValueChanged.AddListener(ToggleTiltControl);
        ApplySteeringMode();
    }

    /// <summary>With touch steering chosen the on-screen pedals and arrows stay in sight instead of hiding while keys drive.</summary>
    private static void ApplySteeringMode()
    {
        if (VehicleRegistry.ActiveTouchControls is { } touch)
            touch.AutoHide = PlayerPrefs.GetString(PrefKeys.MobileControlType, "") != Touch;
    }

    private static int QualityLevel => Engine.Engine.Current.Application.QualityLevel;

    /// <summary>Sets the platform's quality level (a level it does not have is ignored) and stores it.</summary>
    public void SetGraphicsQuality(int level)
    {
        var app = Engine.Engine.Current.Application;
        if (level < 0 || level >= app.QualityNames.Length) return;
        app.SetQualityLevel(level);
        PlayerPrefs.SetInt(PrefKeys.GraphicLevel, level);
    }

    public void GetGrahicLevelFromDropdown()
    {
        if (graphicLevel is not null) SetGraphicsQuality(graphicLevel.Value);
    }

    public void SetMasterVolFromSlider()
    {
        if (masterVolume is null) return;
        float v = MathEx.Clamp01(masterVolume.Value);
        PlayerPrefs.SetFloat(PrefKeys.MasterVolume, v);
        ApplyMasterVolume(v);
    }

    /// <summary>
    /// The player's volume scales every sound. It is kept apart from the listener's volume, which
    /// pausing panels set to 0 and back to 1, so closing a panel never undoes the player's choice.
    /// </summary>
    public static void ApplyMasterVolume(float volume) => AudioWorld.Of(Engine.Engine.Current).MasterVolume = volume;

    public void ToggleTouchControl(bool _)
    {
        mobileTouchSteer?.SetIsOnWithoutNotify(true);
        mobileTiltSteer?.SetIsOnWithoutNotify(false);
        PlayerPrefs.SetString(PrefKeys.MobileControlType, Touch);
        ApplySteeringMode();
    }

    public void ToggleTiltControl(bool _)
    {
        mobileTouchSteer?.SetIsOnWithoutNotify(false);
        mobileTiltSteer?.SetIsOnWithoutNotify(true);
        PlayerPrefs.SetString(PrefKeys.MobileControlType, Tilt);
        ApplySteeringMode();
    }

    public void ToggleAutoAccel() =>
        PlayerPrefs.SetString(PrefKeys.AutoAcceleration, mobileAutoAcceleration is { IsOn: true } ? "True" : "False");
}
