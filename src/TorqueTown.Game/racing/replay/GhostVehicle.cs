using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// The ghost recorder on a racer: it records the racer's lap, keeps the best lap so far, and on a
/// ghost copy of the racer drives that lap again, see-through and touching nothing, until one
/// frame before its recording ends.
/// </summary>
public sealed class GhostVehicle : Behaviour
{
    /// <summary>The lap being recorded; on a ghost copy, the lap it drives.</summary>
    public VehicleStateTrack vehicleState = new();

    /// <summary>The best lap so far.</summary>
    public VehicleStateTrack vehicleStateCache = new();

    public List<MotorbikeChassisState> motorbikeChassisState = new();
    private List<MotorbikeChassisState> chassisCache = new();

    public bool record, play;

    public Car_Controller? carController;
    public KitVehicle? motorbikeController;
    public PlayerVehicle? playerVehicle;
    public Transform? motorbikeChassis;

    public int CurrentFrame;

    private RecordedVehicle? vehicle;

    protected override void Start()
    {
        Take();
        if (!play) CurrentFrame = 0;
    }

    /// <summary>The vehicle's controllers and its chassis, taken on the first frame or step.</summary>
    private RecordedVehicle Take()
    {
        if (vehicle is not null) return vehicle;
        vehicle = new RecordedVehicle(Transform);
        carController = vehicle.carController;
        motorbikeController = carController is null ? vehicle.kitVehicle : null;
        playerVehicle = vehicle.playerVehicle;
        motorbikeChassis = Racer.ChassisOf(vehicle.kitVehicle);
        return vehicle;
    }

    protected override void FixedUpdate()
    {
        if (!record && !play) return;
        var vehicle = Take();
        if (record)
        {
            vehicleState.Add(vehicle.Capture());
            if (motorbikeChassis is { } c) motorbikeChassisState.Add(new MotorbikeChassisState(c.LocalRotation));
        }
        if (play) Play(vehicle);
    }

    private void Play(RecordedVehicle v)
    {
        CurrentFrame++;
        if (CurrentFrame >= vehicleState.Count - 1)
        {
            // One frame before the lap runs out the ghost has driven it: it goes.
            play = false;
            Destroy(GameObject);
            return;
        }
        v.Apply(vehicleState[CurrentFrame], smooth: CurrentFrame > 1);
        if (motorbikeChassis is { } c && CurrentFrame < motorbikeChassisState.Count) c.LocalRotation = motorbikeChassisState[CurrentFrame].chassisRot;
    }

    /// <summary>The lap just recorded becomes the best lap kept.</summary>
    public void CacheValues()
    {
        vehicleStateCache.CopyFrom(vehicleState);
        chassisCache = new List<MotorbikeChassisState>(motorbikeChassisState);
    }

    /// <summary>The best lap kept goes back into the recording (a ghost of it is made from the recording).</summary>
    public void UseCachedValues()
    {
        if (vehicleStateCache.Count == 0) return;
        vehicleState.CopyFrom(vehicleStateCache);
        motorbikeChassisState = new List<MotorbikeChassisState>(chassisCache);
    }

    public void ClearValues()
    {
        vehicleState.Clear();
        motorbikeChassisState.Clear();
    }

    /// <summary>
    /// On the ghost copy: it stops recording and drives its lap. Nothing of a racer is left in it:
    /// no race record or progress, no sound, no smoke or sparks, no pointers, no brake or head lights.
    /// </summary>
    public void StartGhost()
    {
        record = false;
        play = true;
        CurrentFrame = 0;
        foreach (var s in GetComponentsInChildren<Statistics>(true)) Remove(s);
        foreach (var t in GetComponentsInChildren<ProgressTracker>(true)) Remove(t);
        foreach (var o in GetComponentsInChildren<OpponentControl>(true)) Remove(o);
        foreach (var a in GetComponentsInChildren<AudioSource>(true)) a.Mute = true;
        foreach (var p in GetComponentsInChildren<ParticleSystem>(true)) p.GameObject.SetActive(false);
        foreach (var p in GetComponentsInChildren<RacerPointer>(true)) p.Enabled = false;
        foreach (var k in GetComponentsInChildren<KitVehicle>(true))
        {
            if (k.brakelightGroup is { } lights) Destroy(lights);
            k.brakelightGroup = null;
            k.controllable = true;
        }
        foreach (var l in GetComponentsInChildren<VehicleLight>(true)) l.GameObject.SetActive(false);
        if (vehicleState.Count > 0) Transform.SetPositionAndRotation(vehicleState[0].Position, vehicleState[0].Rotation);
    }

    /// <summary>Out of play at once, gone at the end of the frame.</summary>
    private static void Remove(Behaviour b)
    {
        b.Enabled = false;
        Destroy(b);
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        // A copy drives frames of its own: the racer's recording goes on being cleared and refilled.
        var o = (GhostVehicle)original;
        vehicleState = o.vehicleState.Clone();
        vehicleStateCache = new VehicleStateTrack();
        motorbikeChassisState = new List<MotorbikeChassisState>(o.motorbikeChassisState);
        chassisCache = new List<MotorbikeChassisState>();
        vehicle = null;
    }
}
