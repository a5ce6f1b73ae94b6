using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes.OpenWorld;
using TorqueTown.Stunts;
using Xunit;

namespace TorqueTown.Game.Tests.Stunts;

/// <summary>
/// Drift scoring on the real world and car: up to speed on an avenue, a pull of the handbrake with
/// full lock, then the wheel straight again. The score, the badge, the marks, the smoke and the
/// engine note are read frame by frame.
/// </summary>
public class DriftTests
{
    // The start of North Avenue: two hundred metres of straight road running north out of town.
    private static readonly Vector3 AvenueStart = new(-3f, 0.04f, 165f);
    // The grass beside it, as flat and as clear.
    private static readonly Vector3 Verge = new(-16f, 0f, 165f);

    private static bool AnyWheelSliding(StuntWorld w) => w.Car.GetComponentsInChildren<SkidMarks>().Any(s => s.isDrifting);

    /// <summary>Up to 65 km/h, then the handbrake and full lock until the tail is out, then the wheel straight and off the pedals.</summary>
    private static void Slide(StuntWorld w, Vector3 from, float seconds = 0.8f)
    {
        w.Park(from, 0f);
        w.DriveUpTo(65f);
        w.PullHandbrake();
        w.Host.RunUntil(() => AnyWheelSliding(w), "a tyre starts to slide", 2f);
        w.Host.RunFor(seconds);
    }

    [Fact]
    public void TheScore_GrowsWhileSliding_AndIsZeroOneDriftTimeAfterTheLastSlide()
    {
        using var w = new StuntWorld();
        var drift = w.Drift;
        Assert.False(drift.driftPoints!.ActiveSelf);
        w.Park(AvenueStart, 0f);
        w.DriveUpTo(65f);
        w.PullHandbrake();
        w.Host.RunUntil(() => drift.driftScore > 0f, "the score starts", 2f);

        // While the tail is out the score only grows, and the badge shows its whole part.
        float last = 0f;
        int grew = 0;
        for (int i = 0; i < 40; i++)
        {
            w.Host.Step();
            Assert.True(drift.driftScore >= last, "the score went down while drifting");
            if (drift.driftScore > last) grew++;
            last = drift.driftScore;
            Assert.True(drift.driftPoints.ActiveSelf);
            Assert.Equal("Drift: " + (int)drift.driftScore, drift.driftScoreText!.Value);
        }
        Assert.True(grew > 30, $"the score grew in only {grew} of 40 frames of sliding");
        Assert.True(last > 10f);

        // Straighten up and coast: the score holds for a drift time after the last slide, then goes.
        w.Car.OverrideInputs(StuntWorld.Coast);
        float lastSlide = Time.GameTime;
        w.Host.RunUntil(() =>
        {
            if (AnyWheelSliding(w)) lastSlide = Time.GameTime;
            return drift.driftScore == 0f;
        }, "the score goes back to 0", 10f);
        float gone = Time.GameTime - lastSlide;
        Assert.InRange(gone, drift.driftTime - 0.02f, drift.driftTime + 0.06f);
        Assert.False(drift.isDrifting);
        Assert.False(drift.driftPoints.ActiveSelf);
        w.Host.RunFor(1f);
        Assert.Equal(0f, drift.driftScore);
    }

    [Theory]
    [InlineData(SolidSpec.WallTag, true)]
    [InlineData("Untagged", false)]
    public void HittingAWallTaggedWall_ThrowsTheScoreAway(string tag, bool resets)
    {
        using var w = new StuntWorld();
        var drift = w.Drift;
        Slide(w, AvenueStart, 0.4f);
        float before = drift.driftScore;
        Assert.True(before > 5f);

        // A wall right in the car's path.
        var v = w.Car.Velocity;
        var dir = Vector3.Normalize(new Vector3(v.X, 0f, v.Z));
        var wall = new GameObject("Test Wall") { Tag = tag };
        wall.Transform.SetPositionAndRotation(w.Car.Transform.Position + dir * 4f + Vector3.UnitY * 1.5f, MathEx.LookRotation(dir));
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 3f, 1f);
        bool hit = false;
        w.Car.Impacted += _ => hit = true;
        w.Host.RunUntil(() => hit, "the car hits the wall", 2f);
        w.Host.Step();
        if (resets) Assert.True(drift.driftScore < before * 0.5f, $"the score {drift.driftScore} was not thrown away (it was {before})");
        else Assert.True(drift.driftScore >= before, $"an ordinary wall took the score from {before} to {drift.driftScore}");
    }

    [Fact]
    public void SlidingOnTheGrass_IsADriftThatScoresNothing_AndShowsNoBadge()
    {
        using var w = new StuntWorld();
        Slide(w, Verge);
        Assert.True(w.Drift.isDrifting);
        Assert.False(w.Drift.isOnRoad);
        Assert.Equal(0f, w.Drift.driftScore);
        // "Drift: 0" over the speedometer would be a badge with nothing to say.
        Assert.False(w.Drift.driftPoints!.ActiveSelf);
    }

    [Fact]
    public void AHardTurnThatRunsWide_ScoresOnItsFrontTyres_AndTheBadgeNeverReadsZero()
    {
        using var w = new StuntWorld();
        var drift = w.Drift;
        // Town Avenue 3 at 35 km/h, then full lock on the throttle: the front tyres wash out.
        w.Park(new Vector3(-32f, 0.04f, -120f), 0f);
        w.DriveUpTo(35f);
        w.Car.OverrideInputs(new VehicleInputs(0.6f, 0f, 1f, 0f, 0f));
        var skids = w.Car.GetComponentsInChildren<SkidMarks>();
        int frontOnly = 0;
        for (int i = 0; i < 120; i++)
        {
            w.Host.Step();
            bool frontSliding = skids.Any(s => s.isDrifting && IsFront(w.Car, s));
            bool rearSliding = skids.Any(s => s.isDrifting && !IsFront(w.Car, s));
            if (frontSliding && !rearSliding) frontOnly++;
            if (drift.driftPoints!.ActiveSelf) Assert.NotEqual("Drift: 0", drift.driftScoreText!.Value);
        }
        Assert.True(frontOnly > 30, $"the front tyres alone slid in only {frontOnly} frames: the turn did not run wide");
        Assert.True(drift.driftScore > 10f, $"a turn run wide on the road scored {drift.driftScore}");
        Assert.True(drift.driftPoints!.ActiveSelf);
        Assert.Equal("Drift: " + (int)drift.driftScore, drift.driftScoreText!.Value);
    }

    [Fact]
    public void OnceAMissionIsOver_ASlideUnderItsResultScoresNothing_AndShowsNoBadge()
    {
        using var w = new StuntWorld();
        var drift = w.Drift;
        var level = w.World.Levels.trialLevels[0];
        level.missionTime = 2f;
        w.World.Start(level);
        w.Host.RunUntil(() => !w.World.Game.hasMission, "the trial's clock runs out", 5f);
        // The car shoved sideways across the road: its tyres slide as under a drift.
        w.Car.Rigidbody.Velocity = w.Car.Transform.Right * 14f;
        bool slid = false;
        for (int i = 0; i < 180; i++)
        {
            w.Host.Step();
            slid |= AnyWheelSliding(w);
            Assert.False(drift.driftPoints!.ActiveSelf, $"the drift badge shows after the attempt ended ({drift.driftScoreText!.Value})");
        }
        Assert.True(slid, "no tyre slid: the shove was too weak to test anything");
        Assert.True(w.World.Result() is false);
        Assert.Equal(0f, drift.driftScore);
    }

    private static bool IsFront(PlayerVehicle car, SkidMarks s) =>
        car.Transform.InverseTransformPoint(s.CorrespondingCollider!.Transform.Position).Z > 0f;

    [Fact]
    public void ASlidingTyre_LaysMarksOnTheRoad_Smokes_AndLetsTheEngineNoteFlare()
    {
        using var w = new StuntWorld();
        var audio = w.Car.GetComponent<CarAudio>()!;
        Assert.Equal(0, w.Marks.QuadCount);
        Slide(w, AvenueStart, 0.5f);

        var sliding = w.Car.GetComponentsInChildren<SkidMarks>().Where(s => s.isDrifting).ToList();
        Assert.NotEmpty(sliding);
        Assert.True(w.Marks.QuadCount > 10);
        Assert.True(audio.EnginePitchMultiplier > 1.35f, $"pitch {audio.EnginePitchMultiplier}");
        foreach (var s in sliding)
        {
            Assert.True(s.skidTrail!.Enabled);
            Assert.True(s.smoke!.IsPlaying && s.smoke.ParticleCount > 0);
            // Trail and smoke at the tyre's ground contact: on the road's surface.
            var contact = s.skidTrail.Transform.Position;
            Assert.InRange(contact.Y, RoadArt.SurfaceHeight - 0.06f, RoadArt.SurfaceHeight + 0.06f);
            Assert.True(s.CorrespondingCollider!.GetGroundHit(out var hit));
            // The drawn car runs up to a physics step ahead of the last step's contact.
            float off = Vector2.Distance(new(contact.X, contact.Z), new(hit.Point.X, hit.Point.Z));
            Assert.True(off < 0.1f + w.Car.Velocity.Length() * Time.FixedDeltaTime * 1.5f, $"the trail is {off:0.00} m from the contact");
        }
        // The marks lie just over the asphalt.
        var marks = w.Marks.Mesh!.VertexSpan;
        int laid = 0;
        foreach (var p in marks)
        {
            if (p == Vector3.Zero) continue;
            laid++;
            Assert.InRange(p.Y, RoadArt.SurfaceHeight, RoadArt.SurfaceHeight + 0.1f);
        }
        Assert.True(laid > 40);

        // Grip again: the trails stop, the smoke clears and the engine note settles.
        w.Car.OverrideInputs(StuntWorld.Coast);
        w.Host.RunUntil(() => !AnyWheelSliding(w), "the tyres grip", 5f);
        int quads = w.Marks.QuadCount;
        w.Host.RunFor(2f);
        Assert.Equal(quads, w.Marks.QuadCount);
        Assert.All(w.Car.GetComponentsInChildren<SkidMarks>(), s => Assert.False(s.skidTrail!.Enabled || s.smoke!.IsPlaying || s.smoke.ParticleCount > 0));
        Assert.InRange(audio.EnginePitchMultiplier, 1f, 1.01f);
    }

    [Fact]
    public void TheWorldsRoads_AreTaggedRoad_AndItsBuildingsAndEdge_Wall()
    {
        using var w = new StuntWorld();
        var shape = new WorldShape(WorldLayout.Load());
        foreach (var road in shape.Roads)
        {
            var (p, _) = SpeedCameraArt.PointAlong(road, 0.37f);
            Assert.True(Physics.Raycast(new Vector3(p.X, 20f, p.Y), -Vector3.UnitY, out var hit, 40f, w.Drift.roadLayers, QueryTriggerInteraction.Ignore));
            Assert.True(hit.Collider.CompareTag(SolidSpec.RoadTag), $"{road.Name} is under a {hit.Collider.Name} tagged {hit.Collider.Tag}");
        }
        // The parking lot is paved like the roads: a slide across it scores.
        var lot = WorldLayout.Load().ParkingLot;
        foreach (var (dx, dz) in new[] { (0.1f, -0.2f), (0.4f, 0.3f), (-0.4f, 0.35f) })
        {
            var at = new Vector3(lot.Center[0] + dx * lot.Size[0], 20f, lot.Center[1] + dz * lot.Size[1]);
            Assert.True(Physics.Raycast(at, -Vector3.UnitY, out var hit, 40f, w.Drift.roadLayers, QueryTriggerInteraction.Ignore));
            Assert.True(hit.Collider.CompareTag(SolidSpec.RoadTag), $"the parking lot at {at} is a {hit.Collider.Name} tagged {hit.Collider.Tag} at {hit.Point}");
        }
        var solids = EngineObject.FindObjectsOfType<Collider>().Where(c => !c.IsTrigger).ToList();
        Assert.All(solids.Where(c => c.Name is "Building" or "World edge" or "Garage wall" or "Crash barrier"), c => Assert.Equal(SolidSpec.WallTag, c.Tag));
        Assert.Contains(solids, c => c.Name == "Building");
        Assert.All(solids.Where(c => c.Name.StartsWith("Terrain") || c.Name == "Tree"), c => Assert.NotEqual(SolidSpec.WallTag, c.Tag));
    }

    [Fact]
    public void ACarHandedToThePlayerLater_IsFittedTheFirstFrameItIsDriven()
    {
        using var w = new StuntWorld();
        var first = w.Car;
        Assert.Equal(4, first.GetComponentsInChildren<SkidMarks>().Count);
        var other = VehicleFactory.Build(CarCatalog.All[1], new Vector3(-3f, 0.3f, 200f), Quaternion.Identity);
        first.GameObject.SetActive(false);
        Assert.Same(other, VehicleRegistry.ActivePlayerVehicle);
        w.Host.Step();
        var skids = other.GetComponentsInChildren<SkidMarks>();
        Assert.Equal(other.WheelColliders.Select(c => c.Collider), skids.Select(s => s.CorrespondingCollider));
        Assert.All(skids, s => Assert.Same(w.Drift, s.manager));
        Assert.NotNull(other.GetComponent<DriftCollision>());
        Assert.True(w.Drift.raycastSpot!.IsChildOf(other.Transform));
        w.Host.RunFor(0.5f);
        Assert.True(w.Drift.isOnRoad);
    }
}
