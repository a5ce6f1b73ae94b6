using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Painting;
using static TorqueTown.Platform.Vehicle.VehicleParts;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// Builds a drivable car from a design: body and trim meshes (both deformable; the body painted
/// through its own texture, with a dirt overlay), head and brake lights, four wheels, colliders for the hull and cabin and the two bumpers tagged "Front Bumper"
/// and "Rear Bumper", and the car's components wired together.
/// </summary>
public static class VehicleFactory
{
    public const string FrontBumperTag = "Front Bumper";
    public const string RearBumperTag = "Rear Bumper";

    /// <summary>Share of the suspension travel taken up by the car's weight at rest.</summary>
    public const float RestCompression = 0.6f;

    private static readonly Dictionary<string, CarModel> models = new();
    private static readonly Lock modelsLock = new();

    /// <summary>The generated look of a design, built once and shared (each car deforms its own copy of the meshes).</summary>
    public static CarModel ModelOf(CarDesign d)
    {
        lock (modelsLock)
        {
            if (!models.TryGetValue(d.Name, out var m)) models[d.Name] = m = CarModel.Build(d);
            return m;
        }
    }

    /// <summary>Builds the car, at rest, at a position and rotation (its origin is the ground under its middle).</summary>
    public static PlayerVehicle Build(CarDesign d, Vector3 position, Quaternion rotation, string? name = null)
    {
        var model = ModelOf(d);
        var engine = TorqueTown.Engine.Engine.Current;
        PlayerVehicle vehicle;
        using (engine.DeferActivation())
        {
            var root = new GameObject(name ?? d.Name) { Tag = "Player" };
            root.Transform.SetPositionAndRotation(position, rotation);

            // The body's colour lives in its own texture, under its decals and dirt.
            var paint = new Material(d.Name + " Paint") { Color = Color.White };
            var trimMat = new Material(d.Name + " Trim");
            var body = Part(root, "Body", model.Body.Clone(), paint);
            var surface = body.AddComponent<PaintableSurface>();
            surface.Setup(body.GetComponent<MeshFilter>()!, model.Body, CarModel.BodyTextureSize, d.Paint);
            paint.Texture = surface.Texture;
            root.AddComponent<DirtOverlay>().Surface = surface;
            var trim = Part(root, "Trim", model.Trim.Clone(), trimMat);

            // Colliders: the hull and the cabin (so an upside-down car rests on its roof), and the bumpers.
            var hull = root.AddComponent<BoxCollider>();
            hull.Center = model.Hull.Center;
            hull.Size = model.Hull.Size;
            var cabin = Child(root, "Cabin Collider").AddComponent<BoxCollider>();
            cabin.Center = model.Cabin.Center;
            cabin.Size = model.Cabin.Size;
            Bumper(root, "Front Bumper", FrontBumperTag, model.FrontBumper);
            Bumper(root, "Rear Bumper", RearBumperTag, model.RearBumper);

            var lights = new List<VehicleLight>();
            for (int i = 0; i < 2; i++)
            {
                lights.Add(Lamp(root, i == 0 ? "HeadLight_L" : "HeadLight_R", model.HeadLights[i], VehicleLightKind.Head, new Color(1f, 0.97f, 0.85f), new Color(0.7f, 0.7f, 0.66f)));
                lights.Add(Lamp(root, i == 0 ? "BrakeLight_L" : "BrakeLight_R", model.BrakeLights[i], VehicleLightKind.Brake, new Color(1f, 0.1f, 0.08f), new Color(0.45f, 0.05f, 0.05f)));
            }

            var rb = root.AddComponent<Rigidbody>();
            rb.Mass = d.Mass;
            rb.Drag = 0.01f;
            rb.AngularDrag = 0.05f;
            // A low centre of mass keeps the car on its wheels through ordinary corners.
            rb.CenterOfMass = new Vector3(0f, d.Clearance + d.BodyHeight * 0.3f, 0.05f);

            string[] names = ["Wheel_FL", "Wheel_FR", "Wheel_RL", "Wheel_RR"];
            var wheels = new VehicleWheel[4];
            var rimModels = new List<MeshFilter>();
            var positions = d.WheelPositions;
            for (int i = 0; i < 4; i++)
            {
                var wgo = Child(root, names[i]);
                // The collider hangs the wheel below its mount. Preload the spring so the car rests
                // with the suspension 60 % compressed, and mount the wheel so it then sits where it is drawn.
                float sag = d.Mass / 4f * 9.81f / d.SuspensionSpring;
                float target = Math.Clamp(RestCompression - sag / d.SuspensionDistance, 0f, RestCompression);
                float restTravel = d.SuspensionDistance * (1f - target) - sag;
                wgo.Transform.LocalPosition = positions[i] + Vector3.UnitY * restTravel;
                var wc = wgo.AddComponent<WheelCollider>();
                wc.SuspensionDistance = d.SuspensionDistance;
                wc.SuspensionSpring = new JointSpring(d.SuspensionSpring, d.SuspensionDamper, target);
                wc.Mass = 20f;
                wc.WheelDampingRate = 0.05f;
                var modelGo = Child(wgo, "Model");
                var mf = modelGo.AddComponent<MeshFilter>();
                mf.SharedMesh = RimSets.Wheel(0, d.WheelRadius, d.WheelWidth);
                modelGo.AddComponent<MeshRenderer>().SharedMaterial = new Material(d.Name + " Wheel");
                modelGo.Transform.LocalPosition = -Vector3.UnitY * restTravel;
                rimModels.Add(mf);
                var vw = wgo.AddComponent<VehicleWheel>();
                vw.SidewaysGrip = d.Grip * (i >= 2 ? d.RearGrip : 1f);
                vw.ForwardGrip = d.Grip * (i >= 2 ? d.RearGrip : 1f);
                vw.Setup(wc, modelGo.Transform, d.WheelRadius, d.WheelWidth);
                wheels[i] = vw;
            }

            var damage = root.AddComponent<VehicleDamage>();
            damage.Meshes.Add(body.GetComponent<MeshFilter>()!);
            damage.Meshes.Add(trim.GetComponent<MeshFilter>()!);
            damage.Lights.AddRange(lights);

            var applier = root.AddComponent<CustomizationApplier>();
            var wm = root.AddComponent<WheelManager>();
            wm.Applier = applier;
            wm.WheelRadius = d.WheelRadius;
            wm.WheelWidth = d.WheelWidth;
            wm.WheelModels.AddRange(rimModels);
            var pm = root.AddComponent<PaintManager>();
            pm.Applier = applier;
            pm.BodyRenderer = body.GetComponent<MeshRenderer>();
            pm.Surface = surface;
            applier.WheelManager = wm;
            applier.PaintManager = pm;
            applier.FactoryPaint = d.Paint;

            vehicle = root.AddComponent<PlayerVehicle>();
            vehicle.Design = d;
            vehicle.TopSpeed = d.TopSpeed;
            vehicle.LowSpeedSteerAngle = d.LowSpeedSteerAngle;
            vehicle.HighSpeedSteerAngle = d.HighSpeedSteerAngle;
            vehicle.BoostPower = d.BoostPower;
            vehicle.Downforce = d.Downforce;
            vehicle.AntiRoll = d.AntiRoll;
            vehicle.FrontWheelDrive = d.FrontWheelDrive;
            vehicle.RearWheelDrive = d.RearWheelDrive;
            vehicle.Setup(rb, wheels, damage, applier);
            // Where a race's camera may look from: the bonnet, the driver's seat, the bumper.
            Kestrel.ViewPoints.AddTo(root.Transform, d);
            // The whole car is on the player-vehicle layer, so ground probes and sensors can tell it from the scenery.
            SetLayer(root.Transform, GameLayers.PlayerVehicle);
        }
        return vehicle;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    /// <summary>A child owning the mesh it is given, unlike a shared part: a crash dents this car alone.</summary>
    private static GameObject Part(GameObject root, string name, Mesh mesh, Material material)
    {
        var go = Child(root, name);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static void Bumper(GameObject root, string name, string tag, LocalBox box)
    {
        var go = Child(root, name);
        go.Tag = tag;
        go.Transform.LocalPosition = box.Center;
        go.AddComponent<BoxCollider>().Size = box.Size;
    }

    private static VehicleLight Lamp(GameObject root, string name, LocalBox box, VehicleLightKind kind, Color lit, Color off)
    {
        var go = Child(root, name);
        go.Transform.LocalPosition = box.Center;
        go.AddComponent<MeshFilter>().SharedMesh = Primitives.Box(box.Size);
        go.AddComponent<MeshRenderer>().SharedMaterial = new Material(name) { Unlit = true, Color = off };
        var l = go.AddComponent<VehicleLight>();
        l.Kind = kind;
        l.LitColor = lit;
        l.OffColor = off;
        l.On = kind == VehicleLightKind.Head;
        return l;
    }
}
