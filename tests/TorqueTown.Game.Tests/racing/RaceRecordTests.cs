/*
 * Drives simulated races frame by frame and checks what racers, places and the on-screen texts end
 * up as. The race tests build a RaceRig, add racers, run its host until raceStarted turns true,
 * then move cars with Drive or write their counters directly, and read the results back. Racers
 * stand on a circle measured in radians, with the start line at angle 0 and a heading of 90
 * degrees plus that angle. The marker and blinking-text tests need only a bare EngineHost, and the
 * needle test needs no host. PlayerPrefs, the active scene and Time.TimeScale are reached through
 * static members, so tests that depend on a stored best clear its key and the one that stops the
 * clock restores it.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The race record's laps, finish, best lap and way back onto the track; the places; the race messages.</summary>
public class RaceRecordTests
{
    /// <summary>A started race on the small round track, its screen built, the countdown skipped.</summary>
    private static RaceRig Started(int laps, out RaceUI ui)
    {
        // The settings go in while the race object is still inactive, so that SetActive starts it
        // with them already in place. The caller owns the returned rig and must dispose it, as the
        // tests do with using.
        var rig = new RaceRig();
        ui = RaceHud.Build();
        rig.Manager.totalLaps = laps;
        rig.Manager.countdownDelay = 0f;
        rig.Manager.countdownFrom = 0;
        rig.Race.SetActive(true);
        return rig;
    }

    /// <summary>
    /// The drive is planned by distance. It starts 0.3 rad before the line, goes 40 m forward and
    /// 30 m back, so it is 10 m on from where it began, and then covers a full circle plus 0.3 s at
    /// 25 m/s, which is 7.5 m more. The line is met several times, yet the lap count rises only
    /// once.
    /// </summary>
    [Fact]
    public void LapsCountAtTheLineOnlyPastHalfALap_TheLastLapIsAnnounced_AndThePlayersFinishEndsTheRace()
    {
        using var rig = Started(2, out var ui);
        var player = rig.Racer("Player", rig.OnCircle(-0.3f), MathEx.Euler(0f, 90f - 0.3f * MathEx.Rad2Deg, 0f), player: true, solid: true);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        // The dashes expected in the best-lap text stand for a scene with no stored best, so the
        // key goes before the first drive.
        PlayerPrefs.DeleteKey(Statistics.BestTimeKey(SceneManager.GetActiveScene().Name));
        // Drive takes the angle by reference and carries it on, so each drive continues where the
        // one before ended. It has to match the angle the player was placed at.
        float angle = -0.3f;
        // Over the line at the start: no lap.
        rig.Drive(player.Transform, ref angle, 20f, 2f);
        Assert.Equal(1, player.lap);
        Assert.Equal("Best --:--:--", ui.racingUI.bestLapTime!.Value);
        Assert.Equal("Lap 1/2", ui.racingUI.lap!.Value);
        // Back over it in reverse, then round: one lap at the line.
        rig.Drive(player.Transform, ref angle, -20f, 1.5f);
        Assert.Equal(1, player.lap);
        rig.Drive(player.Transform, ref angle, 25f, MathF.Tau * rig.Radius / 25f + 0.3f);
        Assert.Equal(2, player.lap);
        // The first lap is the first best, announced first; the last lap's word waits its turn.
        Assert.Equal("New best time!", ui.racingUI.raceInfo!.Value);
        // Both messages arise at the same crossing: the new best is on screen and the final-lap
        // notice is still in the waiting list, so this must be read before more frames run.
        Assert.Equal(["Final Lap!"], ui.raceInfos);
        // The lower bound shows that the lap time spans the whole way round and was not restarted
        // by the earlier crossings near the start.
        Assert.True(player.prevLapCounter > 10f, $"the first lap took {player.prevLapCounter} s");
        Assert.Equal(player.prevLapCounter, player.bestLapCounter);
        Assert.StartsWith("Last ", ui.racingUI.previousLapTime!.Value);
        Assert.False(player.finishedRace);
        // The second time round finishes the race.
        rig.Drive(player.Transform, ref angle, 25f, MathF.Tau * rig.Radius / 25f + 0.2f);
        Assert.True(player.finishedRace);
        Assert.True(rig.Manager.raceCompleted);
        Assert.Equal(RaceState.Complete, rig.Manager._raceState);
        Assert.Equal(100f, player.Tracker!.raceCompletion);
        // The total must stand still once the player has finished, so a further second of frames
        // has to leave exactly the same value.
        float total = player.totalTimeCounter;
        rig.Host.RunFor(1f);
        Assert.Equal(total, player.totalTimeCounter);
    }

    /// <summary>
    /// Calls NewLap by hand with a chosen lapTimeCounter, so the stored text can be worked out:
    /// 62.5 s is 1 minute, 2 seconds and 50 hundredths, or "01:02:50". With five laps set, the two
    /// calls cannot reach the end of the race.
    /// </summary>
    [Fact]
    public void AFirstLapOf62AndAHalfSeconds_IsStoredAsTheBest_AndAnnounced_AndASlowerOneIsNot()
    {
        using var rig = Started(5, out var ui);
        var player = rig.Racer("Player", rig.OnCircle(0f), MathEx.Euler(0f, 90f, 0f), player: true);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        string scene = SceneManager.GetActiveScene().Name;
        // With a faster float left in the store, 62.5 s might not count as a best, so this key has
        // to be empty first.
        PlayerPrefs.DeleteKey(Statistics.BestTimeFloatKey(scene));
        // No frame runs between setting the counter and NewLap, otherwise the running clock would
        // add to it and the exact comparisons would fail.
        player.lapTimeCounter = 62.5f;
        player.NewLap();
        Assert.Equal("01:02:50", PlayerPrefs.GetString(Statistics.BestTimeKey(scene)));
        Assert.Equal(62.5f, PlayerPrefs.GetFloat(Statistics.BestTimeFloatKey(scene)));
        Assert.Equal("New best time!", ui.racingUI.raceInfo!.Value);
        // The stored values and the announcement are there as soon as NewLap returns, but the
        // best-lap text is checked only after a frame has refreshed it.
        rig.Host.Step();
        Assert.Equal("Best 01:02:50", ui.racingUI.bestLapTime!.Value);
        // A lap of 70 s is slower than 62.5 s: it replaces the previous lap time and leaves both
        // the racer's best and the stored text alone.
        player.lapTimeCounter = 70f;
        player.NewLap();
        Assert.Equal("01:02:50", PlayerPrefs.GetString(Statistics.BestTimeKey(scene)));
        Assert.Equal(62.5f, player.bestLapCounter);
        Assert.Equal(70f, player.prevLapCounter);
    }

    [Fact]
    public void ARacerOnItsSideForFiveSeconds_IsPutBackUprightOnTheNodeBeforeTheLastItReached()
    {
        using var rig = Started(3, out _);
        var racer = rig.Racer("Rival", rig.OnCircle(0f), MathEx.Euler(0f, 90f, 0f));
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        float angle = 0f;
        rig.Drive(racer.Transform, ref angle, 15f, 4f);
        // currentNodeNumber is the index of the node the racer is heading for, so the last one
        // reached is one less and lastPassedNode one less again. Heading for node 5, for example,
        // it would be put back on node 3. Below 2 the index would be negative, hence the check.
        int next = racer.currentNodeNumber;
        Assert.True(next >= 2, $"the racer reached only {next} nodes");
        var expected = racer.path[next - 2];
        Assert.Same(expected, racer.lastPassedNode);
        var lying = racer.Transform.Position;
        // Multiplying on the right turns the car about its own long axis, so it lies on its side
        // and still points along the track.
        racer.Transform.Rotation = racer.Transform.Rotation * MathEx.Euler(0f, 0f, 90f);
        // The two runs bracket the five-second limit: after 4.9 s the car must not have moved at
        // all, and after 5.1 s it must be back.
        rig.Host.RunFor(4.9f);
        Assert.Equal(lying, racer.Transform.Position);
        rig.Host.RunFor(0.2f);
        Assert.True(Vector3.Distance(racer.Transform.Position, expected.Position + new Vector3(0f, 0.1f, 0f)) < 1e-3f, "not put back on the node");
        // DeltaAngle compares around the full circle, so a roll read as 359.95 degrees counts as
        // 0.05 away from upright.
        Assert.True(MathF.Abs(MathEx.DeltaAngle(racer.Transform.EulerAngles.Z, 0f)) < 0.1f, "still on its side");
        Assert.Equal(0f, racer.reviveTimer);
    }

    /// <summary>
    /// Each lap share gives both the spot on the circle and the progress, and the places follow
    /// from sorting the shares downward: 0.1, 0.4, 0.3, 0.2 gives 4, 1, 2, 3. The second case has
    /// the racers already in order.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.1f, 0.4f, 0.3f, 0.2f }, new[] { 4, 1, 2, 3 })]
    [InlineData(new[] { 0.4f, 0.3f, 0.2f, 0.1f }, new[] { 1, 2, 3, 4 })]
    public void FourRacers_AreHandedPlacesOneToFour_InTheOrderOfTheirProgress(float[] lapShares, int[] places)
    {
        using var rig = Started(3, out _);
        var racers = new List<Statistics>();
        for (int i = 0; i < lapShares.Length; i++)
        {
            float a = lapShares[i] * MathF.Tau;
            var r = rig.Racer("Racer " + i, rig.OnCircle(a), MathEx.Euler(0f, 90f + a * MathEx.Rad2Deg, 0f));
            // The progress is written directly, as a share of the circuit's length, because the
            // racers have not driven the distance that their spot on the circle implies.
            r.Tracker!.progressDistance = lapShares[i] * rig.Circuit.Length;
            racers.Add(r);
        }
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        // The count is refreshed once all four racers exist, and the 0.6 s that follow are longer
        // than the half second between two hand-outs of places.
        rig.Ranks.RefreshRacerCount();
        rig.Host.RunFor(0.6f);
        Assert.Equal(4, rig.Ranks.currentRacers);
        Assert.Equal(places, racers.Select(r => r.rank));
    }

    [Fact]
    public void TwoRacersSideBySide_KeepTheirPlaces_UntilOneLeadsByMoreThanTheGapBetweenTheirPlaces()
    {
        using var rig = Started(3, out _);
        var a = rig.Racer("A", rig.OnCircle(1f), MathEx.Euler(0f, 90f + MathEx.Rad2Deg, 0f));
        var b = rig.Racer("B", rig.OnCircle(1f), MathEx.Euler(0f, 90f + MathEx.Rad2Deg, 0f));
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        rig.Ranks.RefreshRacerCount();
        // The places are set against the order in which the racers joined, so a hand-out that
        // broke the tie by joining order would swap them and fail the check below.
        a.rank = 2;
        b.rank = 1;
        // Two seconds cover several hand-outs, so the tie has to hold each time and not just once.
        rig.Host.RunFor(2f);
        Assert.Equal(a.Tracker!.raceCompletion, b.Tracker!.raceCompletion);
        Assert.Equal((2, 1), (a.rank, b.rank));
        // A few metres ahead is far more than 1/10000 of a percent: the places change at the next hand-out.
        a.Transform.Position = rig.OnCircle(1.1f);
        rig.Host.RunFor(1f);
        Assert.Equal((1, 2), (a.rank, b.rank));
    }

    /// <summary>
    /// The messages arrive at 0, 0.5 and 1 s while the first is still up for its 2 s, so two are
    /// waiting when it ends. The newest waiting one comes next, which gives first, third, second.
    /// </summary>
    [Fact]
    public void ThreeMessagesWithinTwoSeconds_ShowFirstThenThirdThenSecond()
    {
        using var rig = Started(3, out var ui);
        rig.Host.Step();
        var shown = new List<string>();
        ui.ShowRaceInfo("first", 2f, Color.White);
        rig.Host.RunFor(0.5f);
        ui.ShowRaceInfo("second", 2f, Color.White);
        rig.Host.RunFor(0.5f);
        ui.ShowRaceInfo("third", 2f, Color.White);
        string last = "";
        // Sampling starts a second into the first message, so that one is still caught. A text is
        // noted only when it differs from the frame before, which turns 720 frames into a list of
        // changes, and the blank gaps between messages are skipped.
        for (int i = 0; i < 12 * 60; i++)
        {
            rig.Host.Step();
            var now = ui.racingUI.raceInfo!.Value;
            if (now.Length > 0 && now != last) shown.Add(now);
            last = now;
        }
        Assert.Equal(["first", "third", "second"], shown);
        Assert.Empty(ui.raceInfos);
    }

    [Fact]
    public void AGhostCar_IsASeeThroughCopyThatTouchesNothing_AndANewOneReplacesTheOld()
    {
        using var rig = Started(3, out _);
        // The layers are registered before the ghost is made, since its whole hierarchy is
        // expected on the IgnoreCollision layer.
        GameLayers.Register(rig.Host.Engine.Layers);
        var racer = rig.Racer("Runner", rig.OnCircle(0.5f), MathEx.Euler(0f, 120f, 0f), player: true, solid: true);
        var body = TorqueTown.Engine.Rendering.Primitives.CreateObject("Body", TorqueTown.Engine.Rendering.Primitives.Box(new Vector3(1.8f, 1f, 4f)), new TorqueTown.Engine.Rendering.Material("Paint") { Color = new Color(0.9f, 0.1f, 0.1f) });
        body.Transform.SetParent(racer.Transform, false);
        rig.Host.Step();
        var first = rig.Manager.CreateGhostVehicle(racer.GameObject);
        Assert.Equal("Ghost", first.Name);
        Assert.Equal("Untagged", first.Tag);
        Assert.Equal(Vector3.Zero, first.Transform.Position);
        // The check walks down to the children because the painted body is one of them: a layer
        // set on the root alone would leave it behind.
        Assert.All(first.GetComponentsInChildren<Transform>(true), t => Assert.Equal(GameLayers.IgnoreCollision, t.GameObject.Layer));
        var paint = first.GetComponentInChildren<TorqueTown.Engine.Rendering.MeshRenderer>()!.SharedMaterial!;
        Assert.True(paint.Transparent);
        Assert.Equal(0.3f, paint.Color.A, 3);
        Assert.Equal(0.9f, paint.Color.R, 3);
        // The copy brings its own Statistics along, and that one is marked as finished while the
        // racer's stays in the race.
        Assert.True(first.GetComponent<Statistics>()!.finishedRace);
        // The racer itself keeps its look and its race.
        var own = body.GetComponent<TorqueTown.Engine.Rendering.MeshRenderer>()!.SharedMaterial!;
        // The ghost's paint is see-through at 0.3 with its red kept at 0.9. If it shared the
        // racer's material, this one would have turned transparent too.
        Assert.False(own.Transparent);
        Assert.False(racer.finishedRace);
        var second = rig.Manager.CreateGhostVehicle(racer.GameObject);
        // The old ghost goes away with the frame step, after which comparing it with null gives
        // true even though the variable still holds a reference.
        rig.Host.Step();
        Assert.True(first == null, "the old ghost stayed");
        Assert.Same(second, rig.Manager.activeGhostCar);
    }

    [Fact]
    public void ARacersMarker_FloatsAtItsFirstHeightWithItsHeading_HidesNearTheView_AndGoesWithIt()
    {
        using var host = new EngineHost();
        var view = new GameObject("Main Camera") { Tag = "MainCamera" };
        view.AddComponent<TorqueTown.Engine.Rendering.Camera>();
        var car = new GameObject("Racer");
        car.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 100f), MathEx.Euler(20f, 90f, 10f));
        var marker = TorqueTown.Engine.Rendering.Primitives.CreateObject("Marker", TorqueTown.Engine.Rendering.Primitives.Box(Vector3.One), new TorqueTown.Engine.Rendering.Material("Marker"));
        var pointer = marker.AddComponent<RacerPointer>();
        pointer.target = car.Transform;
        pointer.height = 4.5f;
        pointer.hideWithin = 30f;
        var look = marker.GetComponent<TorqueTown.Engine.Rendering.MeshRenderer>()!;
        host.Step();
        // The height is fixed at the first step as the car's height plus the pointer's, 2 + 4.5 =
        // 6.5. Later the car climbs to 8 and the marker stays at 6.5, following only its x and z.
        Assert.Equal(6.5f, pointer.wantedHeight, 4);
        Assert.Equal(new Vector3(0f, 6.5f, 100f), marker.Transform.Position);
        // Only the turn about the vertical is kept (the rotation's x and z parts dropped): upright, about the car's heading.
        Assert.InRange(marker.Transform.EulerAngles.Y, 85f, 95f);
        Assert.Equal(1f, marker.Transform.Up.Y, 3);
        Assert.True(look.Enabled, "a car 100 m off has no marker over it");

        // The car drives up a hill and close to the view: the marker keeps its height and hides.
        car.Transform.Position = new Vector3(3f, 8f, 20f);
        host.Step();
        Assert.Equal(new Vector3(3f, 6.5f, 20f), marker.Transform.Position);
        Assert.False(look.Enabled, "the marker of a car 20 m off still shows");
        car.Transform.Position = new Vector3(3f, 8f, 45f);
        host.Step();
        Assert.True(look.Enabled);

        EngineObject.Destroy(car);
        host.Step(2);
        Assert.True(marker == null, "the marker stayed after its racer went");
    }

    [Fact]
    public void ARacersMarker_SeenFromTheDriversSeat_KeepsItsSizeOnScreen_FadesInPastItsHidingDistance_AndStaysUnderTheTopOfTheView()
    {
        using var host = new EngineHost();
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0f, 1.1f, 0f);
        var view = eye.AddComponent<TorqueTown.Engine.Rendering.Camera>();
        view.FieldOfView = 60f;
        // First seen on a crest far ahead, so the marker takes its height there.
        var car = new GameObject("Racer");
        car.Transform.Position = new Vector3(0f, 10f, 150f);
        var marker = TorqueTown.Engine.Rendering.Primitives.CreateObject("Marker", TorqueTown.Engine.Rendering.Primitives.Box(Vector3.One), new TorqueTown.Engine.Rendering.Material("Marker"));
        var pointer = marker.AddComponent<RacerPointer>();
        pointer.target = car.Transform;
        pointer.height = 4.5f;
        pointer.hideWithin = 30f;
        pointer.fadeDistance = 10f;
        pointer.size = 1.1f;
        pointer.screenShare = 0.028f;
        var look = marker.GetComponent<TorqueTown.Engine.Rendering.MeshRenderer>()!;
        host.Step();
        Assert.Equal(14.5f, pointer.wantedHeight, 3);

        // The share of the view's height that the marker fills: its height in metres over the
        // height visible at its depth, which is 2 * depth * tan(30°) for the 60-degree field of
        // view. At 120 m the view is about 138.6 m high, so a share of 0.028 needs a marker about
        // 3.9 m tall, and at 70 m about 2.3 m.
        float Share()
        {
            float depth = view.WorldToViewportPoint(marker.Transform.Position).Z;
            return pointer.size * pointer.scale / (2f * depth * MathF.Tan(30f * MathEx.Deg2Rad));
        }
        // Far and near the marker stands as tall on screen, fully there.
        foreach (float z in new[] { 120f, 70f })
        {
            car.Transform.Position = new Vector3(2f, 10f, z);
            host.Step();
            Assert.Equal(0.028f, Share(), 3);
            Assert.Equal(1f, pointer.alpha, 3);
            Assert.True(look.Enabled);
        }
        // Down in a dip 35 m off: at its height the marker would be at the top of the view; it comes
        // down toward its car, not below 2.6 m over it, and is on its way in past the 30 m it hides within.
        car.Transform.Position = new Vector3(0f, -10f, 35f);
        host.Step();
        var seen = view.WorldToViewportPoint(marker.Transform.Position);
        Assert.True(seen.Y <= pointer.topOfView + 0.01f, $"the marker stands at {seen.Y:0.00} of the view's height");
        Assert.True(marker.Transform.Position.Y < pointer.wantedHeight - 0.5f && marker.Transform.Position.Y >= -10f + pointer.lowest, $"the marker is at {marker.Transform.Position.Y}");
        // At 35 m the car is 5 m past hideWithin, half of the 10 m fadeDistance. Measured in a
        // straight line down into the dip it is nearer 37 m, so the range is wide enough for
        // either.
        Assert.InRange(pointer.alpha, 0.3f, 0.9f);
        Assert.True(look.Enabled);
        // The fade reaches the screen through the alpha of the material's colour, so the two
        // values must agree.
        Assert.Equal(pointer.alpha, look.Material!.Color.A, 3);
        // Within 30 m it hides.
        car.Transform.Position = new Vector3(0f, 0f, 20f);
        host.Step();
        Assert.False(look.Enabled, "the marker of a car 20 m off shows");
    }

    /// <summary>
    /// Runs the same wrong-way drive with the option on and off. With it on, the racer must return
    /// about 6 s in, one second to be flagged and five to wait; with it off, it must only be
    /// flagged.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DrivingTheWrongWay_PutsTheRacerBackAfterFiveSeconds_OnlyWhenTheRaceAsksForIt(bool force)
    {
        using var rig = Started(3, out _);
        rig.Manager.forceWrongwayRespawn = force;
        var racer = rig.Racer("Rival", rig.OnCircle(0f), MathEx.Euler(0f, 90f, 0f));
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        float angle = 0f;
        rig.Drive(racer.Transform, ref angle, 15f, 4f);
        // Taken before turning round, because driving back along the line could change which node
        // the racer counts as passed.
        var node = racer.lastPassedNode!;
        // Turned round and driven back along the line at 8 m/s: wrong way after a second, then five more.
        bool putBack = false;
        float seconds = 0f;
        // Drives a frame's worth at a time and looks for the respawn after each, since the next
        // Drive goes on from the local angle, which a respawn does not change. The limit of 7.5 s
        // leaves room after the expected 6 s, and at 8 m/s it covers the same 60 m that were
        // driven forward.
        while (seconds < 7.5f && !putBack)
        {
            rig.Drive(racer.Transform, ref angle, -8f, rig.Host.FrameTime);
            seconds += rig.Host.FrameTime;
            putBack = Vector3.Distance(racer.Transform.Position, node.Position + new Vector3(0f, 0.1f, 0f)) < 1e-3f;
        }
        Assert.Equal(force, putBack);
        if (force)
        {
            Assert.InRange(seconds, 5.9f, 6.4f);
            Assert.Equal(0f, racer.reviveTimer);
        }
        else Assert.True(racer.goingWrongway, "the racer is not flagged wrong-way");
    }

    [Fact]
    public void ACheckpointGate_IsFlaggedWhenThePlayerPassesIt_AndEachNewLapClearsTheFlags()
    {
        using var rig = Started(3, out _);
        var gate = rig.Checkpoints.GetChild(0).GameObject;
        // The gate gets its trigger box before the race starts, and the player is made solid so
        // that there is something to touch it.
        var box = gate.AddComponent<TorqueTown.Engine.Physics.BoxCollider>();
        box.Size = new Vector3(20f, 4f, 2f);
        box.IsTrigger = true;
        var player = rig.Racer("Player", rig.OnCircle(-0.3f), MathEx.Euler(0f, 90f - 0.3f * MathEx.Rad2Deg, 0f), player: true, solid: true);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        Assert.Equal([false], player.passedcheckpoints);
        float angle = -0.3f;
        // From 0.3 rad before the line to half a lap, plus 7.5 m, takes the player through the
        // gate. The next half circle ends the same 7.5 m past the line, so the new lap has begun
        // and the flag is down again.
        rig.Drive(player.Transform, ref angle, 25f, (MathF.PI + 0.3f) * rig.Radius / 25f + 0.3f);
        Assert.Equal([true], player.passedcheckpoints);
        rig.Drive(player.Transform, ref angle, 25f, MathF.PI * rig.Radius / 25f);
        Assert.Equal(2, player.lap);
        Assert.Equal([false], player.passedcheckpoints);
    }

    [Fact]
    public void TheDirectionArrow_ShowsOnlyWhileTheRaceRuns_FloatingOverThePlayer_AndTurnsLevelTowardTheNextNode()
    {
        // Sets the race up by hand instead of through Started, because the arrow object and the
        // player's car have to be in place before the race is activated. The arrow is found by its
        // name, as the check on waypointArrow shows.
        using var rig = new RaceRig();
        rig.Manager.totalLaps = 1;
        rig.Manager.countdownDelay = 0f;
        rig.Manager.countdownFrom = 0;
        var arrowObject = new GameObject(WaypointArrow.ArrowName);
        arrowObject.Transform.SetParent(rig.Race.Transform, false);
        var player = rig.Racer("Player", rig.OnCircle(-0.3f), MathEx.Euler(0f, 90f - 0.3f * MathEx.Rad2Deg, 0f), player: true);
        rig.Manager.playerCar = player.GameObject;
        rig.Race.SetActive(true);
        rig.Host.Step();
        var arrow = player.GetComponent<WaypointArrow>()!;
        Assert.Same(arrowObject.Transform, arrow.waypointArrow);
        Assert.False(arrowObject.ActiveSelf, "the arrow shows before the start");
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        float angle = -0.3f;
        rig.Drive(player.Transform, ref angle, 10f, 3f);
        Assert.True(arrowObject.ActiveSelf);
        Assert.Equal(player.Transform.Position + new Vector3(0f, arrow.heightAbove, 0f), arrowObject.Transform.Position);
        var node = player.path[player.currentNodeNumber].Position - arrowObject.Transform.Position;
        // The height difference to the node is removed first, since the arrow stays level and
        // would otherwise seem to point off by the slope.
        float off = MathEx.Angle(arrowObject.Transform.Forward, node with { Y = 0f });
        Assert.True(off < 10f, $"the arrow points {off:0} degrees off the next node");
        Assert.Equal(1f, arrowObject.Transform.Up.Y, 3);
        player.FinishRace();
        rig.Host.Step();
        Assert.False(arrowObject.ActiveSelf, "the arrow stayed after the race");
    }

    [Fact]
    public void ABlinkingText_RunsATriangleWaveOnUnscaledTime_EvenWithTheClockStopped()
    {
        using var host = new EngineHost();
        var canvas = TorqueTown.Engine.UI.UiFactory.Canvas("Blink");
        var text = TorqueTown.Engine.UI.UiFactory.Label(canvas.Transform, "Warning", "Wrong Way!", 40f);
        var blink = text.GameObject.AddComponent<TextAlpha>();
        // With the scale at zero only unscaled time moves on, so a blink that ran on the scaled
        // clock would stand still and fail. The value is static, hence the finally block that puts
        // it back for the tests after this one.
        Time.TimeScale = 0f;
        try
        {
            for (int i = 0; i < 90; i++)
            {
                host.Step();
                // The product repeats from 0 to 2 and the alpha is 1 minus its distance from 1: 0
                // gives 0, 0.5 gives 0.5, 1 gives full and 1.5 is back at 0.5.
                float r = MathEx.Repeat(host.Engine.Time.UnscaledTime * blink.fadeSpeed, 2f);
                Assert.Equal(1f - MathF.Abs(r - 1f), text.Alpha, 3);
            }
            // An emptied text is left alone.
            text.Value = "";
            float held = text.Alpha;
            host.Step(10);
            Assert.Equal(held, text.Alpha);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    /// <summary>
    /// The needle turns 240 degrees, from -20 to 220, over speeds from 0 to about 258.82, so half
    /// that speed, 129.41, gives -20 + 120 = 100. Speeds of -15 and 400 lie outside and are held at
    /// the ends.
    /// </summary>
    [Theory]
    [InlineData(0f, -20f)]
    [InlineData(-15f, -20f)]
    [InlineData(129.41f, 100f)]
    [InlineData(258.82f, 220f)]
    [InlineData(400f, 220f)]
    public void TheSpeedometerNeedle_StartsAtMinusTwenty_AndStopsAt220(float speed, float angle) =>
        Assert.Equal(angle, new VehicleUI().NeedleAt(speed), 1);

    /// <summary>
    /// Four racers on a one-lap race (You and rivals A, B, C): their progress and stale places as
    /// the last hand-out left them ("name:lapShare:rank"), then who crosses the line in which order,
    /// all within one half-second between two hand-outs; the board and the places that follow.
    /// </summary>
    [Theory]
    // Two rivals over the line within half a second: the one who crossed first is ahead, whatever the last hand-out said.
    [InlineData("You:0.90:4 A:0.97:1 B:0.96:2 C:0.95:3", "B A You", "B A You C")]
    // The player's progress ran past a whole race without the line counting (150 %): ranked first until the finish, but last over the line.
    [InlineData("You:1.50:1 A:0.99:2 B:0.99:3 C:0.98:4", "C A B You", "C A B You")]
    // The player second over the line; two rivals still on the track, the further on first and without a time.
    [InlineData("You:0.99:2 A:0.99:1 B:0.70:4 C:0.80:3", "A You", "A You C B")]
    // The player wins from fourth place at the last hand-out.
    [InlineData("You:0.99:4 A:0.99:1 B:0.99:2 C:0.99:3", "You", "You A B C")]
    public void TheResultsBoard_ListsTheFinishOrder_WhateverTheLastHandOutOfPlacesSaid(string field, string overTheLine, string board)
    {
        using var rig = Started(1, out var ui);
        var racers = new Dictionary<string, Statistics>();
        foreach (var entry in field.Split(' '))
        {
            var parts = entry.Split(':');
            // Parsed with the invariant culture so that "0.90" reads the same on a machine that
            // writes decimals with a comma.
            float share = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            float a = share * MathF.Tau;
            var r = rig.Racer(parts[0], rig.OnCircle(a), MathEx.Euler(0f, 90f + a * MathEx.Rad2Deg, 0f), player: parts[0] == "You");
            r.racerDetails.racerName = parts[0];
            racers[parts[0]] = r;
        }
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        rig.Ranks.RefreshRacerCount();
        foreach (var entry in field.Split(' '))
        {
            var parts = entry.Split(':');
            var r = racers[parts[0]];
            // Progress and places are written only now, after the start, because frames run and
            // hand-outs made while waiting for it could have overwritten them.
            r.Tracker!.progressDistance = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) * rig.Circuit.Length;
            r.rank = int.Parse(parts[2]);
        }
        // The hand-outs stopped: the places stay as the last one left them while the racers cross.
        rig.Ranks.CancelInvoke(nameof(RankManager.SetCarRank));
        rig.Host.Step();
        float clock = 40f;
        // No frame runs between the finishes, so the order of the calls alone decides the places.
        // In the first case B crosses at 40.0 s, A at 40.2 s and You at 40.4 s, and B must be
        // first although the last hand-out had A ahead.
        foreach (var name in overTheLine.Split(' '))
        {
            racers[name].totalTimeCounter = clock;
            clock += 0.2f;
            racers[name].FinishRace();
        }
        Assert.True(rig.Manager.raceCompleted, "the player's finish did not end the race");
        var expected = board.Split(' ');
        var crossed = overTheLine.Split(' ');
        for (int i = 0; i < expected.Length; i++)
        {
            var row = ui.raceResults[i];
            var r = racers[expected[i]];
            Assert.Equal((i + 1).ToString(), row.position!.Value);
            Assert.Equal(expected[i], row.name!.Value);
            // A racer still on the track has a row as well, placed by progress, with dashes
            // instead of a time: in the third case C at 0.80 comes before B at 0.70.
            Assert.Equal(r.finishedRace ? r.totalRaceTime : "--:--:--", row.totalTime!.Value);
            // Only racers who crossed have a settled place to compare. IndexOf gives -1 for the
            // others, and the pattern then skips them.
            if (Array.IndexOf(crossed, expected[i]) is var place and >= 0) Assert.Equal(place + 1, r.rank);
        }
        Assert.Equal("You finished " + RaceUI.Ordinal(Array.IndexOf(crossed, "You") + 1), ui.racingUI.finishedText!.Value);

        // The hand-outs go on: those over the line keep their places, ahead of everyone still racing.
        rig.Ranks.SetCarRank();
        rig.Host.Step();
        rig.Ranks.SetCarRank();
        for (int i = 0; i < crossed.Length; i++) Assert.Equal(i + 1, racers[crossed[i]].rank);
        // A rival still out crosses the line after the player: its time comes onto the board, after the others'.
        var late = expected.FirstOrDefault(n => !racers[n].finishedRace);
        if (late is null) return;
        racers[late].totalTimeCounter = clock + 5f;
        racers[late].FinishRace();
        Assert.Equal(crossed.Length + 1, racers[late].finishPlace);
        // Rows count from 0, so the row at crossed.Length is the one just below those who had
        // already finished.
        Assert.Equal(late, ui.raceResults[crossed.Length].name!.Value);
        Assert.Equal(racers[late].totalRaceTime, ui.raceResults[crossed.Length].totalTime!.Value);
    }
}
