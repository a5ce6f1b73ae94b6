using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Painting;
using TorqueTown.Progress;

namespace TorqueTown.Platform.Vehicle;

/// <summary>What a car wears: its rim set and its paint.</summary>
public sealed class VehicleLoadout
{
    public int WheelIndex { get; set; }
    public Color Paint { get; set; } = Color.White;
}

/// <summary>
/// Puts a rim set on the car's four wheels. Saving the loadout records the rims shown now and
/// stores them under "Current Wheel" + the car's name, where the car reads them back when built.
/// </summary>
public sealed class WheelManager : Behaviour
{
    public CustomizationApplier? Applier { get; set; }
    public List<MeshFilter> WheelModels { get; } = new();
    public float WheelRadius { get; set; } = 0.34f;
    public float WheelWidth { get; set; } = 0.24f;

    /// <summary>The rim set shown now (may differ from the saved one while the player browses).</summary>
    public int CurrentWheel { get; private set; }

    public void ApplyWheels(int index)
    {
        CurrentWheel = RimSets.Clamp(index);
        var mesh = RimSets.Wheel(CurrentWheel, WheelRadius, WheelWidth);
        foreach (var m in WheelModels) m.SharedMesh = mesh;
    }

    public void SaveLoadout()
    {
        if (Applier is null) return;
        Applier.Loadout.WheelIndex = CurrentWheel;
        PlayerPrefs.SetInt(PrefKeys.CurrentWheelOf(Applier.VehicleName), CurrentWheel);
    }
}

/// <summary>
/// Paints the car's body in any colour. Saving the loadout records the colour shown now and stores
/// it under "Current Paint" + the car's name.
/// </summary>
public sealed class PaintManager : Behaviour
{
    public CustomizationApplier? Applier { get; set; }
    public MeshRenderer? BodyRenderer { get; set; }

    /// <summary>The body's painted texture; the colour goes under its decals. Without one the material is tinted.</summary>
    public PaintableSurface? Surface { get; set; }

    public Color CurrentPaint { get; private set; } = Color.White;

    public void ApplyPaint(Color color)
    {
        if (!float.IsFinite(color.R) || !float.IsFinite(color.G) || !float.IsFinite(color.B) || !float.IsFinite(color.A)) return;
        CurrentPaint = color;
        if (EngineObject.Alive(Surface)) Surface!.BaseColor = color;
        else if (BodyRenderer?.Material is { } m) m.Color = color;
    }

    public void SaveLoadout()
    {
        if (Applier is null) return;
        Applier.Loadout.Paint = CurrentPaint;
        StoredValues.SetColor(PrefKeys.CurrentPaintOf(Applier.VehicleName), CurrentPaint);
    }
}

/// <summary>
/// Per car: its wheel and paint managers and the saved loadout, which it puts on the car when the
/// car is first enabled (the factory paint and rims when nothing was saved).
/// </summary>
public sealed class CustomizationApplier : Behaviour
{
    public WheelManager? WheelManager { get; set; }
    public PaintManager? PaintManager { get; set; }
    public VehicleLoadout Loadout { get; private set; } = new();
    /// <summary>The paint the car comes in.</summary>
    public Color FactoryPaint { get; set; } = Color.White;

    /// <summary>The name the loadout is stored under: the car object's name.</summary>
    public string VehicleName => GameObject.Name;

    /// <summary>Reads the stored loadout (rims 0 and the factory paint when none is stored) and shows it.</summary>
    public void LoadLoadout()
    {
        Loadout = new VehicleLoadout
        {
            WheelIndex = RimSets.Clamp(PlayerPrefs.GetInt(PrefKeys.CurrentWheelOf(VehicleName), 0)),
            Paint = PlayerPrefs.HasKey(PrefKeys.CurrentPaintOf(VehicleName)) ? StoredValues.GetColor(PrefKeys.CurrentPaintOf(VehicleName)) : FactoryPaint,
        };
        WheelManager?.ApplyWheels(Loadout.WheelIndex);
        PaintManager?.ApplyPaint(Loadout.Paint);
    }

    protected override void Awake() => LoadLoadout();
}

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
