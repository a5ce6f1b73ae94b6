using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using static TorqueTown.Platform.Vehicle.VehicleParts;

namespace TorqueTown.Crash.Vehicles;

/// <summary>
/// Builds a crash car from its design, at rest with its origin on the ground under its middle: the
/// painted body, trim and dress (each its own mesh, so they dent), a hull and a cabin collider, a
/// body, four wheel colliders with their drawn wheels, the loose parts on their joints, and the
/// <see cref="C_CarController"/> wired to all of it and given the crash settings' effects and sounds.
/// </summary>
public static class CrashCarFactory
{
    /// <summary>Share of the suspension travel the car's weight takes up at rest.</summary>
    public const float RestCompression = 0.6f;

    private static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];
    private static readonly Dictionary<string, CrashCarModel> models = new(StringComparer.Ordinal);
    private static readonly Lock modelsLock = new();
    private static readonly Dictionary<string, Prefab> templates = new(StringComparer.Ordinal);

    /// <summary>The look of a design, built once and shared (each car dents its own copy of the meshes).</summary>
    public static CrashCarModel ModelOf(CrashCarDesign d)
    {
        lock (modelsLock)
        {
            if (!models.TryGetValue(d.Name, out var m)) models[d.Name] = m = CrashCarModel.Build(d.Shape, d.Livery);
            return m;
        }
    }

    /// <summary>The template a crash vehicle list names: building it builds the car.</summary>
    public static Prefab TemplateOf(CrashCarDesign d)
    {
        lock (modelsLock)
        {
            if (!templates.TryGetValue(d.Name, out var t)) templates[d.Name] = t = new Prefab(d.Name, () => Build(d).GameObject);
            return t;
        }
    }

    public static C_CarController Build(CrashCarDesign design, Vector3? position = null, Quaternion? rotation = null)
    {
        var model = ModelOf(design);
        var d = design.Shape;
        var engine = TorqueTown.Engine.Engine.Current;
        C_CarController car;
        using (engine.DeferActivation())
        {
            var root = new GameObject(design.Name);
            root.Transform.SetPositionAndRotation(position ?? Vector3.Zero, rotation ?? Quaternion.Identity);

            var body = Part(root, "Body", model.Shape.Body, new Material(design.Name + " Paint") { Color = design.Livery.Paint });
            var trim = Part(root, "Trim", model.Shape.Trim, new Material(design.Name + " Trim"));
            var dress = Part(root, "Dress", model.Dress, new Material(design.Name + " Dress"));

            var hull = root.AddComponent<BoxCollider>();
            hull.Center = model.Shape.Hull.Center;
            hull.Size = model.Shape.Hull.Size;
            var cabin = Child(root, "Cabin Collider").AddComponent<BoxCollider>();
            cabin.Center = model.Shape.Cabin.Center;
            cabin.Size = model.Shape.Cabin.Size;

            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = design.Mass;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            rb.Drag = 0f;
            rb.AngularDrag = 0.05f;
            // Low in the body, so the run-up's bumps never tip it.
            Child(root, "COM").Transform.LocalPosition = new Vector3(0f, d.Clearance + d.BodyHeight * 0.3f, 0.05f);

            car = root.AddComponent<C_CarController>();
            car.wheels = Wheels(root, d);
            car.detachableJoints = LooseParts(root, design, model, rb);
            car.motorTorque = design.MotorTorque;
            car.boostTorque = design.BoostTorque;
            car.brakeTorque = design.BrakeTorque;
            car.minEngineSoundPitch = design.MinEngineSoundPitch;
            car.maxEngineSoundPitch = design.MaxEngineSoundPitch;
            car.maximumPriceForEngineUpgrade = design.MaximumPriceForEngineUpgrade;
            car.maximumPriceForBoostUpgrade = design.MaximumPriceForBoostUpgrade;
            car.maximumPriceForBonusUpgrade = design.MaximumPriceForBonusUpgrade;
            car.damageRadius = design.DamageRadius;
            car.damageMultiplier = design.DamageMultiplier;
            car.randomizeVertices = design.RandomizeVertices;
            car.deformableMeshFilters = [body.GetComponent<MeshFilter>()!, trim.GetComponent<MeshFilter>()!, dress.GetComponent<MeshFilter>()!];

            // Effects and sounds from the crash settings, as a new car gets them in the editor; then
            // the flames go to the exhaust and the streaks to the middle of the car.
            car.FirstTimeSetup();
            float hl = d.Length / 2f;
            for (int i = 0; i < car.boostParticles.Count; i++)
                car.boostParticles[i].Transform.SetLocalPositionAndRotation(new Vector3(i == 0 ? -0.32f : 0.32f, d.Clearance + 0.14f, -hl - 0.06f), MathEx.Euler(0f, 180f, 0f));
            if (car.speedingParticles is { } streaks) streaks.Transform.LocalPosition = new Vector3(0f, d.BeltLine, 0.5f);
        }
        return car;
    }

    private static C_CarController.Wheel[] Wheels(GameObject root, CarDesign d)
    {
        var wheels = new C_CarController.Wheel[4];
        var positions = d.WheelPositions;
        var mesh = RimSets.Wheel(2, d.WheelRadius, d.WheelWidth);
        var material = new Material(d.Name + " Wheel");
        float travel = d.SuspensionDistance;
        float sag = d.Mass / 4f * 9.81f / d.SuspensionSpring;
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
            wc.SuspensionSpring = new JointSpring(d.SuspensionSpring, d.SuspensionDamper, target);
            wc.WheelDampingRate = 0.5f;

            var model = Child(root, WheelNames[i] + "_Wheel");
            model.Transform.LocalPosition = positions[i];
            model.AddComponent<MeshFilter>().SharedMesh = mesh;
            model.AddComponent<MeshRenderer>().SharedMaterial = material;
            bool front = i < 2;
            wheels[i] = new C_CarController.Wheel
            {
                wheelCollider = wc,
                wheelModel = model.Transform,
                canSteering = front,
                canTorque = front ? d.FrontWheelDrive : d.RearWheelDrive,
                canBrake = true,
            };
        }
        return wheels;
    }

    private static DetachableJoint[] LooseParts(GameObject root, CrashCarDesign design, CrashCarModel model, Rigidbody carBody)
    {
        var joints = new DetachableJoint[model.Parts.Count];
        var material = new Material(design.Name + " Parts");
        for (int i = 0; i < joints.Length; i++)
        {
            var p = model.Parts[i];
            var go = Child(root, p.Name);
            go.Transform.LocalPosition = p.Center;
            go.AddComponent<MeshFilter>().SharedMesh = p.Mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
            go.AddComponent<BoxCollider>().Size = p.ColliderSize;
            var rb = go.AddComponent<Rigidbody>();
            rb.Mass = p.Mass;
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            var joint = go.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = carBody;
            joint.Anchor = p.Anchor;
            joint.Axis = Vector3.UnitX;
            joint.SecondaryAxis = Vector3.UnitY;
            // Its own freedom once loose: it swings on its hinge, and twists a little when it may.
            joint.SetMotions(ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked, ConfigurableJointMotion.Locked,
                ConfigurableJointMotion.Limited, ConfigurableJointMotion.Locked,
                p.Twist > 0f ? ConfigurableJointMotion.Limited : ConfigurableJointMotion.Locked);
            joint.LowAngularXLimit = p.Swing.Low;
            joint.HighAngularXLimit = p.Swing.High;
            joint.AngularZLimit = p.Twist;
            joints[i] = new DetachableJoint { joint = joint, strength = design.PartStrength };
        }
        return joints;
    }
}
