namespace TorqueTown.Platform.Vehicle;

/// <summary>A vehicle other than the package's cars whose speed the driving screen can show (a race's loaned kit vehicle).</summary>
public interface IShownVehicle
{
    /// <summary>Speed in the vehicle's own unit, never negative.</summary>
    float ShownSpeed { get; }
    /// <summary>The gear: -1 in reverse, else from 1.</summary>
    int ShownGear { get; }
    /// <summary>The engine's note, 0..1, for the rev bar.</summary>
    float ShownRevs { get; }
    bool InMilesPerHour { get; }
    /// <summary>Still in the scene.</summary>
    bool IsShowable { get; }
}
