using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Bench;

/// <summary>
/// Cost of one fixed step with one car driving circles on flat ground, the whole engine frame
/// included, next to the same frame with the car parked out of the world; and each car's 0-100 km/h
/// time and top speed at full throttle.
/// </summary>
public sealed class VehicleBenchmark : IBenchmark
{
    private static GameObject Ground()
    {
        var g = new GameObject("Ground") { Tag = PlayerVehicle.RoadTag };
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(4000f, 1f, 40000f);
        return g;
    }

    public void Run(Action<string, double, string> report)
    {
        const float dt = 0.02f; // one fixed step a frame
        using (var host = new EngineHost())
        {
            Ground();
            var car = VehicleFactory.Build(CarCatalog.Sedan, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            host.Step(50, dt);
            car.OverrideInputs(new VehicleInputs(0.7f, 0f, 0.35f, 0f, 0f));
            double us = Program.MeanMicroseconds(200, 5000, () => host.Engine.Frame(dt));
            report("vehicle_step_us", us, "us");
            car.GameObject.SetActive(false);
            double empty = Program.MeanMicroseconds(200, 5000, () => host.Engine.Frame(dt));
            report("vehicle_step_empty_us", empty, "us");
        }

        foreach (var d in CarCatalog.All)
        {
            using var host = new EngineHost();
            Ground();
            var car = VehicleFactory.Build(d, new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            host.Step(50, dt);
            car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
            float t = 0f, t100 = float.NaN, top = 0f;
            while (t < 90f)
            {
                host.Engine.Frame(dt);
                t += dt;
                top = MathF.Max(top, car.Speed);
                if (float.IsNaN(t100) && car.Speed >= 100f) t100 = t;
            }
            string key = d.Name.ToLowerInvariant().Replace(' ', '_');
            report($"vehicle_0_100_s_{key}", t100, "s");
            report($"vehicle_top_speed_kmh_{key}", top, "km/h");
        }
    }
}
