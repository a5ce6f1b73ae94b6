/*
 * Lines up the catalogue's crash cars on a flat floor, lets them settle, and checks in a picture
 * that each shows its own paint and has kept its parts. The camera projects a point on each car
 * into the window, and PaintLike counts the pixels around it that match the livery. The picture,
 * the camera's pose and the cars' positions must belong together, or the count looks in the wrong
 * place.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Crash.Vehicles;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using Xunit;
using EColor = TorqueTown.Engine.Color;

namespace TorqueTown.Desktop.Tests;

/// <summary>The crash cars in the real window: the six of them lined up, each in its own paint with its parts on.</summary>
[Collection("Window")]
public sealed class CrashCarWindowTests(WindowFixture fixture)
{
    /// <summary>Pixels near a screen point (bottom-left origin) of about the paint's hue.</summary>
    private static int PaintLike(ScreenImage shot, Vector3 screen, int half, EColor paint)
    {
        // Dividing by the sum takes the brightness out, so lit and shaded paint compare alike:
        // (0.8, 0.2, 0.2) and (0.4, 0.1, 0.1) both give (0.67, 0.17). The floor of 0.001 avoids
        // dividing by zero on black.
        static (float, float) Chroma(EColor c)
        {
            float sum = MathF.Max(1e-3f, c.R + c.G + c.B);
            return (c.R / sum, c.G / sum);
        }
        var (pr, pg) = Chroma(paint);
        int n = 0;
        for (int y = (int)screen.Y - half; y <= (int)screen.Y + half; y += 2)
            for (int x = (int)screen.X - half; x <= (int)screen.X + half; x += 2)
            {
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                var c = shot.PixelFromBottom(x, y);
                var (r, g) = Chroma(c);
                // Near-black pixels are left out because their hue is unreliable; the rest must
                // match both shares within 0.05.
                if (c.R + c.G + c.B > 0.25f && MathF.Abs(r - pr) < 0.05f && MathF.Abs(g - pg) < 0.05f) n++;
            }
        return n;
    }

    [SkippableFact]
    public void The_six_crash_cars_stand_in_a_row_each_in_its_own_paint()
    {
        var (host, system) = fixture.Begin();
        using var _ = host;
        TorqueTown.GameLayers.Register(host.Engine.Layers);
        CrashContent.Register(host.Engine);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(50f, -30f, 0f);
        Primitives.CreateObject("Field", Primitives.Box(new Vector3(200f, 1f, 200f), new EColor(0.42f, 0.44f, 0.46f)), new Material("Field"), isStatic: true)
            .Transform.Position = new Vector3(0f, -0.5f, 0f);
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The drawn field gets no collider here, so this box carries the cars. Both have their top
        // at y = 0, just under the cars' starting height of 0.05.
        floor.AddComponent<TorqueTown.Engine.Physics.BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        var cars = new List<C_CarController>();
        var all = CrashCarCatalog.All;
        // Parked for the show, out of the run-up's hands, which would turn them down the track.
        for (int i = 0; i < all.Count; i++)
        {
            // Centres the row on x = 0 with 3.4 between cars: six cars run from -2.5 * 3.4 = -8.5
            // to 8.5.
            var car = CrashCarFactory.Build(all[i], new Vector3((i - (all.Count - 1) / 2f) * 3.4f, 0.05f, 0f), MathEx.Euler(0f, 200f, 0f));
            car.isControllable = false;
            cars.Add(car);
        }
        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        camGo.Transform.Position = new Vector3(2f, 6.5f, -15f);
        camGo.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        host.Step(90);
        var shot = fixture.Shoot(host, system, "crash-cars");
        camGo.Transform.Position = new Vector3(9f, 2.2f, -6.5f);
        camGo.Transform.LookAt(new Vector3(5f, 0.6f, 0f));
        host.Step(2);
        fixture.Shoot(host, system, "crash-cars-close");
        // Back to the pose of the first shot, since the points projected below are looked up in
        // that picture and not in the close one.
        camGo.Transform.Position = new Vector3(2f, 6.5f, -15f);
        camGo.Transform.LookAt(new Vector3(0f, 0.6f, 0f));
        host.Step(2);

        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var p = cam.WorldToScreenPoint(car.Transform.Position + Vector3.UnitY * 0.8f);
            int paint = PaintLike(shot, p, 45, all[i].Livery.Paint);
            // Every second pixel of a 91-pixel square is sampled, 46 * 46 = 2116 in all, so 40
            // asks for about 2 percent.
            Assert.True(paint > 40, $"only {paint} pixels of {car.Name}'s paint around {p}");
            Assert.True(car.detachableJoints.All(d => !d.joint!.IsBroken), $"{car.Name} lost a part standing still");
        }
    }
}
