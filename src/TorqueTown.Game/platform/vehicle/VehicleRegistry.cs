using System.Runtime.CompilerServices;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The scene-wide registry: the car the player drives now and the camera that follows it. Kept per
/// running engine, so a test's leftover car never leaks into the next test. A car becomes the active
/// one when it is enabled (a garage activates one car at a time); a camera when it is enabled.
/// </summary>
public static class VehicleRegistry
{
    private sealed class State
    {
        public PlayerVehicle? Vehicle;
        public VehicleCamera? Camera;
        public TouchDriveControls? Touch;
    }

    private static readonly ConditionalWeakTable<TorqueTown.Engine.Engine, State> states = new();

    private static State S => states.GetValue(TorqueTown.Engine.Engine.Current, static _ => new State());

    /// <summary>The car the player drives now; null when there is none or it was destroyed.</summary>
    public static PlayerVehicle? ActivePlayerVehicle
    {
        get => EngineObject.Alive(S.Vehicle) ? S.Vehicle : null;
        set => S.Vehicle = value;
    }

    /// <summary>The camera following the player's car; null when there is none.</summary>
    public static VehicleCamera? ActivePlayerCamera
    {
        get => EngineObject.Alive(S.Camera) ? S.Camera : null;
        set => S.Camera = value;
    }

    /// <summary>The on-screen driving controls the player's car reads, when shown.</summary>
    public static TouchDriveControls? ActiveTouchControls
    {
        get => EngineObject.Alive(S.Touch) ? S.Touch : null;
        set => S.Touch = value;
    }
}
