/*
 * Adjusts one value of the active player vehicle, its HighSpeedSteerAngle, a little each frame.
 * Update finds the vehicle when it has none, times how long the steering input stays beyond half,
 * and picks the angle to ease towards.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Eases the car's high-speed steering towards a sharper angle while the player holds a turn.</summary>
public sealed class smoothControl : Behaviour
{
    public static smoothControl? Instance;

    public PlayerVehicle? carController;
    public float highSpeedSteerAngle = 22f;
    public float lowSpeedSteerAngle = 12f;
    public float timeThreshold = 0.4f;
    public float timePassed;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        carController ??= VehicleRegistry.ActivePlayerVehicle;
        if (carController is null || carController == null) return;
        // The share of the remaining gap closed this frame: 0.02 s closes 2%. Clamping to 1 stops
        // a long frame from overshooting the target.
        float k = MathEx.Clamp01(Time.DeltaTime);
        if (MathF.Abs(carController.SteerInput) > 0.5f)
        {
            timePassed += Time.DeltaTime;
            // Up to the threshold the angle is left as it is, neither raised nor lowered.
            if (timePassed > timeThreshold)
                carController.HighSpeedSteerAngle = MathEx.LerpUnclamped(carController.HighSpeedSteerAngle, highSpeedSteerAngle, k);
        }
        else
        {
            timePassed = 0f;
            carController.HighSpeedSteerAngle = MathEx.LerpUnclamped(carController.HighSpeedSteerAngle, lowSpeedSteerAngle, k);
        }
    }
}
