using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using static TorqueTown.Platform.Vehicle.VehicleParts;

namespace Kestrel;

/// <summary>
/// Builds a kit motorbike from its design: the body with its hull and rider colliders, the two wheel
/// colliders each with its <see cref="Wheels"/>, and the leaning chassis carrying the bodywork, the
/// turning bars, both wheel models, the brake lamp, nitro flames at the pipes and the rider's grips
/// and pegs; its engine, nitro and crash sounds, and the <see cref="Motorbike_Controller"/> wired to
/// all of them. The looks are built once per design by the <see cref="MotorbikeModels"/> given.
/// </summary>
public static class MotorbikeFactory
{
    /// <summary>Share of the suspension travel the bike's weight takes up at rest.</summary>
    public const float RestCompression = 0.6f;
    /// <summary>The bike's own springs and wheel mass (its wheels set them again when it starts).</summary>
    public const float Spring = 60000f, Damper = 4500f, WheelMass = 150f;
    /// <summary>Height of the centre of mass, bike and rider together.</summary>
    public const float CentreOfMassHeight = 0.5f;

    public static Motorbike_Controller Build(MotorbikeDesign design, MotorbikeModels models, Vector3 position, Quaternion rotation, string? name = null)
    {
        var model = models.Get(design);
        var engine = TorqueTown.Engine.Engine.Current;
        Motorbike_Controller bike;
        using (engine.DeferActivation())
        {
            var root = new GameObject(name ?? design.Name);
            root.Transform.SetPositionAndRotation(position, rotation);

            var hull = root.AddComponent<BoxCollider>();
            hull.Center = model.Hull.Center;
            hull.Size = model.Hull.Size;
            var riderBox = Child(root, "Rider Collider").AddComponent<BoxCollider>();
            riderBox.Center = model.Seat + new Vector3(0f, 0.32f, 0.12f);
            riderBox.Size = new Vector3(0.44f, 0.55f, 0.5f);

            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = design.Mass;
            var com = Child(root, "Center of Mass");
            com.Transform.LocalPosition = new Vector3(0f, CentreOfMassHeight, 0f);

            var chassis = Child(root, "Chassis");
            Part(chassis, "Body", model.Body, new Material(design.Name + " Body"));
            var bars = Part(chassis, "Handlebars", model.Handlebars, new Material(design.Name + " Bars"));
            bars.Transform.LocalPosition = model.SteeringHead;
            bars.Transform.LocalRotation = MathEx.FromToRotation(Vector3.UnitY, model.SteeringAxis);
            Target(bars, "Left Grip", model.LeftGrip);
            Target(bars, "Right Grip", model.RightGrip);
            Target(chassis, "Left Peg", model.LeftPeg);
            Target(chassis, "Right Peg", model.RightPeg);
            Target(chassis, "Seat", model.Seat);
            var brakeLight = Part(chassis, "Brake Light", model.BrakeLamp, new Material(design.Name + " Brake Lamp") { Unlit = true });
            var nitro = Child(chassis, "Nitro");
            foreach (var tip in model.ExhaustTips) BoostFlame(nitro, tip, lifetime: 0.2f, speed: 5f, size: 0.18f, radius: 0.03f, maxParticles: 48);

            bike = root.AddComponent<Motorbike_Controller>();
            float travel = design.SuspensionDistance;
            float sag = design.Mass / 2f * 9.81f / Spring;
            float targetPosition = Math.Clamp(RestCompression - sag / travel, 0f, RestCompression);
            float restTravel = MathF.Max(0f, travel * (1f - targetPosition) - sag);
            var colliders = new WheelCollider[2];
            var wheelModels = new Transform[2];
            Vector3[] axles = [model.FrontAxle, model.RearAxle];
            Mesh[] meshes = [model.FrontWheel, model.RearWheel];
            string[] names = ["Front", "Rear"];
            var wheelMaterial = new Material(design.Name + " Wheels");
            for (int i = 0; i < 2; i++)
            {
                // Mounted this high, the wheel hangs at rest where it is drawn.
                var wgo = Child(root, names[i] + " Wheel Collider");
                wgo.Transform.LocalPosition = axles[i] + Vector3.UnitY * restTravel;
                var wc = wgo.AddComponent<WheelCollider>();
                wc.Radius = design.WheelRadius;
                wc.SuspensionDistance = travel;
                wc.SuspensionSpring = new JointSpring(Spring, Damper, targetPosition);
                wc.Mass = WheelMass;
                // Anti-lock: a rear wheel locked under hard braking would let the tail step out.
                wc.AntiLock = true;
                // The tyres push the body from about the height of its centre, so braking and the
                // throttle pitch it no more than a rider's weight shifted fore and aft would.
                wc.ForceAppPointDistance = CentreOfMassHeight * 0.7f;
                if (i == 1)
                {
                    var side = wc.SidewaysFriction;
                    side.Stiffness = design.Traction + 1f;
                    wc.SidewaysFriction = side;
                }
                var wheel = wgo.AddComponent<Wheels>();
                wheel.wheelCollider = wc;
                wheel.skidAudioSource = SkidSound(wgo);
                colliders[i] = wc;
                var wheelModel = Part(chassis, names[i] + " Wheel", meshes[i], wheelMaterial);
                wheelModel.Transform.LocalPosition = axles[i];
                wheelModels[i] = wheelModel.Transform;
            }

            bike._speedUnit = SpeedUnit.KPH;
            bike.topSpeed = design.TopSpeed;
            bike.engineTorque = design.EngineTorque;
            bike.brakeTorque = design.BrakeTorque;
            bike.brakeForce = design.BrakeForce;
            bike.boost = design.Boost;
            bike.maxSteerAngle = design.MaxSteerAngle;
            bike.steerHelper = design.SteerHelper;
            bike.traction = design.Traction;
            bike.downforce = design.Downforce;
            bike.leanAmount = design.LeanAmount;
            bike.maxLeanAngle = design.MaxLeanAngle;
            bike.frontWheelCollider = colliders[0];
            bike.rearWheelCollider = colliders[1];
            bike.frontWheelTransform = wheelModels[0];
            bike.rearWheelTransform = wheelModels[1];
            bike.restDrops = [restTravel, restTravel];
            bike.chassis = chassis.Transform;
            bike.handlebars = bars.Transform;
            bike.centerOfMass = com.Transform;
            bike.brakelightGroup = brakeLight;
            bike.nitroGroup = nitro;
            bike.slipstreamRayHeight = model.Seat.Y;
            bike.engineSound = BikeSounds.EngineLoop;
            bike.nitroSound = Sounds.Nitro;
            bike.crashSounds.Add(BikeSounds.Crash);
            bike.crashSounds.Add(Sounds.Crash);
            bike.engineAudioSource = Sound(root, "Engine Sound", 0.6f);
            bike.nitroAudioSource = Sound(root, "Nitro Sound", 0f);
            bike.crashAudioSource = Sound(root, "Crash Sound", 1f);
            RiderFitting.OnBike(bike, model, LookOf(design));
            ViewPoints.AddToBike(chassis.Transform, model.Seat, model.SteeringHead, model.FrontAxle, design.WheelRadius);
        }
        return bike;
    }

    /// <summary>The rider wears the bike's colours: leathers in its paint with dark trim, the helmet in its accent.</summary>
    public static RiderLook LookOf(MotorbikeDesign d) => new(d.Paint, new Color(0.14f, 0.14f, 0.16f), d.Accent);

    private static void Target(GameObject parent, string name, Vector3 at) => Child(parent, name).Transform.LocalPosition = at;

    /// <summary>A wheel's squeal: looping, silent until the tyre slides.</summary>
    internal static AudioSource SkidSound(GameObject wheel)
    {
        var s = wheel.AddComponent<AudioSource>();
        s.Clip = Sounds.Skid;
        s.Loop = true;
        s.SpatialBlend = 1f;
        s.MinDistance = 3f;
        s.Volume = 0f;
        s.PlayOnAwake = false;
        return s;
    }
}
