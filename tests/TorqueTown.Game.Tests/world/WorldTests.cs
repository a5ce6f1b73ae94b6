/*
 * Checks the open world as the game builds it: layers, named sites, ground and roads, layout
 * errors and the respawning of cars. Most tests call LoadWorld for a running world and build a
 * separate WorldShape from the same layout, then compare what physics hits with what the shape
 * says. In the shape's flat coordinates a point's Y is the world's Z. The tests that need no
 * world, or replace it, set up their own host, content folder or scene.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform;
using TorqueTown.Scenes;
using TorqueTown.Scenes.OpenWorld;
using Xunit;

namespace TorqueTown.Game.Tests.World;

public class WorldTests
{
    /// <summary>Loads the real open world once per test class use.</summary>
    private static EngineHost LoadWorld()
    {
        // Each call builds a new host and a new world, which the caller must dispose.
        var host = new EngineHost(game: GameInfo.Identity);
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        return host;
    }

    [Fact]
    public void Registering_NamesTheGamesLayers_AndGhostsTouchNothing()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        // The name is unknown before registration, which shows that Register is what brings the
        // game's layers in.
        Assert.Equal(-1, LayerMask.NameToLayer("Obstacle"));
        BuildList.Register(host.Engine);
        Assert.Equal(GameLayers.Obstacle, LayerMask.NameToLayer("Obstacle"));
        Assert.Equal("IgnoreCollision", LayerMask.LayerToName(GameLayers.IgnoreCollision));
        // A mask has one bit for each layer, so two names give the two shifted bits combined.
        Assert.Equal((1 << GameLayers.Ground) | (1 << GameLayers.Road), LayerMask.GetMask("Ground", "Road"));
        for (int i = 0; i < 32; i++) Assert.True(Physics.GetIgnoreLayerCollision(GameLayers.IgnoreCollision, i));
        // The counterpart to the loop above: if every pair were ignored the loop would pass too,
        // and cars would fall through the ground.
        Assert.False(Physics.GetIgnoreLayerCollision(GameLayers.PlayerVehicle, GameLayers.Ground));
        Assert.Equal("com.torquetown.game", Application.Identifier);
    }

    [Fact]
    public void World_HasEverySiteTheMissionsAndSideDoorsNeed()
    {
        using var host = LoadWorld();
        foreach (var site in new[] { "Player Start", "Garage", "Crash Zone", "Parking Lot", "Mega Ramp", "Race Circuit", "North Jump", "West Jump" })
            Assert.NotNull(GameObject.Find("World/" + site));
        Assert.Equal(GameplayScene.Name, SceneManager.GetActiveScene().Name);
        // A failure while a scene is built is reported in the log, so finding the sites is not
        // enough.
        Assert.DoesNotContain(host.Engine.Logger.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("building scene"));
    }

    [Fact]
    public void Ground_IsSolidWhereItIsDrawn_AndRoadsAreFlat()
    {
        using var host = LoadWorld();
        var shape = new WorldShape(WorldLayout.Load());
        // The fixed seed gives the same 60 places in each run, so a failure can be repeated.
        var rng = new Random(3);
        for (int i = 0; i < 60; i++)
        {
            float x = (float)(rng.NextDouble() * 2 - 1) * 560f, z = (float)(rng.NextDouble() * 2 - 1) * 560f;
            // The ray starts 200 m up and is 400 m long, so it finds ground down to 200 m below
            // zero.
            Assert.True(Physics.Raycast(new Vector3(x, 200f, z), -Vector3.UnitY, out var hit, 400f), $"no ground at {x}, {z}");
            // Trees and buildings stand on the ground; elsewhere the hit is the ground itself.
            if (hit.Collider!.GameObject.Name.StartsWith("Terrain"))
                Assert.True(MathF.Abs(hit.Point.Y - shape.Height(x, z)) < 1.5f, $"ground at {x}, {z}: hit {hit.Point.Y}, drawn {shape.Height(x, z)}");
        }
        foreach (var road in shape.Roads)
            foreach (var p in road.Points)
                Assert.Equal(0f, shape.Height(p.X, p.Y), 3);
    }

    [Fact]
    public void EveryRoad_RunsClearOfWallsAlongBothLanes_FromEndToEnd()
    {
        using var host = LoadWorld();
        var shape = new WorldShape(WorldLayout.Load());
        var blocked = new List<string>();
        foreach (var road in shape.Roads)
        {
            var pts = road.Points;
            // A closed road has one more segment, from its last point back to the first: four
            // points make four segments, while an open road has three. The modulo below closes the
            // loop.
            int segments = road.Closed ? pts.Length : pts.Length - 1;
            for (int i = 0; i < segments; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % pts.Length];
                var along = Vector2.Normalize(b - a);
                // A quarter of the width to each side is the middle of each lane: 3 m from the
                // centre line on a 12 m road.
                foreach (float lane in new[] { -road.Width / 4f, road.Width / 4f })
                {
                    var side = new Vector2(-along.Y, along.X) * lane;
                    // The height is taken at the shifted point, not on the centre line, so the ray
                    // keeps its 0.8 m above the lane's own ground.
                    Vector3 At(Vector2 p) => new(p.X + side.X, shape.Height(p.X + side.X, p.Y + side.Y) + 0.8f, p.Y + side.Y);
                    var from = At(a);
                    var to = At(b);
                    var ray = to - from;
                    // At a car's bumper height along the lane: anything solid there stops a car.
                    if (Physics.Raycast(from, Vector3.Normalize(ray), out var hit, ray.Length(), Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore))
                        blocked.Add($"{road.Name}: {hit.Collider.GameObject.Name} at ({hit.Point.X:0}, {hit.Point.Z:0})");
                }
            }
        }
        // One object can be hit from several segments or lanes, so repeated entries are dropped
        // from the message.
        Assert.True(blocked.Count == 0, "walls across the roads: " + string.Join("; ", blocked.Distinct()));
    }

    [Fact]
    public void TheGaragesForecourt_IsFlatGround_WithNoTreeOnItOrJustBeforeIt()
    {
        using var host = LoadWorld();
        var shape = new WorldShape(WorldLayout.Load());
        var (apron, size) = WorldShape.GarageApron(shape.Layout);
        // x and z are fractions of the forecourt's size, from edge to edge in quarters, which
        // gives 25 points. Quarters are exact in floating point, so the last edge is reached.
        for (float x = -0.5f; x <= 0.5f; x += 0.25f)
            for (float z = -0.5f; z <= 0.5f; z += 0.25f)
                Assert.Equal(0f, shape.Height(apron.X + x * size.X, apron.Y + z * size.Y), 3);
        // The way in: the forecourt and 10 m before it (the door faces south).
        float front = apron.Y - size.Y / 2f, back = apron.Y + size.Y / 2f;
        // The search is 4 m wider than the forecourt on each side, because only a tree's position
        // is compared and not its spread.
        var inTheWay = EngineObject.FindObjectsOfType<Collider>()
            .Where(c => c.GameObject.Name == "Tree")
            .Select(c => c.Transform.Position)
            .Where(p => MathF.Abs(p.X - apron.X) < size.X / 2f + 4f && p.Z > front - 10f && p.Z < back)
            .ToList();
        Assert.True(inTheWay.Count == 0, "trees before the garage's door: " + string.Join(", ", inTheWay.Select(p => $"({p.X:0}, {p.Z:0})")));
    }

    [Fact]
    public void ABoxDroppedOnTheStartRoad_ComesToRestOnIt()
    {
        using var host = LoadWorld();
        var start = GameObject.Find("World/Player Start")!.Transform.Position;
        var box = new GameObject("Crate");
        box.Transform.Position = start + new Vector3(4, 3, 8); // beside the player's car
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<Rigidbody>().Mass = 50f;
        host.RunFor(4f);
        // The crate is a 1 m cube and the road is at height 0, so its centre comes to rest near
        // 0.5.
        Assert.InRange(box.Transform.Position.Y, 0.3f, 0.7f);
    }

    [Theory]
    [InlineData("HalfSize", "50")]
    [InlineData("Town", "{\"Center\":[0],\"Blocks\":5,\"BlockSpacing\":64,\"RoadWidth\":12}")]
    [InlineData("Jumps", "[{\"Name\":\"x\",\"Position\":[0,0],\"Height\":5,\"Length\":2}]")]
    [InlineData("Garage", "{\"Center\":[-230,215],\"Size\":[44,30]}")]
    [InlineData("CrashZone", "{\"Center\":[235,215],\"Size\":[70,60]}")]
    public void BadLayout_StopsStartUpNamingTheEntry(string entry, string json)
    {
        var content = Path.Combine(Path.GetTempPath(), "tt-world-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(content, "world"));
        // Starts from the good layout and replaces a single entry, so an error can only come from
        // that entry.
        var good = File.ReadAllText(Path.Combine(GameInfo.Identity.FindContentFolder(), "world", "world.json"));
        var doc = System.Text.Json.Nodes.JsonNode.Parse(good)!;
        doc[entry] = System.Text.Json.Nodes.JsonNode.Parse(json);
        File.WriteAllText(Path.Combine(content, "world", "world.json"), doc.ToJsonString());
        try
        {
            using var host = new EngineHost(contentFolder: content);
            // The layout is loaded under a host that points at the altered folder, so the bad copy
            // is the one read.
            var e = Assert.Throws<ContentException>(() => WorldLayout.Load());
            Assert.Equal("world/world.json", e.File);
            // Only the start is compared, because the reported entry may go on to name a part
            // inside it.
            Assert.StartsWith(entry, e.Entry);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Respawn_PutsAnUpsideDownCarInAFieldBackOnTheNearestRoad()
    {
        using var host = LoadWorld();
        var car = TorqueTown.Platform.Vehicle.VehicleRegistry.ActivePlayerVehicle!;
        var shape = new WorldShape(WorldLayout.Load());
        var field = new Vector3(250f, 5f, 150f); // open country inside the ring road
        // A precondition: the field is well away from any road, so a car found within 3 m of one
        // later must have been moved there.
        Assert.True(shape.NearestRoad(new Vector2(field.X, field.Z)).distance > 20f);
        car.Transport(field, MathEx.Euler(0f, 30f, 180f));
        host.RunFor(2f);
        car.Respawn();
        host.RunFor(2f);
        var p = car.Transform.Position;
        Assert.True(shape.NearestRoad(new Vector2(p.X, p.Z)).distance < 3f, $"respawned at {p}, off the road");
        Assert.True(car.Transform.Up.Y > 0.95f, "upright");
        Assert.True(car.Rigidbody.Velocity.Length() < 0.5f, "at rest");
    }

    /// <summary>
    /// The road offers two directions, 0 and 180 degrees. A heading of 80 is 80 away from north and
    /// 100 from south, so north wins; at 100 it is the other way round, and -60 is nearer north.
    /// </summary>
    [Theory]
    [InlineData(80f, 0f)]
    [InlineData(100f, 180f)]
    [InlineData(-60f, 0f)]
    public void Respawn_BesideAStraightAvenue_FacesAlongIt_TheWayNearerTheCarsHeading(float heading, float expected)
    {
        using var host = LoadWorld();
        var car = TorqueTown.Platform.Vehicle.VehicleRegistry.ActivePlayerVehicle!;
        var shape = new WorldShape(WorldLayout.Load());
        // Beside North Avenue, which runs north from the town to the ring road along x = 0.
        var beside = new Vector3(14f, 0.6f, 250f);
        var road = shape.NearestRoad(new Vector2(beside.X, beside.Z));
        Assert.True(MathF.Abs(road.direction.X) < 0.05f, "North Avenue runs north-south here");
        car.Transport(beside, MathEx.Euler(0f, heading, 0f));
        host.RunFor(1f);
        car.Respawn();
        host.RunFor(1f);
        var f = car.Transform.Forward;
        // With X first and Z second, 0 degrees is +Z and 90 is +X, the same sense as the yaw given
        // to Transport.
        float yaw = MathF.Atan2(f.X, f.Z) * MathEx.Rad2Deg;
        // The difference is taken round the circle, so a yaw of -179 is 1 degree from 180, not
        // 359.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(yaw, expected)) < 8f, $"put back facing {yaw:0} degrees, not along the avenue at {expected}");
    }

    [Fact]
    public void AfterLeavingTheOpenWorld_ACarRespawnsOnTheRoadOfTheSceneItIsIn()
    {
        using var host = LoadWorld();
        TorqueTown.Platform.Vehicle.PlayerVehicle? car = null;
        // This builder runs when the scene is loaded and hands the car out through the captured
        // variable, which is null until then.
        host.Engine.Scenes.Register("Yard", _ =>
        {
            var field = new GameObject("Field");
            field.Transform.Position = new Vector3(0f, -0.5f, 0f);
            field.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            var road = new GameObject("Lane") { Tag = TorqueTown.Platform.Vehicle.PlayerVehicle.RoadTag };
            // The lane's top is at -0.45 + 0.5 = 0.05 m, just above the field's top at 0, so it is
            // not buried in the field.
            road.Transform.Position = new Vector3(-60f, -0.45f, 0f);
            road.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 400f);
            car = TorqueTown.Platform.Vehicle.VehicleFactory.Build(TorqueTown.Art.CarCatalog.Sedan, new Vector3(40f, 0.05f, 0f), Quaternion.Identity);
            return null;
        });
        SceneManager.LoadScene("Yard");
        host.Step(2);
        // The open world must be gone first; a road finder left over from it would send the car to
        // a road that no longer exists.
        Assert.Null(GameObject.Find("World"));
        host.RunFor(1f);
        car!.Respawn();
        host.RunFor(1f);
        // The lane spans x = -64 to -56, and the range adds half a metre at each side for
        // settling.
        Assert.InRange(car.Transform.Position.X, -64.5f, -55.5f); // on the lane, its nearest edge at -56
    }
}
