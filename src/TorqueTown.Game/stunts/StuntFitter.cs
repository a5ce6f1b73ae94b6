using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Stunts;

/// <summary>
/// Fits whatever car the player drives with what the stunts need: skid marks on every wheel
/// feeding the drift manager and the world's skid-mark mesh, the wall sensor, and the spot the road
/// ray starts from. A car the garage hands over later is fitted the first frame it is driven.
/// </summary>
public sealed class StuntFitter : Behaviour
{
    public DriftManager? drift;
    public SkidMarkMesh? marks;

    /// <summary>Smoke puffs per second from one sliding tyre.</summary>
    public float smokeRate = 40f;

    private PlayerVehicle? fitted;

    /// <summary>The car fitted last.</summary>
    public PlayerVehicle? Fitted => fitted;

    protected override void Update()
    {
        var car = VehicleRegistry.ActivePlayerVehicle;
        if (car is null || ReferenceEquals(car, fitted)) return;
        Fit(car);
    }

    /// <summary>Fits the car (once; a car fitted before only gets the drift manager's ray spot back).</summary>
    public void Fit(PlayerVehicle car)
    {
        fitted = car;
        var spot = car.Transform.Find(RaySpotName);
        if (spot is null)
        {
            var go = new GameObject(RaySpotName) { Layer = car.GameObject.Layer };
            go.Transform.SetParent(car.Transform, false);
            // Over the middle of the car, so the ray down sees what the car stands on.
            go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            spot = go.Transform;
        }
        if (drift is not null) drift.raycastSpot = spot;
        if (car.GetComponent<DriftCollision>() is null) car.GameObject.AddComponent<DriftCollision>().manager = drift;
        if (car.GetComponentInChildren<SkidMarks>(true) is not null) return;
        var audio = car.GetComponent<CarAudio>();
        var smokeMaterial = new Material("Tyre smoke") { Unlit = true, Transparent = true };
        foreach (var wheel in car.WheelColliders)
            FitWheel(car, wheel, audio, smokeMaterial);
    }

    public const string RaySpotName = "Road Ray Spot";

    private void FitWheel(PlayerVehicle car, VehicleWheel wheel, CarAudio? audio, Material smokeMaterial)
    {
        // The emitter moves itself to the contact every frame: it hangs off the car, not the wheel,
        // whose own transform is the suspension's mount.
        var emitter = new GameObject(wheel.Name + " Skid") { Layer = car.GameObject.Layer };
        emitter.Transform.SetParent(car.Transform, false);
        var trailGo = new GameObject("Skid Trail") { Layer = car.GameObject.Layer };
        trailGo.Transform.SetParent(emitter.Transform, false);
        var trail = trailGo.AddComponent<SkidTrail>();
        trail.marks = marks;
        trail.Enabled = false;

        var smokeGo = new GameObject("Skid Smoke") { Layer = car.GameObject.Layer };
        smokeGo.Transform.SetParent(emitter.Transform, false);
        smokeGo.Transform.LocalRotation = MathEx.Euler(-90f, 0f, 0f);
        var smoke = smokeGo.AddComponent<ParticleSystem>();
        smoke.PlayOnAwake = false;
        smoke.SimulationSpace = ParticleSimulationSpace.World;
        smoke.Shape = ParticleShape.Cone;
        smoke.ConeAngle = 35f;
        smoke.ShapeRadius = 0.15f;
        smoke.StartColor = new Color(0.92f, 0.92f, 0.94f, 0.7f);
        smoke.EndColor = new Color(1f, 1f, 1f, 0f);
        smoke.StartSpeed = 1.1f;
        smoke.StartSize = 0.9f;
        smoke.EndSizeMultiplier = 4.5f;
        smoke.StartLifetime = 1.8f;
        smoke.Drag = 0.8f;
        smoke.GravityModifier = -0.02f;
        smoke.MaxParticles = 96;
        smoke.Emission.RateOverTime = Math.Clamp(smokeRate, 1f, 200f);
        smoke.SharedMaterial = smokeMaterial;
        smoke.SetSeed(wheel.Name.Length * 7919);

        var skid = emitter.AddComponent<SkidMarks>();
        skid.CorrespondingCollider = wheel.Collider;
        skid.skidTrail = trail;
        skid.smoke = smoke;
        skid.vehicle = car;
        skid.vehicleAudio = audio;
        skid.manager = drift;
        if (marks is not null) marks.markWidth = wheel.Width;
    }
}
