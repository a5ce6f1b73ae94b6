using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Garage;

/// <summary>
/// The four player settings as they are kept in the store, read and changed the same way by the
/// garage's settings page and by the copy of it the pause panel opens: each change is stored at
/// once and takes effect at once.
/// </summary>
public static class PlayerSettings
{
    public const string Touch = "Touch", Tilt = "Tilt";

    /// <summary>The stored master volume, 1 when none is stored.</summary>
    public static float StoredVolume() =>
        PlayerPrefs.HasKey(PrefKeys.MasterVolume) ? MathEx.Clamp01(PlayerPrefs.GetFloat(PrefKeys.MasterVolume, 1f)) : 1f;

    /// <summary>Stores the master volume and makes every sound follow it.</summary>
    public static void StoreVolume(float volume)
    {
        float v = MathEx.Clamp01(volume);
        PlayerPrefs.SetFloat(PrefKeys.MasterVolume, v);
        ApplyVolume(v);
    }

    /// <summary>
    /// The player's volume scales every sound. It is kept apart from the listener's volume, which
    /// pausing panels set to 0 and back to 1, so closing a panel never undoes the player's choice.
    /// </summary>
    public static void ApplyVolume(float volume) => AudioWorld.Of(Engine.Engine.Current).MasterVolume = volume;

    /// <summary>The platform's quality level now.</summary>
    public static int Quality => Engine.Engine.Current.Application.QualityLevel;

    /// <summary>Sets the platform's quality level and stores it; false (nothing changed) for a level the platform does not have.</summary>
    public static bool StoreQuality(int level)
    {
        var app = Engine.Engine.Current.Application;
        if (level < 0 || level >= app.QualityNames.Length) return false;
        app.SetQualityLevel(level);
        PlayerPrefs.SetInt(PrefKeys.GraphicLevel, level);
        return true;
    }

    /// <summary>The stored steering: "Touch", "Tilt" or empty when the player never chose.</summary>
    public static string StoredSteering() => PlayerPrefs.GetString(PrefKeys.MobileControlType, "");

    /// <summary>Stores the steering choice and shows or hides the on-screen controls to match.</summary>
    public static void StoreSteering(string mode)
    {
        PlayerPrefs.SetString(PrefKeys.MobileControlType, mode);
        ApplySteering();
    }

    /// <summary>With touch steering chosen the on-screen pedals and arrows stay in sight instead of hiding while keys drive.</summary>
    public static void ApplySteering()
    {
        if (VehicleRegistry.ActiveTouchControls is { } touch)
            touch.AutoHide = StoredSteering() != Touch;
    }

    public static bool StoredAutoAcceleration() => StoredValues.AutoAccelerationOn();

    public static void StoreAutoAcceleration(bool on) => PlayerPrefs.SetString(PrefKeys.AutoAcceleration, on ? "True" : "False");
}
