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
