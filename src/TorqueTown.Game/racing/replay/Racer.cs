using TorqueTown.Engine;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>One racer of a replay: the racer, its controllers and the frames recorded of it.</summary>
public sealed class Racer
{
    public Transform? racer;
    public VehicleStateTrack vehicleState = new();
    public Car_Controller? carController;
    /// <summary>The kit's motorbike (or any kit vehicle that is not the car).</summary>
    public KitVehicle? motorbikeController;
    public PlayerVehicle? playerVehicle;
    /// <summary>A motorbike's leaning chassis, whose own rotation is recorded beside the bike's.</summary>
    public Transform? motorbikeChassis;
    public List<MotorbikeChassisState> motorbikeChassisState = new();

    internal RecordedVehicle? vehicle;

    /// <summary>Takes a racer: its controllers, a fresh recording.</summary>
    internal void Take(Transform t)
    {
        racer = t;
        vehicle = new RecordedVehicle(t);
        carController = vehicle.carController;
        motorbikeController = vehicle.carController is null ? vehicle.kitVehicle : null;
        playerVehicle = vehicle.playerVehicle;
        motorbikeChassis = ChassisOf(vehicle.kitVehicle);
        vehicleState.Clear();
        motorbikeChassisState.Clear();
    }

    /// <summary>The part of a kit vehicle that leans on its own (the motorbike's chassis), if it has one.</summary>
    internal static Transform? ChassisOf(KitVehicle? kit) => kit is Motorbike_Controller bike ? bike.chassis : null;
}
