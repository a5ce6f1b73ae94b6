namespace TorqueTown.Progress;

/// <summary>What the game does to the player's car through the vehicle package.</summary>
public interface IPlayerCar
{
    bool CanControl { get; set; }
    int CameraMode { get; set; }
    float Drag { get; set; }
    void Respawn();
    void ReleaseInputOverride();
}

/// <summary>
/// The game's one way to the active player vehicle. The vehicle package installs the current car;
/// with none (a scene without a car) every call is skipped, as a missing optional reference is.
/// </summary>
public static class PlayerCar
{
    public static Func<IPlayerCar?> Current { get; set; } = () => null;

    public static IPlayerCar? Active => Current();

    public static void SetCanControl(bool on)
    {
        if (Active is { } c) c.CanControl = on;
    }

    public static void SetCameraMode(int mode)
    {
        if (Active is { } c) c.CameraMode = mode;
    }

    public static void Respawn() => Active?.Respawn();
}
