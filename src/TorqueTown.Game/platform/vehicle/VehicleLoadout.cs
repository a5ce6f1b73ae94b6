using TorqueTown.Engine;

namespace TorqueTown.Platform.Vehicle;

/// <summary>What a car wears: its rim set and its paint.</summary>
public sealed class VehicleLoadout
{
    public int WheelIndex { get; set; }
    public Color Paint { get; set; } = Color.White;
}
