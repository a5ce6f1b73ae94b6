/*
 * Checks the routes RoadGraph finds between two points that need not lie on a road. A graph is
 * built from polylines, each flagged as closed or open, and Path returns the corner points from
 * start to goal, which RoadGraph.Length adds up. Small hand-made networks pin down crossings,
 * junctions and gaps, and the last test runs the same search over the real world layout.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Scenes.OpenWorld;
using Xunit;

namespace TorqueTown.Game.Tests.Platform;

public class RoadGraphTests
{
    [Fact]
    public void Crossroads_RouteTurnsAtTheCrossing()
    {
        var g = new RoadGraph([
            ([new Vector2(-100, 0), new Vector2(100, 0)], false),
            ([new Vector2(0, -100), new Vector2(0, 100)], false),
        ]);
        var path = g.Path(new Vector2(-90, 5), new Vector2(3, 90));
        Assert.Contains(Vector2.Zero, path);
        Assert.Equal(new Vector2(-90, 5), path[0]);
        Assert.Equal(new Vector2(3, 90), path[^1]);
        // 5 m from the start down to the road, 90 m to the crossing, 90 m up the other road and 3
        // m out to the goal: 188 m, compared to the whole metre.
        Assert.Equal(5 + 90 + 90 + 3, RoadGraph.Length(path), 0);

        // The route line asks again and again into one list: each answer replaces the last.
        var reused = new List<Vector2> { new(7, 7) };
        // This answer is left in the list on purpose: if the next call appended to it, the
        // comparison with path would fail.
        g.Path(new Vector2(50, -2), new Vector2(-3, -60), reused);
        g.Path(new Vector2(-90, 5), new Vector2(3, 90), reused);
        Assert.Equal(path, reused);
    }

    [Fact]
    public void TJunction_AndLoop_AreJoined_TheShorterWayRoundIsTaken()
    {
        var ring = WorldShape.Ellipse(Vector2.Zero, 100, 100, 36);
        var g = new RoadGraph([
            (ring, true),
            ([new Vector2(0, 100), new Vector2(0, 200)], false), // meets the ring at its north point
        ]);
        var path = g.Path(new Vector2(0, 190), new Vector2(30, 95));
        float len = RoadGraph.Length(path);
        // The spur is 90 m and the goal sits about 17.5 degrees round a 100 m ring, some 30 m of
        // arc, so about 120 m in all. The other way round would be near 690 m.
        Assert.InRange(len, 90f + 25f, 90f + 45f); // down the spur, a short way round the east side
    }

    [Fact]
    public void RoadsThatDoNotMeet_GiveAStraightLine()
    {
        var g = new RoadGraph([
            ([new Vector2(0, 0), new Vector2(10, 0)], false),
            ([new Vector2(0, 50), new Vector2(10, 50)], false),
        ]);
        var path = g.Path(new Vector2(0, 1), new Vector2(10, 51));
        // With no link between the two roads the route is just its two ends, without points on
        // either road.
        Assert.Equal([new Vector2(0, 1), new Vector2(10, 51)], path);
    }

    [Fact]
    public void OpenWorld_EveryPlaceIsReachable_FromTheStart_AlongTheRoads()
    {
        using var host = new EngineHost();
        var shape = new WorldShape(WorldLayout.Load());
        var g = new RoadGraph(shape.Roads.Select(r => (r.Points, r.Closed)));
        // Positions are stored as x, height, z; the graph is flat, so index 1 is left out.
        var start = new Vector2(shape.Layout.PlayerStart.Position[0], shape.Layout.PlayerStart.Position[2]);
        foreach (var target in new[] { shape.Layout.ParkingLot.Center, shape.Layout.Garage.Center, shape.Layout.CrashZone.Center, shape.Layout.Circuit.Center, shape.Layout.MegaRamp.Start })
        {
            var to = WorldLayout.V(target);
            var path = g.Path(start, to);
            // Every corner between the two ends lies on a road.
            foreach (var p in path.Skip(1).SkipLast(1))
                Assert.True(shape.NearestRoad(p).distance < 1.5f, $"corner {p} on the way to {to} is off the roads");
            // The fixed 300 m leaves room for a near target whose road makes a detour, where three
            // times a short distance would be too strict.
            Assert.True(RoadGraph.Length(path) < 3f * Vector2.Distance(start, to) + 300f, $"route to {to} is {RoadGraph.Length(path)} m");
        }
    }
}
