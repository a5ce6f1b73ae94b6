using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// A flat field to try the cars on before the open world exists: a long road, a jump ramp, a long
/// slope, a wall to crash into, the six cars parked in a row and the player's car with the chase
/// camera and the on-screen controls.
/// </summary>
public sealed class DrivingTestGround
{
    public required PlayerVehicle Player { get; init; }
    public required VehicleCamera Camera { get; init; }
    public required TouchDriveControls Controls { get; init; }
    public required IReadOnlyList<PlayerVehicle> ParkedCars { get; init; }
    public required GameObject Ramp { get; init; }
    public required GameObject Slope { get; init; }
    public required GameObject Wall { get; init; }

    private static readonly Color Grass = new(0.36f, 0.56f, 0.3f);
    private static readonly Color Asphalt = new(0.25f, 0.25f, 0.27f);
    private static readonly Color Concrete = new(0.7f, 0.68f, 0.64f);
    private static readonly Color Brick = new(0.66f, 0.3f, 0.22f);

    /// <summary>Builds the ground with the player in the given car (the sedan when none is given).</summary>
    public static DrivingTestGround Build(CarDesign? playerCar = null)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        sun.Intensity = 1.1f;

        Block("Field", new Vector3(0f, -0.5f, 0f), new Vector3(600f, 1f, 600f), Quaternion.Identity, Grass, "Untagged");
        Block("Road", new Vector3(0f, 0.01f, 50f), new Vector3(10f, 0.02f, 500f), Quaternion.Identity, Asphalt, PlayerVehicle.RoadTag);
        for (float z = -190f; z < 300f; z += 8f)
            Visual("Road Line", new Vector3(0f, 0.03f, z), new Vector3(0.18f, 0.01f, 3f), Quaternion.Identity, Color.White);

        // A jump ramp on the road: a plank tilted up 14 degrees, its low edge sunk into the road.
        var ramp = Block("Ramp", new Vector3(0f, 0.9f, 80f), new Vector3(8f, 0.6f, 10f), MathEx.Euler(-14f, 0f, 0f), Concrete, "Untagged");
        // A long slope to the side to climb and roll back from.
        var slope = Block("Slope", new Vector3(30f, 2.2f, 40f), new Vector3(14f, 1f, 40f), MathEx.Euler(-8f, 0f, 0f), Concrete, "Untagged");
        // A wall to crash into, beside the road.
        var wall = Block("Wall", new Vector3(-25f, 1.5f, 60f), new Vector3(16f, 3f, 1f), Quaternion.Identity, Brick, "Untagged");

        var parked = new List<PlayerVehicle>();
        for (int i = 0; i < CarCatalog.All.Count; i++)
        {
            var car = VehicleFactory.Build(CarCatalog.All[i], new Vector3(-12f - (i % 3) * 6f, 0.05f, 8f + (i / 3) * 9f), MathEx.Euler(0f, 90f, 0f));
            car.RegisterAsPlayer = false;
            car.CanControl = false;
            parked.Add(car);
        }

        var player = VehicleFactory.Build(playerCar ?? CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, "Player Car");
        VehicleRegistry.ActivePlayerVehicle = player;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FarClipPlane = 1500f;
        camGo.AddComponent<TorqueTown.Engine.Audio.AudioListener>();
        var chase = camGo.AddComponent<VehicleCamera>();
        chase.Target = player;
        camGo.Transform.Position = new Vector3(0f, 3f, -7f);

        var controls = TouchDriveControls.Create();
        return new DrivingTestGround { Player = player, Camera = chase, Controls = controls, ParkedCars = parked, Ramp = ramp, Slope = slope, Wall = wall };
    }

    private static GameObject Visual(string name, Vector3 at, Vector3 size, Quaternion rotation, Color color)
    {
        var go = Primitives.CreateObject(name, Primitives.Box(size, color), new Material(name), isStatic: true);
        go.Transform.SetPositionAndRotation(at, rotation);
        return go;
    }

    private static GameObject Block(string name, Vector3 at, Vector3 size, Quaternion rotation, Color color, string tag)
    {
        var go = Visual(name, at, size, rotation, color);
        go.Tag = tag;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }
}
