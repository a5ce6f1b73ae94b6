using TorqueTown.Engine;

namespace TorqueTown.Platform;

public enum HapticKind { Success, Failure, Warning, MediumImpact }

/// <summary>
/// Vibrations. A desktop has no vibration motor, so each request is noted in the log ("Haptic
/// Success: ...") and nothing else happens.
/// </summary>
public static class Haptics
{

    public static void Success() => Play(HapticKind.Success);
    public static void Failure() => Play(HapticKind.Failure);
    public static void Warning() => Play(HapticKind.Warning);
    public static void MediumImpact() => Play(HapticKind.MediumImpact);

    private static void Play(HapticKind kind)
    {
        Log.Info($"Haptic {kind}: no vibration device");
    }
}
