using TorqueTown.Engine;

namespace TorqueTown.Platform.Vehicle;

/// <summary>How a car compares, each 0..1 (the garage's stat bars).</summary>
public readonly record struct VehicleStats(float Speed, float Acceleration, float Handling, float Nitro);

/// <summary>
/// The customisation screen's single manager: changes the wheels and paint of the car on show (the
/// active player vehicle unless another is set), loads a car's stats, and refreshes what the
/// customisation screen shows.
/// </summary>
public sealed class CustomizationManager : Behaviour
{
    private static CustomizationManager? instance;

    public static CustomizationManager? Instance => EngineObject.Alive(instance) ? instance : null;

    /// <summary>The car being customised; the active player vehicle when unset.</summary>
    public PlayerVehicle? Vehicle { get; set; }

    public PlayerVehicle? Target => EngineObject.Alive(Vehicle) ? Vehicle : VehicleRegistry.ActivePlayerVehicle;

    /// <summary>The stats last loaded.</summary>
    public VehicleStats Stats { get; private set; }

    /// <summary>What the customisation screen shows, refreshed by RefreshCustomizationScreen.</summary>
    public string ScreenVehicleName { get; private set; } = "";
    public string ScreenRimName { get; private set; } = "";
    public Color ScreenPaint { get; private set; } = Color.White;

    /// <summary>Raised after the screen's contents were refreshed.</summary>
    public event Action? ScreenRefreshed;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void ChangeWheels(int index) => Target?.Customization?.WheelManager?.ApplyWheels(index);

    public void Paint(Color color) => Target?.Customization?.PaintManager?.ApplyPaint(color);

    /// <summary>Loads the stats of the given car (the target when none is given) from its live handling numbers.</summary>
    public VehicleStats LoadStats(PlayerVehicle? vehicle = null)
    {
        var v = vehicle ?? Target;
        Stats = v is null ? default : ComputeStats(v);
        return Stats;
    }

    public static VehicleStats ComputeStats(PlayerVehicle v)
    {
        float mass = MathF.Max(1f, v.Mass);
        return new VehicleStats(
            MathEx.Clamp01(v.TopSpeed / 260f),
            MathEx.Clamp01(v.MaxEngineTorque / mass / 0.35f),
            MathEx.Clamp01((v.Design?.Grip ?? 1f) * 0.7f + v.LowSpeedSteerAngle / 200f),
            MathEx.Clamp01(v.BoostPower));
    }

    public void RefreshCustomizationScreen()
    {
        var v = Target;
        ScreenVehicleName = v?.Name ?? "";
        var c = v?.Customization;
        ScreenRimName = c?.WheelManager is { } w ? Art.RimSets.All[w.CurrentWheel].Name : "";
        ScreenPaint = c?.PaintManager?.CurrentPaint ?? Color.White;
        LoadStats(v);
        ScreenRefreshed?.Invoke();
    }
}
