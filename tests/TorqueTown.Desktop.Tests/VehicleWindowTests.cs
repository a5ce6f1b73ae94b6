/*
 * Builds small driving scenes in the real window and judges the cars by where they appear and by
 * the colour of their paint. Each test steps the host until the car has settled, moved or crashed,
 * takes a screenshot, projects a point of the car to the screen and has Count test the pixels
 * round it with one of the colour predicates. The scenes are made by hand or by DrivingTestGround,
 * without the open world. Screen positions are measured from the bottom left throughout.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

/// <summary>The cars in the real window: the chase view, a dented nose, and the six cars side by side.</summary>
[Collection("Window")]
public sealed class VehicleWindowTests(WindowFixture fixture)
{
    private (EngineHost Host, DesktopSystem System) Start() => fixture.Begin();

    private ScreenImage Shoot(EngineHost host, DesktopSystem system, string name) => fixture.Shoot(host, system, name);

    /// <summary>Pixels near a screen point (bottom-left origin) whose colour passes the test.</summary>
    private static int Count(ScreenImage shot, Vector3 screen, int half, Func<EColor, bool> test)
    {
        // Samples every second pixel of a square centred on the point: a half size of 60 gives 61
        // by 61, or 3721 samples. Positions outside the picture are skipped, so a point near the
        // edge yields a lower count instead of an error.
        int n = 0;
        for (int y = (int)screen.Y - half; y <= (int)screen.Y + half; y += 2)
            for (int x = (int)screen.X - half; x <= (int)screen.X + half; x += 2)
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height && test(shot.PixelFromBottom(x, y))) n++;
        return n;
    }

    // Hue tests that survive the light: which channel leads, and by how much.
    private static bool Yellow(EColor c) => c.R > 0.35f && c.G > 0.25f && c.R > c.B * 2f && c.G > c.B * 1.6f;
    /// <summary>
    /// Ratios hold when light dims a colour, and the floor on the leading channel drops near-black
    /// pixels whose ratios mean little. For example (0.1, 0.2, 0.5) passes, while grey (0.5, 0.5,
    /// 0.5) fails because 0.5 is not above 0.8.
    /// </summary>
    private static bool Blue(EColor c) => c.B > 0.3f && c.B > c.R * 1.6f;
    private static bool Red(EColor c) => c.R > 0.3f && c.R > c.G * 2f && c.R > c.B * 2f;
    private static bool Green(EColor c) => c.G > 0.15f && c.G > c.R * 1.3f && c.G > c.B * 1.2f;
    private static bool Purple(EColor c) => c.B > 0.2f && c.R > 0.15f && c.G < c.R * 0.6f && c.G < c.B * 0.6f;
    /// <summary>
    /// Tests brightness instead of a ratio, since in white paint no channel leads.
    /// </summary>
    private static bool Light(EColor c) => c.R > 0.55f && c.G > 0.55f && c.B > 0.5f;

    [SkippableFact]
    public void The_chase_camera_shows_the_car_from_behind_in_the_lower_middle_of_the_screen()
    {
        var (host, system) = Start();
        using var _ = host;
        var ground = DrivingTestGround.Build(CarCatalog.SportsCar);
        host.Step(30);
        ground.Player.OverrideInputs(new VehicleInputs(0.6f, 0f, 0f, 0f, 0f));
        host.Step(150);
        // A gentle turn after the straight run, so the picture shows the camera following a car
        // that changes direction.
        ground.Player.OverrideInputs(new VehicleInputs(0.4f, 0f, 0.35f, 0f, 0f));
        host.Step(40);
        var shot = Shoot(host, system, "vehicle-chase");

        var cam = ground.Camera.GetComponent<Camera>()!;
        var car = ground.Player.Transform;
        // The dot product measures the camera's offset along the car's forward axis, so below -3
        // means more than 3 units behind, whatever the offset sideways or upwards.
        Assert.True(Vector3.Dot(cam.Transform.Position - car.Position, car.Forward) < -3f, "the camera is behind the car");
        var p = cam.WorldToScreenPoint(car.Position + Vector3.UnitY * 0.7f);
        Assert.InRange(p.X, shot.Width * 0.3f, shot.Width * 0.7f);
        // Y grows upwards, so this range is the lower middle: for a picture 720 high it runs from
        // 108 to 396.
        Assert.InRange(p.Y, shot.Height * 0.15f, shot.Height * 0.55f);
        int paint = Count(shot, p, 60, Yellow);
        Assert.True(paint > 60, $"only {paint} yellow pixels around the car at {p}");
        // The control sample, 10 to 70 pixels below the top edge. A single yellow hit there would
        // mean the colour test also matches things that are not the car.
        Assert.True(Count(shot, new Vector3(shot.Width / 2f, shot.Height - 40f, 0f), 30, Yellow) == 0, "paint in the sky");
    }

    [SkippableFact]
    public void A_car_that_hit_a_wall_shows_its_dented_nose()
    {
        var (host, system) = Start();
        using var _ = host;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(45f, -40f, 0f);
        Primitives.CreateObject("Field", Primitives.Box(new Vector3(200f, 1f, 200f), new EColor(0.36f, 0.56f, 0.3f)), new Material("Field"), isStatic: true)
            .Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The visible field and its collider are separate objects of equal size and place. Both
        // are 1 thick and centred at -0.5, which puts the ground surface at height 0.
        var fieldCollider = new GameObject("Field Collider");
        fieldCollider.Transform.Position = new Vector3(0f, -0.5f, 0f);
        fieldCollider.AddComponent<TorqueTown.Engine.Physics.BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var wallGo = Primitives.CreateObject("Wall", Primitives.Box(new Vector3(12f, 3f, 1f), new EColor(0.66f, 0.3f, 0.22f)), new Material("Wall"), isStatic: true);
        wallGo.Transform.Position = new Vector3(0f, 1.5f, 9f);
        wallGo.AddComponent<TorqueTown.Engine.Physics.BoxCollider>().Size = new Vector3(12f, 3f, 1f);
        var car = VehicleFactory.Build(CarCatalog.SportsCar, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        host.Step(40);
        // Dividing by 3.6 turns 65 km/h into about 18 m/s. The wall's near face is at Z 8.5, so
        // the car meets it in about half a second.
        car.Rigidbody.Velocity = Vector3.UnitZ * 65f / 3.6f;
        host.Step(90);
        Assert.True(car.Damage!.Deformed);
        // Back the car off the wall and look at its nose from the front left.
        car.Transport(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
        host.Step(30);
        // Both points are given in the car's own space and converted only after the 30 steps, so
        // the view fits the pose in which the car came to rest.
        camGo.Transform.Position = car.Transform.TransformPoint(new Vector3(-2.6f, 1.3f, 4.6f));
        camGo.Transform.LookAt(car.Transform.TransformPoint(new Vector3(0f, 0.45f, 1.2f)));
        host.Step(5);
        var shot = Shoot(host, system, "vehicle-dented");

        var nose = cam.WorldToScreenPoint(car.Transform.TransformPoint(new Vector3(0f, 0.6f, 1.8f)));
        int paint = Count(shot, nose, 120, Yellow);
        Assert.True(paint > 200, $"only {paint} yellow pixels around the nose at {nose}");
        // Pairs each original mesh with its damaged one and takes the largest offset over them
        // all. It must be a visible dent yet stay within the car's limit; the extra 1e-4 allows
        // for float rounding.
        float worst = car.Damage.OriginalMeshes.Zip(car.Damage.DamagedMeshes).Max(m => Deformation.MaxOffset(m.First, m.Second));
        Assert.InRange(worst, 0.05f, car.Damage.MaxDeformation + 1e-4f);
    }

    [SkippableFact]
    public void The_six_cars_stand_side_by_side_each_in_its_own_paint()
    {
        var (host, system) = Start();
        using var _ = host;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(50f, 20f, 0f);
        Primitives.CreateObject("Floor", Primitives.Box(new Vector3(200f, 1f, 200f), new EColor(0.55f, 0.55f, 0.57f)), new Material("Floor"), isStatic: true)
            .Transform.Position = new Vector3(0f, -0.5f, 0f);
        var floorCollider = new GameObject("Floor Collider");
        floorCollider.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floorCollider.AddComponent<TorqueTown.Engine.Physics.BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var cars = new List<PlayerVehicle>();
        for (int i = 0; i < CarCatalog.All.Count; i++)
        {
            // Six cars stand 4 units apart, centred on X 0: index 0 lands at -10 and index 5 at
            // 10. The heading of 160 degrees turns their noses towards the camera at Z -18,
            // slightly to one side.
            var c = VehicleFactory.Build(CarCatalog.All[i], new Vector3((i - 2.5f) * 4f, 0.05f, 0f), MathEx.Euler(0f, 160f, 0f));
            // Set before the first step, so that none of the six is taken for the player's car.
            c.RegisterAsPlayer = false;
            cars.Add(c);
        }
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        camGo.Transform.Position = new Vector3(0f, 5f, -18f);
        camGo.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        host.Step(90);
        var shot = Shoot(host, system, "vehicle-six-cars");

        // The order must match CarCatalog.All, because paints are looked up by the car's index. A
        // seventh car would need a seventh entry, or the lookup goes out of range.
        Func<EColor, bool>[] paints = [Blue, Light, Red, Yellow, Green, Purple];
        for (int i = 0; i < cars.Count; i++)
        {
            var at = cam.WorldToScreenPoint(cars[i].Transform.TransformPoint(new Vector3(0f, 0.8f, 0f)));
            int n = Count(shot, at, 40, paints[i]);
            Assert.True(n > 25, $"{cars[i].Name}: {n} pixels of its paint near {at}");
        }
        Assert.True(cars.All(c => c.IsGrounded));
    }
}
