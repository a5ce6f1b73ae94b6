using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Garage;

/// <summary>
/// The controls of a settings page. Each time the page shows they are set from the store (without
/// storing anything), so the garage's page and the pause panel's copy always show what the other
/// changed; the volume's percentage follows its slider. The pause panel's copy stores its own
/// changes (StoreChanges); the garage's page is wired into the MenuManager instead.
/// </summary>
public sealed class SettingsControls : Behaviour
{
    public Dropdown? quality;
    public Slider? volume;
    public Text? volumePercent;
    public Toggle? touch, tilt, autoAcceleration;

    private int shownPercent = -1;

    protected override void OnEnable() => ShowStored();

    /// <summary>Sets every control from the store.</summary>
    public void ShowStored()
    {
        quality?.SetValueWithoutNotify(PlayerSettings.Quality);
        volume?.SetValueWithoutNotify(PlayerSettings.StoredVolume());
        string steering = PlayerSettings.StoredSteering();
        touch?.SetIsOnWithoutNotify(steering == PlayerSettings.Touch);
        tilt?.SetIsOnWithoutNotify(steering == PlayerSettings.Tilt);
        autoAcceleration?.SetIsOnWithoutNotify(PlayerSettings.StoredAutoAcceleration());
        ShowPercent();
    }

    protected override void LateUpdate() => ShowPercent();

    private void ShowPercent()
    {
        if (volume is null || volumePercent is null) return;
        int percent = (int)MathF.Round(volume.Value * 100f);
        if (percent == shownPercent) return;
        shownPercent = percent;
        volumePercent.Value = percent.ToString(CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>Makes the controls store what the player changes, as the garage's page does.</summary>
    public void StoreChanges()
    {
        quality?.OnValueChanged.AddListener(level => PlayerSettings.StoreQuality(level));
        volume?.OnValueChanged.AddListener(PlayerSettings.StoreVolume);
        touch?.OnValueChanged.AddListener(_ => Steer(PlayerSettings.Touch));
        tilt?.OnValueChanged.AddListener(_ => Steer(PlayerSettings.Tilt));
        autoAcceleration?.OnValueChanged.AddListener(PlayerSettings.StoreAutoAcceleration);
    }

    /// <summary>Exactly one steering switch is on after a choice, whichever was clicked.</summary>
    private void Steer(string mode)
    {
        touch?.SetIsOnWithoutNotify(mode == PlayerSettings.Touch);
        tilt?.SetIsOnWithoutNotify(mode == PlayerSettings.Tilt);
        PlayerSettings.StoreSteering(mode);
    }
}
