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

    public const string Touch = PlayerSettings.Touch, Tilt = PlayerSettings.Tilt;

    /// <summary>Reads the stored settings into the controls (and applies quality and volume) without storing anything.</summary>
    private void LoadSettings()
    {
        float volume = PlayerSettings.StoredVolume();
        masterVolume?.SetValueWithoutNotify(volume);
        ApplyMasterVolume(volume);
        if (PlayerPrefs.HasKey(PrefKeys.GraphicLevel)) SetGraphicsQuality(PlayerPrefs.GetInt(PrefKeys.GraphicLevel, PlayerSettings.Quality));
        graphicLevel?.SetValueWithoutNotify(PlayerSettings.Quality);
        mobileAutoAcceleration?.SetIsOnWithoutNotify(PlayerSettings.StoredAutoAcceleration());
        string control = PlayerSettings.StoredSteering();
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
        PlayerSettings.ApplySteering();
    }

    /// <summary>Sets the platform's quality level (a level it does not have is ignored) and stores it.</summary>
    public void SetGraphicsQuality(int level) => PlayerSettings.StoreQuality(level);

    public void GetGrahicLevelFromDropdown()
    {
        if (graphicLevel is not null) SetGraphicsQuality(graphicLevel.Value);
    }

    public void SetMasterVolFromSlider()
    {
        if (masterVolume is not null) PlayerSettings.StoreVolume(masterVolume.Value);
    }

    /// <summary>Makes every sound follow the player's volume (see PlayerSettings.ApplyVolume).</summary>
    public static void ApplyMasterVolume(float volume) => PlayerSettings.ApplyVolume(volume);

    public void ToggleTouchControl(bool _)
    {
        mobileTouchSteer?.SetIsOnWithoutNotify(true);
        mobileTiltSteer?.SetIsOnWithoutNotify(false);
        PlayerSettings.StoreSteering(Touch);
    }

    public void ToggleTiltControl(bool _)
    {
        mobileTouchSteer?.SetIsOnWithoutNotify(false);
        mobileTiltSteer?.SetIsOnWithoutNotify(true);
        PlayerSettings.StoreSteering(Tilt);
    }

    public void ToggleAutoAccel() => PlayerSettings.StoreAutoAcceleration(mobileAutoAcceleration is { IsOn: true });
}
