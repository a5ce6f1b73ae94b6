/*
 * Starts the first time trial in the open world and checks that its finish marker is shown, drawn
 * in the trial's colour and labelled with a distance in whole metres. The marker is found through
 * the level's own goal mark, and its canvas position tells where to look in the screenshot.
 */
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

[Collection("Window")]
public sealed class MissionGoalWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void A_time_trials_finish_is_drawn_ahead_in_the_trials_colour_with_its_distance()
    {
        var (host, system) = fixture.BeginInOpenWorld();
        using var _ = host;
        var level = GameManager.instance!.levelsManager!.trialLevels[0];
        level.startLevel();
        host.RunUntil(() => level.ClockRunning, "the trial's clock runs after the fade and the banner", 20f);
        host.Step(30);

        var markers = EngineObject.FindObjectOfType<WorldMarkers>()!;
        // Single fails unless exactly one marker points at this level's goal.
        var goal = markers.Markers.Single(m => m.Place == level.GetComponent<MissionGoalMark>()!.mark!.Transform);
        Assert.True(goal.Shown, "the finish floats over the world");
        var shot = fixture.Shoot(host, system, "mission-goal-trial");

        // The icon's disc over its foot in the trial's blue (canvas and window are both 1280x720, the canvas y up).
        var colour = Art.MissionLook.Colour((int)Level.modes.Trial);
        // Half the icon's size lifts the point from the foot to the disc's centre, and 720 minus
        // that turns it into a row counted from the top.
        int cx = (int)goal.At.X, cy = 720 - (int)(goal.At.Y + WorldMarkers.IconSize * 0.5f);
        int blue = 0;
        for (int y = cy - 15; y <= cy + 15; y++)
            for (int x = cx - 15; x <= cx + 15; x++)
            {
                // Near an edge the 31 by 31 square can leave the picture; such points are skipped
                // and count as misses.
                if (x < 0 || y < 0 || x >= shot.Width || y >= shot.Height) continue;
                var seen = shot.Pixel(x, y);
                if (MathF.Abs(seen.R - colour.R) + MathF.Abs(seen.G - colour.G) + MathF.Abs(seen.B - colour.B) < 0.3f) blue++;
            }
        Assert.True(blue > 60, $"only {blue} pixels of the trial's {colour} round ({cx}, {cy}), where the finish's icon should be");
        Assert.Matches(@"^\d+ m$", goal.Distance.Value);
        Assert.NotNull(VehicleRegistry.ActivePlayerVehicle);
    }
}
