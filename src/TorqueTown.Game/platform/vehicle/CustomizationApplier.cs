using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.Platform.Vehicle;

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
