/*
 * Checks the start of the game in the mission world: nothing solid stands in the lane ahead of the
 * player, and at least one mission beacon is visible with a correct distance label. The first test
 * projects collider bounds onto the start's forward and sideways directions and looks for overlap
 * with the lane. The second puts beacon points through the main camera and a line cast, then
 * compares each visible one with its marker.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes.OpenWorld;
using Xunit;

namespace TorqueTown.Game.Tests.World;

/// <summary>What a new player meets: a clear road ahead of the start and a mission beacon in view.</summary>
public class OpeningViewTests
{
    public const float LaneLength = 200f, LaneHalfWidth = 2.5f;

    [Fact]
    public void StartLane_HasNothingSolidStandingInIt()
    {
        using var w = new MissionWorld();
        var start = GameObject.Find("World/" + WorldBuilder.PlayerStartSite)!.Transform;
        // Height is removed before normalising, so distances along this direction are metres over
        // the ground even if the start is tilted.
        var forward = Vector3.Normalize(start.Forward with { Y = 0f });
        // Perpendicular to forward on the ground: a forward of +Z gives a side of +X.
        var side = new Vector3(forward.Z, 0f, -forward.X);
        var car = w.Car.Transform;
        var inTheWay = new List<string>();
        foreach (var c in EngineObject.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || c.Transform.IsChildOf(car) || c.GameObject.Name.StartsWith("Terrain")) continue;
            var b = c.Bounds;
            // Lying on the road (its surface) is not standing in the lane.
            if (b.Max.Y < 0.25f || b.Min.Y > 3f) continue;
            float a0 = float.MaxValue, a1 = float.MinValue, s0 = float.MaxValue, s1 = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                // The two lowest bits of i choose the corner: i = 1 gives the largest X and the
                // smallest Z. The with applies to the start position alone, before the
                // subtraction.
                var p = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, 0f, (i & 2) == 0 ? b.Min.Z : b.Max.Z) - start.Position with { Y = 0f };
                float along = Vector3.Dot(p, forward), across = Vector3.Dot(p, side);
                a0 = MathF.Min(a0, along); a1 = MathF.Max(a1, along);
                s0 = MathF.Min(s0, across); s1 = MathF.Max(s1, across);
            }
            // Both spans must overlap the lane: an object 10 to 12 m ahead and 2 to 4 m aside is
            // reported, because 2 is less than 2.5. Bounds are aligned to the world axes, so a
            // turned object counts as somewhat larger than it is.
            if (a1 > 3f && a0 < LaneLength && s1 > -LaneHalfWidth && s0 < LaneHalfWidth)
                inTheWay.Add($"{c.GameObject.Name} {a0:0}..{a1:0} m ahead, {s0:0.0}..{s1:0.0} m aside");
        }
        Assert.True(inTheWay.Count == 0, "in the start lane: " + string.Join("; ", inTheWay));
    }

    [Fact]
    public void OpeningView_ShowsABeaconInSight_WithItsDistanceOverIt()
    {
        using var w = new MissionWorld();
        w.Host.RunFor(2f);
        var cam = Camera.Main!;
        var markers = EngineObject.FindObjectOfType<WorldMarkers>()!;
        int seen = 0;
        for (int c = 0; c < 5; c++)
        {
            var trigger = w.Levels.CurrentOf(c)!.mission!.Transform;
            // The beacon's upper half, over the roofs: in the picture and with nothing solid in between.
            var top = trigger.Position + new Vector3(0f, 100f, 0f);
            var s = cam.WorldToScreenPoint(top);
            // A Z of zero or less means the point is behind the camera; the rest rejects points
            // outside a 1280 by 720 picture.
            if (s.Z <= 0f || s.X < 0f || s.X > 1280f || s.Y < 0f || s.Y > 720f) continue;
            if (Physics.Linecast(cam.Transform.Position, top, out _)) continue;
            seen++;
            var marker = markers.Markers.Single(m => m.Place == trigger);
            Assert.True(marker.Shown, "the beacon in view has its icon");
            var d = trigger.Position - VehicleRegistry.ActivePlayerVehicle!.Transform.Position;
            // The label shows ground distance to the nearest ten metres: 234 m becomes 23.4,
            // rounds to 23 and reads 230 m.
            int metres = (int)MathF.Round(new Vector2(d.X, d.Z).Length() / 10f) * 10;
            Assert.Equal($"{metres} m", marker.Distance.Value);
        }
        Assert.True(seen >= 1, "no mission beacon in the opening view");
    }
}
