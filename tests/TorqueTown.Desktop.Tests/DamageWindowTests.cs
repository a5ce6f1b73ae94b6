/*
 * Puts the player's car through its damage stages in the open world and checks both the game state
 * and the drawn picture. World starts each test with a held car and its DamageManager; the tests
 * then set the health directly, call takeDamage, or drive the car into a wall. Flames counts
 * fire-coloured pixels, while the dent and tyre tests compare two pictures taken from the same
 * place relative to the car. Time has to run between a change and its picture, because fire,
 * physics and slow motion play out over several frames.
 */
using System.Numerics;
using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Desktop.Tests;

/// <summary>The car's health as the player sees it: the heart in its colours, the repair panel, a burning car and its explosion.</summary>
[Collection("Window")]
public sealed class DamageWindowTests(WindowFixture fixture)
{
    /// <summary>The middle of the heart beside the balance, in 1280x720 screen pixels.</summary>
    private const int HeartX = 293, HeartY = 50;

    /// <summary>
    /// Hands the running host to the caller, who must dispose of it; each test does so with a using
    /// block.
    /// </summary>
    private static (EngineHost, DesktopSystem, DamageManager) World(WindowFixture fixture)
    {
        // A returning player: the first drive's key list would cover the car and its fire.
        var (host, system) = fixture.BeginInOpenWorld(returningPlayer: true);
        // Holds the car in place, so that it settles and stays where the fixed picture areas
        // expect it.
        VehicleRegistry.ActivePlayerVehicle!.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 1f, 0f));
        host.RunFor(1.2f);
        return (host, system, DamageManager.instance!);
    }

    /// <summary>Pixels in a box of the shot that are flame-coloured: bright, red above green above blue.</summary>
    private static int Flames(ScreenImage shot, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
            {
                var c = shot.Pixel(x, y);
                // The gaps between the channels matter as much as the brightness: (1, 0.6, 0.2)
                // counts, but white has no gaps and yellow such as (1, 0.9, 0.2) has too much
                // green.
                if (c.R > 0.75f && c.G > 0.25f && c.G < c.R - 0.15f && c.B < c.G - 0.1f) n++;
            }
        return n;
    }

    [SkippableFact]
    public void The_heart_shows_the_health_in_its_three_colours_the_car_burns_low_and_the_repair_panel_is_drawn()
    {
        var (host, system, m) = World(fixture);
        using (host)
        {
            // Puts the health at a given value without a hit. The label and the stages are
            // refreshed by hand, because setting the field alone does not go through takeDamage.
            void At(float h)
            {
                m.currentHealth = h;
                // Marks the wheel stages as already passed before CheckStages runs, so that low
                // health brings the fire without the wheels being dealt with as well.
                m.firstWheelDetached = m.secondWheelDetached = m.thirdWheelDetached = m.forthWheelDetached = true;
                m.RefreshLabel();
                m.CheckStages();
            }
            (float r, float g, float b) Heart(ScreenImage s) { var c = s.Pixel(HeartX, HeartY); return (c.R, c.G, c.B); }

            At(82f);
            host.RunFor(0.3f);
            var healthy = fixture.Shoot(host, system, "damage-health-healthy");
            var (r, g, b) = Heart(healthy);
            Assert.True(g > 0.7f && r < 0.5f, $"the heart is green at 82, saw {r:0.00} {g:0.00} {b:0.00}");
            // No flame pixel may appear at 82, which shows that the scenery round the car is not
            // mistaken for fire in the next count.
            Assert.Equal(0, Flames(healthy, 380, 200, 900, 560));

            At(15f);
            // Longer than the wait for the heart alone, to let the fire build up before it is
            // counted.
            host.RunFor(1.5f);
            var low = fixture.Shoot(host, system, "damage-health-yellow-burning");
            (r, g, b) = Heart(low);
            Assert.True(r > 0.85f && g > 0.8f && b < 0.3f, $"the heart is yellow at 15, saw {r:0.00} {g:0.00} {b:0.00}");
            int flames = Flames(low, 380, 150, 900, 560);
            Assert.True(flames > 30, $"only {flames} flame pixels round a car burning at 15");

            At(6f);
            host.RunFor(0.3f);
            (r, g, b) = Heart(fixture.Shoot(host, system, "damage-health-red"));
            Assert.True(r > 0.85f && g < 0.2f && b < 0.2f, $"the heart is red at 6, saw {r:0.00} {g:0.00} {b:0.00}");

            m.ShowRepairPanel();
            host.Step(3);
            var panel = fixture.Shoot(host, system, "damage-repair-panel");
            // The cash button (orange) and the video button (green) side by side on the panel.
            var cash = panel.Pixel(640 - 150 - 100, 360 - 50 + 200 - 104 - 42);
            var video = panel.Pixel(640 + 150 + 100, 360 - 50 + 200 - 104 - 42);
            Assert.True(cash.R > 0.8f && cash.G > 0.45f && cash.B < 0.3f, $"the cash button is orange, saw {cash}");
            Assert.True(video.G > 0.55f && video.R < 0.45f, $"the video button is green, saw {video}");
        }
    }

    [SkippableFact]
    public void A_car_driven_into_a_wall_at_50_shows_its_crumpled_nose_and_a_quarter_less_health()
    {
        var (host, system, m) = World(fixture);
        using (host)
        {
            var car = VehicleRegistry.ActivePlayerVehicle!;
            var t = car.Transform;
            var d = car.Design!;
            // The wall needs both the drawn box and a collider of the same size: the one shows in
            // the picture, the other stops the car.
            var wall = TorqueTown.Engine.Rendering.Primitives.CreateObject("Test Wall",
                TorqueTown.Engine.Rendering.Primitives.Box(new System.Numerics.Vector3(12f, 3f, 1f)), new TorqueTown.Engine.Rendering.Material("Wall") { Color = new Color(0.55f, 0.5f, 0.45f) });
            // Ten units ahead of the car's centre and turned with it, so the hit is square on the
            // nose. The lift of 1.5 is half the wall's height.
            wall.Transform.SetPositionAndRotation(t.Position + t.Forward * 10f + t.Up * 1.5f, t.Rotation);
            wall.AddComponent<TorqueTown.Engine.Physics.BoxCollider>().Size = new System.Numerics.Vector3(12f, 3f, 1f);
            // The view from beside the nose, which the crash will crumple.
            var cam = EngineObject.FindObjectOfType<VehicleCamera>()!;
            // The follow camera is switched off, or it would move the view away from the pose set
            // by hand.
            cam.Enabled = false;
            void LookAtNose()
            {
                // Works from the car's present position, so it must be called again whenever the
                // car may have moved. Half the length less 0.3 puts the target just behind the
                // front end.
                var nose = t.Position + t.Forward * (d.Length * 0.5f - 0.3f) + t.Up * 0.7f;
                cam.Transform.Position = nose + t.Right * 3.2f + t.Up * 0.9f - t.Forward * 1.2f;
                cam.Transform.LookAt(nose);
            }
            // The held inputs must be released first, or they would slow the car before it reaches
            // the wall.
            car.DisableOverrideInputs();
            // Dividing by 3.6 turns 50 km/h into about 13.9 m/s, which covers the ten metres well
            // within the 2 seconds run below.
            car.Rigidbody.Velocity = t.Forward * 50f / 3.6f;
            host.RunFor(2f);
            // The loss is taken from a full 100, and the range leaves ten either way of a quarter.
            Assert.InRange(100f - m.currentHealth, 15f, 35f);
            Assert.True(car.Damage!.Deformed);
            car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 1f, 0f));
            host.RunFor(0.5f);
            LookAtNose();
            host.Step(2);
            var dented = fixture.Shoot(host, system, "damage-crumpled-nose");
            // The same view of the same car made whole: what differs is the dents the window draws.
            car.Repair();
            LookAtNose();
            host.Step(2);
            var whole = fixture.Shoot(host, system, "damage-nose-repaired");
            // Counts the grid points whose three channels together differ by more than 0.15, which
            // passes over small changes in light. The grid has 160 * 107 = 17120 points, so 300 is
            // under 2 percent.
            int changed = 0;
            for (int y = 200; y < 520; y += 3)
                for (int x = 400; x < 880; x += 3)
                {
                    var a = dented.Pixel(x, y);
                    var c = whole.Pixel(x, y);
                    if (MathF.Abs(a.R - c.R) + MathF.Abs(a.G - c.G) + MathF.Abs(a.B - c.B) > 0.15f) changed++;
                }
            Assert.True(changed > 300, $"only {changed} pixels of the nose differ between the dented and the repaired car");
        }
    }

    [SkippableFact]
    public void A_tyre_let_down_at_the_first_stage_is_drawn_flat_under_its_rim()
    {
        var (host, system, m) = World(fixture);
        using (host)
        {
            var car = VehicleRegistry.ActivePlayerVehicle!;
            var wheel = car.WheelColliders[0];
            var cam = EngineObject.FindObjectOfType<VehicleCamera>()!;
            cam.Enabled = false;
            void LookAtWheel()
            {
                var t = car.Transform;
                var hub = wheel.Transform.Position;
                // Finds which side of the car the wheel is on, so the camera stands outside it. A
                // hub 0.8 to the left gives -0.8 and so -1, which turns the 2.6 step to the left.
                float side = Vector3.Dot(hub - t.Position, t.Right) < 0f ? -1f : 1f;
                cam.Transform.Position = hub + t.Right * side * 2.6f + t.Up * 0.35f + t.Forward * 0.6f;
                cam.Transform.LookAt(hub - t.Up * 0.1f);
            }
            LookAtWheel();
            host.Step(2);
            var round = fixture.Shoot(host, system, "damage-tyre-round");

            // The hit that takes the health from 52 to 45 lets wheel 0 down.
            m.currentHealth = 52f;
            m.RefreshLabel();
            // Goes through a real hit, since the stage is to be set off by the health falling and
            // not by a direct call.
            m.takeDamage(7f);
            host.RunFor(1.5f);
            Assert.True(wheel.IsDeflated);
            // The camera is placed again from the wheel's present position, so the car's own
            // movement since the first picture adds little to the difference.
            LookAtWheel();
            host.Step(2);
            var flat = fixture.Shoot(host, system, "damage-tyre-flat");
            int changed = 0;
            for (int y = 200; y < 620; y += 3)
                for (int x = 380; x < 900; x += 3)
                {
                    var a = round.Pixel(x, y);
                    var c = flat.Pixel(x, y);
                    if (MathF.Abs(a.R - c.R) + MathF.Abs(a.G - c.G) + MathF.Abs(a.B - c.B) > 0.15f) changed++;
                }
            // The grid has 174 * 140 = 24360 points, so 200 is under 1 percent: the tyre fills
            // only part of the picture.
            Assert.True(changed > 200, $"only {changed} pixels differ between the round and the flat tyre");
        }
    }

    [SkippableFact]
    public void A_car_blown_up_goes_off_in_a_fireball_and_its_wreck_burns_on()
    {
        var (host, system, m) = World(fixture);
        using (host)
        {
            m.currentHealth = 2f;
            // With the wheel stages marked as passed, the wheels found detached at the end must
            // have come off in the explosion.
            m.firstWheelDetached = m.secondWheelDetached = m.thirdWheelDetached = m.forthWheelDetached = true;
            // Ten points against the 2 left is more than enough to kill the car in one hit.
            m.takeDamage(10f);
            host.RunUntil(() => m.isDead, "the car blows up", 3f);
            // In the slow motion: 0.6 s of real time is a fifth of a second of the blast.
            host.RunFor(0.6f);
            var blast = fixture.Shoot(host, system, "damage-explosion");
            // The area is wider than for a burning car, and the limit of 400 is far above the 30
            // asked of an ordinary fire.
            int fire = Flames(blast, 240, 60, 1040, 660);
            Assert.True(fire > 400, $"only {fire} fireball pixels in the blast");
            // A real second later the fireball has swollen past the car and is cooling into smoke.
            host.RunFor(1f);
            fixture.Shoot(host, system, "damage-explosion-later");

            host.RunUntil(() => TorqueTown.World.UIManager.instance!.repairPanel!.ActiveSelf, "the repair panel opens after the slow motion", 5f);
            // Closes the panel before the last picture, as it would otherwise cover the wreck and
            // its flames.
            m.close();
            host.RunFor(2f);
            var wreck = fixture.Shoot(host, system, "damage-wreck-burning");
            int flames = Flames(wreck, 240, 100, 1040, 620);
            Assert.True(flames > 30, $"only {flames} flame pixels round the wreck");
            Assert.All(VehicleRegistry.ActivePlayerVehicle!.WheelColliders, w => Assert.True(w.IsDetached));
        }
    }
}
