/*
 * Checks the navigation HUD, the floating goal markers and the scene loader in a stepped host. The
 * minimap tests build a HUD by hand, give it a bare transform as its target and read the camera,
 * heading text and blips after a step. The mission tests use a whole MissionWorld and follow its
 * blips as missions are offered, started and left. Blips and markers are matched to things in the
 * world by their Place transform. Every change needs a host step before the display is read.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Art;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Platform;

public class NavigationHudTests
{
    /// <summary>
    /// The map turns with the car, so north sits at (-sin yaw, cos yaw) on the rim. At 90° that is
    /// (-1, 0), to the left; at 225° it is (0.7071, -0.7071), to the lower right.
    /// </summary>
    [Theory]
    [InlineData(0f, "N 0°", 0f, 1f)]
    [InlineData(90f, "E 90°", -1f, 0f)]
    [InlineData(225f, "SW 225°", 0.7071f, -0.7071f)]
    public void Minimap_FollowsTheCarHeadingUp_WithNorthOnItsRim(float yaw, string heading, float northX, float northY)
    {
        using var host = new EngineHost();
        var canvas = UiFactory.Canvas();
        var hud = NavigationHud.Build(canvas.Transform);
        var car = new GameObject("Car").Transform;
        car.Position = new Vector3(120f, 0f, -40f);
        car.EulerAngles = new Vector3(0f, yaw, 0f);
        hud.target = car;
        host.Step(3);

        Assert.Equal(heading, hud.Heading.Value);
        var cam = hud.MapCamera.Transform;
        Assert.Equal(120f, cam.Position.X, 2);
        Assert.Equal(-40f, cam.Position.Z, 2);
        Assert.True(cam.Forward.Y < -0.99f, "the map looks straight down");
        // The car's heading is the top of the map.
        Assert.True(Vector3.Dot(cam.Up, car.Forward) > 0.99f);
        // Only the marker's direction is compared, so the size of the rim doesn't matter to this
        // test.
        var n = Vector2.Normalize(hud.NorthMarker.AnchoredPosition);
        // Checks the setup: if the yaw didn't read back as given, the expected north would belong
        // to another heading.
        Assert.True(MathF.Abs(car.EulerAngles.Y - yaw) < 0.01f, $"yaw read back as {car.EulerAngles}");
        Assert.Equal(northX, n.X, 2);
        Assert.Equal(northY, n.Y, 2);
        Assert.Same(hud.MapTexture, hud.MapCamera.TargetTexture);
    }

    [Fact]
    public void WithoutATarget_TheMapCameraRests()
    {
        using var host = new EngineHost();
        var hud = NavigationHud.Build(UiFactory.Canvas().Transform);
        host.Step(3);
        Assert.False(hud.MapCamera.Enabled);
    }

    [Fact]
    public void SceneLoader_RefusesASceneThatIsNotBuilt_WithoutCoveringTheGame()
    {
        using var host = new EngineHost();
        host.Engine.Scenes.Register("Here", _ => null);
        SceneManager.LoadScene("Here");
        host.Step(1);
        // No scene called Garage was registered, so the loader must log an error, leave its screen
        // hidden and keep the current scene.
        SceneLoader.LoadScene("Garage");
        host.Step(2);
        Assert.False(SceneLoader.Instance!.Screen.ActiveSelf);
        Assert.False(SceneLoader.Instance.IsLoading);
        Assert.Equal("Here", SceneManager.GetActiveScene().Name);
        Assert.True(host.Engine.Logger.Contains("'Garage'", LogLevel.Error));
    }

    /// <summary>
    /// The map draws 1.25 units a metre: 40 m gives 50 and 60 m gives 75. The offset is turned by
    /// the yaw, so a place to the east moves from the right to the top when the car faces east.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f, 0f, 50f, 0f)]     // facing north, a place 40 m east: right of the arrow
    [InlineData(90f, 40f, 0f, 0f, 50f)]    // facing east, the same place: straight ahead
    [InlineData(0f, 0f, -60f, 0f, -75f)]   // behind
    public void TrackedPlace_SitsOnTheMapWhereItIs(float yaw, float east, float north, float x, float y)
    {
        using var host = new EngineHost();
        var hud = NavigationHud.Build(UiFactory.Canvas().Transform);
        var car = new GameObject("Car").Transform;
        car.EulerAngles = new Vector3(0f, yaw, 0f);
        hud.target = car;
        var place = new GameObject("Place").Transform;
        place.Position = new Vector3(east, 0f, north);
        var blip = hud.Track(place, Color.White);
        host.Step(2);
        Assert.True(blip.Shown);
        Assert.False(blip.OnRim);
        Assert.Equal(x, blip.Icon.RectTransform.AnchoredPosition.X, 1);
        Assert.Equal(y, blip.Icon.RectTransform.AnchoredPosition.Y, 1);

        // At 1.25 units a metre 2000 m would be 2500 units down, so the blip is held at the rim
        // with its direction kept. The 75 units of the last case above were still inside it.
        place.Position = car.Position - car.Forward * 2000f; // far behind: on the rim, straight down
        host.Step(1);
        Assert.True(blip.OnRim);
        var p = blip.Icon.RectTransform.AnchoredPosition;
        Assert.True(p.Y < -80f && MathF.Abs(p.X) < 1f, $"on the rim below the arrow, at {p}");
        place.GameObject.SetActive(false);
        host.Step(1);
        Assert.False(blip.Shown);
    }

    [Fact]
    public void OpenWorld_ShowsEachMissionOnOffer_InItsCategorysColour_AndFollowsProgress()
    {
        using var w = new MissionWorld();
        var map = EngineObject.FindObjectOfType<NavigationHud>()!;
        // Every mission, the goal of every mission but the races (which show their own way), the garage and the crash yard.
        bool Mission(NavigationHud.MapBlip b) => b.Place.GetComponent<TorqueTown.World.missionSelector>() is not null;
        Assert.Equal(w.AllLevels.Count(), map.Blips.Count(Mission));
        int goals = w.AllLevels.Count(l => l.mode != Level.modes.Race);
        // One blip for each mission, one for each goal outside the races, and two more for the
        // garage and the crash yard.
        Assert.Equal(w.AllLevels.Count() + goals + 2, map.Blips.Count);
        var garage = map.Blips.Single(b => b.Place.GameObject.Name == "Garage Map Mark");
        Assert.Equal(TorqueTown.Art.GarageIcon.Colour, garage.Icon.Color);
        // Run again after progress changes, to check that the blips shown are exactly the missions
        // now on offer.
        void ShowsCurrent()
        {
            w.Host.Step(1);
            Assert.True(garage.Shown, "the garage is on the map during free driving");
            var shown = map.Blips.Where(b => b.Shown && Mission(b)).ToList();
            // One current mission for each of the five categories, 0 to 4.
            var offered = Enumerable.Range(0, 5).Select(c => w.Levels.CurrentOf(c)!).ToList();
            // Blips come in no promised order, so they are sorted into the order of the offers. A
            // blip that isn't on offer gets index -1, sorts to the front and makes the lists
            // differ.
            Assert.Equal(offered.Select(l => l.mission!.Transform), shown.Select(b => b.Place).OrderBy(p => offered.FindIndex(l => l.mission!.Transform == p)));
            foreach (var l in offered)
                Assert.Equal(MissionLook.Colour((int)l.mode), shown.Single(b => b.Place == l.mission!.Transform).Icon.Color);
        }
        ShowsCurrent();
        w.MakeCurrent(w.Levels.jumpLevels[2]);
        ShowsCurrent();
        w.Levels.enable_DisableTriggers(false); // a mission runs: nothing else is on offer
        w.Host.Step(1);
        Assert.DoesNotContain(map.Blips, b => b.Shown && Mission(b));
        w.Levels.enable_DisableTriggers(true);
        w.Start(w.Levels.jumpLevels[2]);
        w.Host.Step(1);
        Assert.False(garage.Shown, "during a mission the map shows only the mission's way");
        var way = Assert.Single(map.Blips, b => b.Shown);
        // The goal's mark is a child of the level's fall trigger, which ties the one visible blip
        // to this mission and no other.
        Assert.Same(w.In<fallTrigger>(w.Levels.jumpLevels[2]).Transform, way.Place.Parent);
        Assert.Equal(MissionLook.Colour((int)Level.modes.Jump), way.Icon.Color);
        w.Levels.jumpLevels[2].exitLevel();
        w.Host.Step(1);
        Assert.False(way.Shown, "the goal goes with the mission");
    }

    /// <summary>
    /// Races are left out because they have no goal blip of their own.
    /// </summary>
    [Theory]
    [InlineData(Level.modes.Trial)]
    [InlineData(Level.modes.MegaRamp)]
    [InlineData(Level.modes.Parking)]
    public void A_running_missions_goal_floats_over_the_world_with_its_distance_and_sits_on_the_map(Level.modes mode)
    {
        using var w = new MissionWorld();
        var level = w.AllLevels.First(l => l.mode == mode);
        var map = EngineObject.FindObjectOfType<NavigationHud>()!;
        var markers = EngineObject.FindObjectOfType<WorldMarkers>()!;
        var mark = level.GetComponent<MissionGoalMark>()!.mark!.Transform;
        // Looks the marker up anew on each call, so every check sees its state at that moment.
        WorldMarkers.Marker Floating() => markers.Markers.Single(m => m.Place == mark);
        w.Host.Step(2);
        Assert.False(Floating().Shown, "no goal shows before its mission");
        w.Start(level);
        w.Host.Step(2);
        Assert.True(map.Blips.Single(b => b.Place == mark).Shown, "the goal is on the map");
        var car = w.Car.Transform.Position;
        // Height is ignored: this is the distance over the ground, from X and Z alone.
        float metres = new System.Numerics.Vector2(mark.Position.X - car.X, mark.Position.Z - car.Z).Length();
        Assert.True(Floating().Shown, $"the goal {metres:0} m ahead floats over the world");
        var text = Floating().Distance.Value;
        Assert.EndsWith(" m", text);
        // The last two characters, the space and the m, are cut off before parsing, so "240 m"
        // gives 240. The shown distance may differ by 10 m from the measured one.
        Assert.InRange(float.Parse(text[..^2], System.Globalization.CultureInfo.InvariantCulture), metres - 10f, metres + 10f);
    }
}
