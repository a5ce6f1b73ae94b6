/*
 * Times PhysicsSystem steps directly, without engine frames, in two scenes that each have their
 * own host. Boxes and Cars both build their scene, step it until it has settled or got going, and
 * hand the step to Program.MeanMicroseconds. Each then checks that the scene is still in the state
 * the figure stands for, and throws rather than return a misleading number. BenchCar supplies the
 * cars and the ground for Cars.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Bench;

/// <summary>
/// Physics step cost on one thread: 200 resting boxes kept awake, and eight four-wheel cars driving
/// circles on a 20,000-triangle ground (with the simulated seconds per wall second of that case).
/// </summary>
public sealed class PhysicsBenchmarks : IBenchmark
{
    private const float Dt = 0.02f;

    public void Run(Action<string, double, string> report)
    {
        report("physics_step_us_200_boxes", Boxes(), "us");
        double cars = Cars();
        report("physics_step_us_8_cars", cars, "us");
        // One step simulates Dt * 1e6 = 20,000 us, so a step that costs 500 us gives a factor of
        // 40.
        report("physics_8_cars_realtime_factor", Dt * 1e6 / cars, "x");
    }

    private static double Boxes()
    {
        using var host = new EngineHost();
        var physics = PhysicsSystem.Get(host.Engine);
        var ground = new GameObject("Ground");
        // A slab 1 high centred at -0.5 has its top at y 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var boxes = new List<Rigidbody>(200);
        for (int i = 0; i < 200; i++)
        {
            var go = new GameObject("Box " + i);
            // Rows of 20, 1.5 apart: box 45 is column 5 of row 2, at x -7.5, z -4.5.
            go.Transform.Position = new Vector3((i % 20) * 1.5f - 15f, 0.5f, (i / 20) * 1.5f - 7.5f);
            go.AddComponent<BoxCollider>();
            boxes.Add(go.AddComponent<Rigidbody>());
        }
        for (int i = 0; i < 100; i++) physics.Step(Dt); // settle
        physics.World.AllowDeactivation = false; // resting but awake: the solver works every step
        // Boxes may have gone to sleep while settling, so they are woken once sleeping is switched
        // off.
        foreach (var b in boxes) b.WakeUp();
        double us = Program.MeanMicroseconds(100, 2000, () => physics.Step(Dt));
        if (boxes.Any(b => b.IsSleeping)) throw new InvalidOperationException("a box fell asleep during the measurement");
        return us;
    }

    private static double Cars()
    {
        using var host = new EngineHost();
        var physics = PhysicsSystem.Get(host.Engine);
        // The ground reaches 200 m from the centre each way, well beyond the 60 m ring the cars
        // start on.
        BenchCar.Ground(100, 4f); // 100 x 100 cells, two triangles each
        var cars = new List<BenchCar>();
        for (int i = 0; i < 8; i++)
        {
            // Cars stand 45 degrees apart, and turning each by -angle points its front, local +Z,
            // along the ring. Car 2, at 90 degrees, stands at x 0, z 60 and faces -X.
            float angle = i * MathF.PI / 4f;
            var pos = new Vector3(MathF.Cos(angle) * 60f, 0.6f, MathF.Sin(angle) * 60f);
            cars.Add(BenchCar.Build(pos, Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle), "Car " + i));
        }
        // One step with its driving, used for both the run-up and the timing, so the small cost of
        // setting the inputs is in the figure. Torque is cut at 20 m/s and returns below it, which
        // keeps the speed near that value.
        void Drive()
        {
            foreach (var c in cars)
            {
                float speed = c.Body.Velocity.Length();
                c.SetMotor(speed < 20f ? 600f : 0f);
                c.SetSteer(8f);
            }
            physics.Step(Dt);
        }
        for (int i = 0; i < 200; i++) Drive(); // get going
        double us = Program.MeanMicroseconds(100, 2000, Drive);
        // The ground never dips below -0.3, so a body under -1 has fallen through it or off its
        // edge.
        foreach (var c in cars)
            if (!float.IsFinite(c.Body.Position.X) || c.Body.Position.Y < -1f)
                throw new InvalidOperationException($"{c.Body.Name} left the ground: {c.Body.Position}");
        return us;
    }
}

/// <summary>A 1200 kg box car on four wheel colliders, rear-wheel drive, front steering.</summary>
internal sealed class BenchCar
{
    public Rigidbody Body = null!;
    private readonly WheelCollider[] wheels = new WheelCollider[4];

    public void SetMotor(float torque) { wheels[2].MotorTorque = torque; wheels[3].MotorTorque = torque; }
    public void SetSteer(float degrees) { wheels[0].SteerAngle = degrees; wheels[1].SteerAngle = degrees; }

    public static BenchCar Build(Vector3 position, Quaternion rotation, string name)
    {
        var car = new BenchCar();
        var root = new GameObject(name);
        root.Transform.SetPositionAndRotation(position, rotation);
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.7f, 0.5f, 4f);
        box.Center = new Vector3(0f, 0.25f, 0f);
        car.Body = root.AddComponent<Rigidbody>();
        car.Body.Mass = 1200f;
        // The order matters: SetSteer turns wheels 0 and 1, the front pair at z 1.3, and SetMotor
        // drives 2 and 3, the rear pair.
        var spots = new[] { new Vector3(-0.78f, 0f, 1.3f), new Vector3(0.78f, 0f, 1.3f), new Vector3(-0.78f, 0f, -1.25f), new Vector3(0.78f, 0f, -1.25f) };
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject("Wheel " + i) { Layer = GameLayers.WheelCollider };
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = spots[i];
            var w = go.AddComponent<WheelCollider>();
            w.Radius = 0.34f;
            w.SuspensionDistance = 0.2f;
            car.wheels[i] = w;
        }
        return car;
    }

    /// <summary>A gently rolling square of ground, cells metres wide, two triangles a cell.</summary>
    public static MeshCollider Ground(int cells, float cell)
    {
        // Each side has one more vertex than cells: 100 cells need 101 x 101 = 10,201 vertices,
        // stored row by row along x.
        var verts = new Vector3[(cells + 1) * (cells + 1)];
        float half = cells * cell * 0.5f;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
            {
                float px = x * cell - half, pz = z * cell - half;
                verts[z * (cells + 1) + x] = new Vector3(px, 0.3f * MathF.Sin(px * 0.05f) * MathF.Cos(pz * 0.04f), pz);
            }
        var idx = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                // The cell's corners: a and b on this row, c and d on the next. For the first of
                // 100 x 100 cells they are 0, 1, 101 and 102. Both triangles wind the same way,
                // with right-handed normals pointing up; swapping two indices would turn a face
                // over.
                int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        var go = new GameObject("Ground");
        var mesh = go.AddComponent<MeshCollider>();
        mesh.SetMesh(verts, idx);
        return mesh;
    }
}
