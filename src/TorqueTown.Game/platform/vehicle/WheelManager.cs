using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using TorqueTown.Progress;

namespace TorqueTown.Platform.Vehicle;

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
