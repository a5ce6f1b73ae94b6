using TorqueTown.Engine;

namespace TorqueTown.Platform;

public enum HapticKind { Success, Failure, Warning, MediumImpact }

/// <summary>
/// Vibrations. A desktop has no vibration motor, so each request is noted in the log and nothing
/// else happens; the last request is kept so tests can see what the game asked for.
/// </summary>
public static class Haptics
{
    public static HapticKind? Last { get; private set; }

    public static void Success() => Play(HapticKind.Success);
    public static void Failure() => Play(HapticKind.Failure);
    public static void Warning() => Play(HapticKind.Warning);
    public static void MediumImpact() => Play(HapticKind.MediumImpact);

    private static void Play(HapticKind kind)
    {
        Last = kind;
        Log.Info($"Haptic {kind}: no vibration device");
    }
}
