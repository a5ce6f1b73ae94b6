/*
 * Drives a car through the open world in the real window and checks both the game's state and the
 * pixels of its screenshots. Each test takes a host, a car and a list of alert texts from World,
 * settles the car with Park, then sets a velocity or inputs and runs the host until the stunt is
 * noticed. Pixels are counted only after that, in fixed rectangles that hold for the 1280x720
 * window the start gives. The host belongs to one test and ends with its using block, while the
 * window is shared.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using TorqueTown.Stunts;
using Xunit;

namespace TorqueTown.Desktop.Tests;

/// <summary>The stunts as the player sees them: a jump's alert, a speed camera's, and a drift with its badge, tyre marks and smoke.</summary>
[Collection("Window")]
public sealed class StuntWindowTests(WindowFixture fixture)
{
    // A straight stretch of North Avenue running north, clear for a jump, and its start for a slide.
    private static readonly Vector3 NorthAvenue = new(-3f, 0.34f, 255f), AvenueStart = new(-3f, 0.34f, 165f);

    /// <summary>
    /// Texts keep the order in which they were raised, so index 0 is the first alert and a count
    /// above 1 means a second has come.
    /// </summary>
    private sealed class Shown
    {
        public readonly List<string> Texts = new();
    }

    private static (EngineHost, DesktopSystem, PlayerVehicle, Shown) World(WindowFixture fixture)
    {
        // A returning player: the first drive's key list would cover the badge over the speedometer.
        var (host, system) = fixture.BeginInOpenWorld(returningPlayer: true);
        var shown = new Shown();
        // Subscribed before the 1.2 seconds of running, so an alert raised while the world settles
        // would be recorded too and become the first text.
        NotificationDisplay.Instance!.Shown += (_, _, text, _) => shown.Texts.Add(text);
        host.RunFor(1.2f);
        return (host, system, VehicleRegistry.ActivePlayerVehicle!, shown);
    }

    /// <summary>
    /// Puts the car down at a heading in degrees about the vertical axis and lets it settle for a
    /// second without input. Velocity or inputs for a stunt must be set after this call, or that
    /// second would use them up.
    /// </summary>
    private static void Park(EngineHost host, PlayerVehicle car, Vector3 at, float heading)
    {
        PlayerCar.PlaceAt(car, at, MathEx.Euler(0f, heading, 0f));
        car.OverrideInputs(new VehicleInputs(0f, 0f, 0f, 0f, 0f));
        host.RunFor(1f);
    }

    /// <summary>Near-white pixels in the alert card under the top of the screen, where its message is written.</summary>
    private static int AlertText(ScreenImage shot)
    {
        int n = 0;
        // Every second pixel is read each way, 43 rows of 208, so 8944 samples. A count of 120
        // therefore stands for roughly 480 pixels of text.
        for (int y = 130; y < 216; y += 2)
            for (int x = 484; x < 900; x += 2)
            {
                var c = shot.Pixel(x, y);
                if (c.R > 0.85f && c.G > 0.85f && c.B > 0.85f) n++;
            }
        return n;
    }

    [SkippableFact]
    public void A_long_jump_tells_its_air_time_in_an_alert_at_the_top()
    {
        var (host, system, car, shown) = World(fixture);
        using (host)
        {
            Park(host, car, NorthAvenue, 0f);
            // The velocity is set outright, so the jump needs no ramp: the upward part lifts the
            // car off the road and the forward part carries it along the avenue.
            car.Rigidbody.Velocity = Vector3.UnitY * 7.6f + car.Transform.Forward * 12f;
            host.RunUntil(() => shown.Texts.Count > 0, "the car lands and the air time is shown", 4f);
            Assert.StartsWith("Air Time: ", shown.Texts[0]);
            // The card slides in over a third of a second.
            host.RunFor(0.5f);
            var shot = fixture.Shoot(host, system, "stunts-jump-air-time");
            int text = AlertText(shot);
            Assert.True(text > 120, $"only {text} pixels of the air time's text in the alert");
            // Only the arrival of a second alert is required here. Its wording is not compared,
            // and its screenshot is kept without a pixel count.
            host.RunUntil(() => shown.Texts.Count > 1, "the jump height follows", 3f);
            host.RunFor(0.5f);
            fixture.Shoot(host, system, "stunts-jump-height");
        }
    }

    [SkippableFact]
    public void A_car_passing_a_speed_camera_is_told_its_speed_and_the_camera_flashes()
    {
        var (host, system, car, shown) = World(fixture);
        using (host)
        {
            var camera = EngineObject.FindObjectsOfType<SpeedCapture>().Single(c => c.Name.Contains("(North Avenue)"));
            var at = camera.Transform.Position;
            // The car starts 25 units short of the camera and faces it along Z. At 30 m/s, which
            // is 108 km/h and so above the 90 in the expected text, it draws level in under a
            // second, well within the 5 second limit.
            Park(host, car, new Vector3(at.X - 3f, 0.34f, at.Z - 25f), 0f);
            car.Rigidbody.Velocity = car.Transform.Forward * 30f;
            host.RunUntil(() => shown.Texts.Count > 0, "the camera sees the car", 5f);
            Assert.Matches(@"^Speed: \d+/90$", shown.Texts[0]);
            // Read before the host runs on, because Shoot itself steps a frame. The 0.45 seconds
            // after the first picture give the card time to slide in before its text is counted.
            Assert.True(camera.flash!.ActiveSelf, "the camera flashes");
            var flash = fixture.Shoot(host, system, "stunts-speed-camera-flash");
            host.RunFor(0.45f);
            var shot = fixture.Shoot(host, system, "stunts-speed-camera");
            int text = AlertText(shot);
            Assert.True(text > 120, $"only {text} pixels of the speed's text in the alert");
            Assert.NotNull(flash);
        }
    }

    [SkippableFact]
    public void A_handbrake_slide_shows_the_drift_badge_tyre_marks_and_smoke()
    {
        var (host, system, car, _) = World(fixture);
        using (host)
        {
            Park(host, car, AvenueStart, 0f);
            car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
            host.RunUntil(() => car.Speed >= 65f, "the car reaches 65 km/h", 30f);
            // Changed only once the car has its speed, since the slide needs momentum to score and
            // to leave marks.
            car.OverrideInputs(new VehicleInputs(0.3f, 0f, 1f, 1f, 0f));
            var drift = EngineObject.FindObjectOfType<DriftManager>()!;
            host.RunUntil(() => drift.driftScore > 5f, "the drift scores", 3f);
            host.RunFor(0.5f);
            var shot = fixture.Shoot(host, system, "stunts-drift");
            Assert.True(drift.driftPoints!.ActiveSelf);
            var marks = EngineObject.FindObjectOfType<SkidMarkMesh>()!;
            Assert.True(marks.QuadCount > 10, $"only {marks.QuadCount} sections of tyre marks");
            // One SkidMarks with more than five particles is enough; the others may be without
            // smoke.
            Assert.Contains(car.GetComponentsInChildren<SkidMarks>(), s => s.smoke!.ParticleCount > 5);

            // The badge over the speedometer: its score in the accent colour on a dark plate.
            int accent = 0;
            for (int y = 516; y < 568; y += 2)
                for (int x = 500; x < 780; x += 2)
                {
                    var c = shot.Pixel(x, y);
                    // The upper bounds on green and blue keep white out: (1, 0.6, 0.1) counts, (1,
                    // 1, 1) does not.
                    if (c.R > 0.8f && c.G > 0.4f && c.G < 0.8f && c.B < 0.35f) accent++;
                }
            Assert.True(accent > 80, $"only {accent} pixels of the drift score in the badge");
            // Smoke round the car: pale grey, lighter than the asphalt and the shadows.
            int smoke = 0;
            for (int y = 260; y < 560; y += 3)
                for (int x = 300; x < 980; x += 3)
                {
                    var c = shot.Pixel(x, y);
                    // Nearly equal channels make a grey, and the bounds on red drop dark asphalt
                    // and pure white. With a step of 3, each hit stands for about nine pixels.
                    if (c.R > 0.62f && c.R < 0.97f && MathF.Abs(c.R - c.G) < 0.05f && MathF.Abs(c.G - c.B) < 0.06f) smoke++;
                }
            Assert.True(smoke > 150, $"only {smoke} pixels of smoke round the sliding car");
        }
    }
}
