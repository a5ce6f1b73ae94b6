using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using static TorqueTown.Platform.Vehicle.VehicleParts;

namespace Kestrel;

/// <summary>
/// Builds a kit car from its design: the body and its dress, a hull and a cabin collider, four
/// wheel colliders each with its <see cref="Wheels"/>, the wheel models, the brake lamps, nitro
/// flames at the exhaust, its engine, nitro and crash sounds, and the <see cref="Car_Controller"/>
/// wired to all of them. The looks are built once per design by the <see cref="KitCarModels"/> given.
/// </summary>
public static class KitCarFactory
{
    /// <summary>Share of the suspension travel the car's weight takes up at rest.</summary>
    public const float RestCompression = 0.6f;
    /// <summary>The kit car's own springs (its wheels set them again when the car starts).</summary>
    public const float Spring = 25000f, Damper = 2000f, WheelMass = 50f;

    private static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    public static Car_Controller Build(KitCarDesign design, KitCarModels models, Vector3 position, Quaternion rotation, string? name = null)
    {
        var model = models.Get(design);
        var d = design.Shape;
        var engine = TorqueTown.Engine.Engine.Current;
        Car_Controller car;
        using (engine.DeferActivation())
        {
            var root = new GameObject(name ?? design.Name);
            root.Transform.SetPositionAndRotation(position, rotation);

            // Body, paint and dress in one mesh: one draw call a car, and one for its shadow.
            Part(root, "Body", model.Whole, new Material(design.Name + " Body"));

            var hull = root.AddComponent<BoxCollider>();
            hull.Center = model.Shape.Hull.Center;
            hull.Size = model.Shape.Hull.Size;
            var cabin = Child(root, "Cabin Collider").AddComponent<BoxCollider>();
            cabin.Center = model.Shape.Cabin.Center;
            cabin.Size = model.Shape.Cabin.Size;

            var brakeLights = Part(root, "Brake Lights", model.BrakeLamps, new Material(design.Name + " Brake Lamps") { Unlit = true });
            var nitro = Child(root, "Nitro");
            foreach (float side in stackalloc[] { -0.35f, 0.35f })
                BoostFlame(nitro, new Vector3(side, d.Clearance + 0.12f, -d.Length / 2f - 0.05f), lifetime: 0.25f, speed: 6f, size: 0.25f, radius: 0.04f, maxParticles: 64);

            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = d.Mass;
            var com = Child(root, "Center of Mass");
            // Low in the body, so ordinary corners never lift a wheel.
            com.Transform.LocalPosition = new Vector3(0f, d.Clearance + d.BodyHeight * 0.25f, 0.05f);

            car = root.AddComponent<Car_Controller>();
            var colliders = new WheelCollider[4];
            var models4 = new Transform[4];
            var positions = d.WheelPositions;
            var wheelMesh = RimSets.Wheel(RimIndexOf(design), d.WheelRadius, d.WheelWidth);
            var wheelMaterial = new Material(design.Name + " Wheel");
            float travel = design.SuspensionDistance;
            float sag = d.Mass / 4f * 9.81f / Spring;
            float target = Math.Clamp(RestCompression - sag / travel, 0f, RestCompression);
            float restTravel = MathF.Max(0f, travel * (1f - target) - sag);
            for (int i = 0; i < 4; i++)
            {
                // The collider hangs the wheel below its mount; mounted this high, the wheel rests where it is drawn.
                var wgo = Child(root, WheelNames[i] + "_WheelCollider");
                wgo.Transform.LocalPosition = positions[i] + Vector3.UnitY * restTravel;
                var wc = wgo.AddComponent<WheelCollider>();
                wc.Radius = d.WheelRadius;
                wc.SuspensionDistance = travel;
                wc.SuspensionSpring = new JointSpring(Spring, Damper, target);
                wc.Mass = WheelMass;
                wc.AntiLock = true;
                bool driven = design.Propulsion == Propulsion.FWD ? i < 2 : i >= 2;
                var side = wc.SidewaysFriction;
                side.Stiffness = driven ? design.Traction + 1f : design.UndrivenGrip;
                wc.SidewaysFriction = side;
                var wheel = wgo.AddComponent<Wheels>();
                wheel.wheelCollider = wc;
                wheel.skidAudioSource = MotorbikeFactory.SkidSound(wgo);
                colliders[i] = wc;

                var wheelModel = Child(root, WheelNames[i] + "_Wheel");
                wheelModel.Transform.LocalPosition = positions[i];
                wheelModel.AddComponent<MeshFilter>().SharedMesh = wheelMesh;
                // The wheels stand under the body's shadow; eight shadow calls a car would buy little more.
                var wheelRenderer = wheelModel.AddComponent<MeshRenderer>();
                wheelRenderer.SharedMaterial = wheelMaterial;
                wheelRenderer.CastShadows = false;
                models4[i] = wheelModel.Transform;
            }

            car._propulsion = design.Propulsion;
            car._speedUnit = SpeedUnit.KPH;
            car.topSpeed = design.TopSpeed;
            car.engineTorque = design.EngineTorque;
            car.brakeTorque = design.BrakeTorque;
            car.brakeForce = design.BrakeForce;
            car.maxSteerAngle = design.MaxSteerAngle;
            car.steerHelper = design.SteerHelper;
            car.traction = design.Traction;
            car.antiRollAmount = design.AntiRollAmount;
            car.downforce = design.Downforce;
            car.boost = design.Boost;
            car.maxReverseSpeed = design.MaxReverseSpeed;
            car.FL_WheelCollider = colliders[0];
            car.FR_WheelCollider = colliders[1];
            car.RL_WheelCollider = colliders[2];
            car.RR_WheelCollider = colliders[3];
            car.FL_Wheel = models4[0];
            car.FR_Wheel = models4[1];
            car.RL_Wheel = models4[2];
            car.RR_Wheel = models4[3];
            car.centerOfMass = com.Transform;
            car.brakelightGroup = brakeLights;
            car.nitroGroup = nitro;
            car.slipstreamRayHeight = d.Clearance + d.BodyHeight * 0.5f;
            car.engineSound = Sounds.EngineLoop;
            car.nitroSound = Sounds.Nitro;
            car.crashSounds.Add(Sounds.Crash);
            car.engineAudioSource = Sound(root, "Engine Sound", 0.6f);
            car.nitroAudioSource = Sound(root, "Nitro Sound", 0f);
            car.crashAudioSource = Sound(root, "Crash Sound", 1f);
            RiderFitting.InCar(car, d, new RiderLook(design.Livery.Paint, design.Livery.Stripe, design.Livery.Stripe));
            root.AddComponent<DriftPointController>();
            ViewPoints.AddTo(root.Transform, d);
        }
        return car;
    }

    /// <summary>Each car runs on rims of its own style, the same on every copy.</summary>
    private static int RimIndexOf(KitCarDesign design) => (int)design.Livery.Kit % RimSets.All.Count;
}
