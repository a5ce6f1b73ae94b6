/*
 * Builds small scenes in an EngineHost, steps them by hand and reads back the cameras' modes,
 * poses and enabled flags. The single-camera tests put a car from Vehicle in the scene; those for
 * the player camera add a PlayerCamera, driven by scripted Keys, by a real InputManager or by
 * direct calls. The manager tests take a whole race from Cameras, add racers and any
 * ReplayManager, and only then switch the race object on, so the cameras wake up with everything
 * in place. Every test disposes its host or rig through a using declaration.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Cameras;

/// <summary>The race cameras: the player camera's views, looking back, the cinematic and orbit cameras, the minimap follower, and the manager's switching.</summary>
public class RaceCameraTests
{
    /// <summary>Scripted racing controls.</summary>
    private sealed class Keys : IRaceCameraInput
    {
        /// <summary>
        /// Stays as set until the test clears it, so a test that wants one switch holds it for a
        /// single step and then lets go.
        /// </summary>
        public bool SwitchCameraPressed { get; set; }
        public bool LookLeft { get; set; }
        public bool LookRight { get; set; }
        public bool LookBack { get; set; }
        public float OrbitX { get; set; }
        public float OrbitY { get; set; }
    }

    /// <summary>A floating vehicle tagged "Player" (no gravity, so it moves only as told) with view points as asked.</summary>
    private static Rigidbody Vehicle(params PlayerCamera.CameraMode[] views)
    {
        // No test here assigns a camera its vehicle, so the cameras have to find it themselves;
        // the tag marks it as the player's.
        var go = new GameObject("Car") { Tag = "Player" };
        go.AddComponent<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 4f);
        var rb = go.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        for (int i = 0; i < views.Length; i++)
        {
            var v = new GameObject("View " + i);
            v.Transform.SetParent(go.Transform, false);
            // Each view gets its own height (1 m for the first, 2 m for the second), so a position
            // check can tell which view the camera really took.
            v.Transform.LocalPosition = new Vector3(0f, 1f + i, 1f);
            v.AddComponent<ChildCameraPosition>().mode = views[i];
        }
        return rb;
    }

    /// <summary>
    /// Without keys the camera's input stays null; the bindings test depends on that to see the
    /// camera turn to the scene's InputManager.
    /// </summary>
    private static PlayerCamera Camera(Keys? keys = null)
    {
        var go = new GameObject("Player Camera");
        go.AddComponent<Camera>();
        var pc = go.AddComponent<PlayerCamera>();
        pc.input = keys;
        pc.keepInView = false;
        return pc;
    }

    [Fact]
    public void AVehicleWithoutViewPoints_StaysInTheChaseView()
    {
        using var host = new EngineHost();
        Vehicle();
        var pc = Camera();
        host.Step(3);
        // Three switches in a row, because an index that crept up by one each time might still
        // look right after the first.
        for (int i = 0; i < 3; i++)
        {
            pc.SwitchCameras();
            host.Step();
            // Index -1 means no view point is in use, which is how the chase view is told from an
            // entry of fixedCamPosition.
            Assert.Equal((PlayerCamera.CameraMode.Chase, -1), (pc.cameraMode, pc.index));
        }
        Assert.Equal(-1f, pc.Camera!.Depth);
    }

    [Fact]
    public void TheSwitchKey_StepsThroughTheViewPointsInOrder_ThenBackToTheChase()
    {
        using var host = new EngineHost();
        var car = Vehicle(PlayerCamera.CameraMode.Fixed, PlayerCamera.CameraMode.FirstPerson);
        var keys = new Keys();
        var pc = Camera(keys);
        host.Step(3);
        // The test never fills this list; the camera has gathered the car's view points during the
        // first steps.
        Assert.Equal(2, pc.fixedCamPosition.Count);
        var seen = new List<(PlayerCamera.CameraMode, int)>();
        for (int i = 0; i < 3; i++)
        {
            // Pressed for one step and released for one, so each turn of the loop is a single
            // press and moves on by a single view.
            keys.SwitchCameraPressed = true;
            host.Step();
            keys.SwitchCameraPressed = false;
            host.Step();
            seen.Add((pc.cameraMode, pc.index));
            // A view point is matched exactly, with no easing left over; the chase view has index
            // -1 and so no entry to compare with.
            if (pc.index >= 0) Assert.Equal(pc.fixedCamPosition[pc.index].Position, pc.Transform.Position);
        }
        Assert.Equal([(PlayerCamera.CameraMode.Fixed, 0), (PlayerCamera.CameraMode.FirstPerson, 1), (PlayerCamera.CameraMode.Chase, -1)], seen);
        // The chase camera eases into place, so it gets two seconds before its distance of about
        // five metres is measured.
        host.RunFor(2f);
        Assert.InRange(Vector3.Distance(pc.Transform.Position, car.Transform.Position), 4.9f, 5.3f);
    }

    [Fact]
    public void TheCameraKeys_AreTheRacingInputManagersBindings_AndWithoutOneNothingIsRead()
    {
        using var host = new EngineHost();
        Vehicle(PlayerCamera.CameraMode.Fixed);
        var pc = Camera();
        // Two steps with no InputManager in the scene, so the V and Q presses that follow have no
        // bindings to pass through.
        host.Step(2);
        host.Input.SetKey(TorqueTown.Engine.Input.KeyCode.V, true);
        host.Input.SetKey(TorqueTown.Engine.Input.KeyCode.Q, true);
        host.Step(2);
        Assert.Equal((PlayerCamera.CameraMode.Chase, false), (pc.cameraMode, pc.lookLeft));
        // Let go before the manager exists, so what is seen afterwards comes from presses made
        // through its own bindings.
        host.Input.SetKey(TorqueTown.Engine.Input.KeyCode.V, false);
        host.Input.SetKey(TorqueTown.Engine.Input.KeyCode.Q, false);
        var manager = new GameObject("Input Manager").AddComponent<InputManager>();
        // With detection off, the device in use changes only when the test sets inputDevice
        // further down.
        manager.autoDetectInputDevice = false;
        host.Step();
        host.Input.SetKey(manager.keyboardInput.switchCamera, true);
        host.Input.SetKey(manager.keyboardInput.cameraLookLEFT, true);
        host.Step();
        Assert.Equal((PlayerCamera.CameraMode.Fixed, true, false), (pc.cameraMode, pc.lookLeft, pc.lookBack));
        // The left key is still down from the step before, so this makes both held at once.
        host.Input.SetKey(manager.keyboardInput.cameraLookRIGHT, true);
        host.Step();
        Assert.True(pc.lookBack, "left and right held together look back");
        // The controller's bindings when it is the device in use.
        host.Input.SetKey(manager.keyboardInput.switchCamera, false);
        host.Input.SetKey(manager.keyboardInput.cameraLookLEFT, false);
        host.Input.SetKey(manager.keyboardInput.cameraLookRIGHT, false);
        // The keyboard keys are all up by now, so lookLeft can only come from the bumper.
        manager.inputDevice = InputDevice.XboxController;
        host.Input.SetGamepadButton(0, TorqueTown.Engine.Input.GamepadButton.LeftBumper, true);
        host.Step(2);
        Assert.True(pc.lookLeft);
    }

    [Theory]
    [InlineData(-3f, true)]
    [InlineData(-1.5f, false)]
    [InlineData(10f, false)]
    public void ReversingFasterThanTwoMetresASecond_TurnsTheChaseViewRoundToTheFront(float speed, bool looksBack)
    {
        using var host = new EngineHost();
        var car = Vehicle();
        // The keys are scripted but never pressed, so any looking back must come from the car's
        // speed alone.
        var pc = Camera(new Keys());
        host.Step(2);
        car.Velocity = new Vector3(0f, 0f, speed);
        // The car keeps travelling while the camera swings round, so the camera is judged along
        // the car's own forward axis and not by world position.
        host.RunFor(3f);
        Assert.Equal(looksBack, pc.lookBack);
        // In front of the car when looking back, behind it otherwise.
        float ahead = Vector3.Dot(pc.Transform.Position - car.Transform.Position, car.Transform.Forward);
        Assert.Equal(looksBack, ahead > 0f);
    }

    [Fact]
    public void TheFirstPersonView_LooksRoundWithinItsLimits_AndSnapsBackASecondAfterTheInputStops()
    {
        using var host = new EngineHost();
        Vehicle(PlayerCamera.CameraMode.FirstPerson);
        var keys = new Keys();
        var pc = Camera(keys);
        host.Step(2);
        // Called directly instead of through a key; the car's one view point makes the first
        // switch land in first person.
        pc.SwitchCameras();
        keys.OrbitX = 1f;
        // The vertical input works the other way round: -1 drives y up to its maximum, while +1
        // does the same for x.
        keys.OrbitY = -1f;
        host.RunFor(2f);
        // Two seconds of full input would carry on past the limit, so exact equality shows the
        // angle is clamped there.
        Assert.Equal(pc.xMaxLimit, pc.x);
        Assert.Equal(pc.yMaxLimit, pc.y);
        keys.OrbitX = keys.OrbitY = 0f;
        // Just short of the one-second wait, so the view must not have moved yet.
        host.RunFor(0.9f);
        Assert.Equal(pc.xMaxLimit, pc.x);
        // The wait ends 0.1 s into this run and the rest is for the return, which only has to come
        // within one degree of centre.
        host.RunFor(3f);
        Assert.InRange(pc.x, 0f, 1f);
        Assert.InRange(pc.y, 0f, 1f);
    }

    [Fact]
    public void TheCinematicCamera_StandsAtTheNearestTracksidePosition_AndZoomsWithDistance()
    {
        using var host = new EngineHost();
        var car = Vehicle();
        var parent = new GameObject("Positions").Transform;
        // Well apart along z, so the nearest is never in doubt: with the car at z = 110 they are
        // about 90, 11 and 190 m away.
        Vector3[] at = [new(0f, 5f, 20f), new(0f, 5f, 100f), new(0f, 5f, 300f)];
        foreach (var p in at)
        {
            var go = new GameObject("Position");
            go.Transform.SetParent(parent, false);
            go.Transform.Position = p;
        }
        var camGo = new GameObject("Cinematic Camera");
        var cam = camGo.AddComponent<Camera>();
        var cc = camGo.AddComponent<CinematicCamera>();
        cc.CameraPositionsParent = parent;
        host.Step(2);
        Assert.Equal(3, cc.cameraPositions.Count);
        car.Transform.Position = new Vector3(0f, 0f, 110f);
        host.RunFor(6f);
        Assert.Equal(at[1], cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.Normalize(car.Transform.Position - at[1])) > 0.999f);
        // The zoom rule used below, 60 - 900 / distance, would give about -20 at 11 m, so the view
        // rests at its lower limit of 30.
        Assert.InRange(cam.FieldOfView, 30f, 31f);
        car.Transform.Position = new Vector3(90f, 0f, 300f);
        host.RunFor(8f);
        Assert.Equal(at[2], cam.Transform.Position);
        // The car is sqrt(90² + 5²), about 90.1 m, from this position, so the expected view is 60
        // - 900 / 90.1, about 50 degrees, give or take half a degree.
        Assert.InRange(cam.FieldOfView, 60f - 30f * 30f / Vector3.Distance(at[2], car.Transform.Position) - 0.5f, 60f - 30f * 30f / Vector3.Distance(at[2], car.Transform.Position) + 0.5f);
    }

    [Fact]
    public void TheOrbitCamera_CirclesOnRealTime_AndTheMinimapFollowerStaysAbove()
    {
        using var host = new EngineHost();
        var car = Vehicle();
        // A height other than zero and a turned heading, so the checks below can tell which parts
        // of the car's pose each camera takes over.
        car.Transform.SetPositionAndRotation(new Vector3(10f, 2f, -30f), MathEx.Euler(0f, 70f, 0f));
        var orbit = new GameObject("Orbit").AddComponent<OrbitAroundCamera>();
        var map = new GameObject("Map");
        map.Transform.Rotation = MathEx.Euler(90f, 0f, 0f);
        var follow = map.AddComponent<MinimapFollowTarget>();
        // With game time stopped, only something that runs on real time can still move. The scale
        // is static, so it is put back before the assertions, where a failure could leave it at
        // zero.
        Time.TimeScale = 0f;
        host.RunFor(2f);
        Time.TimeScale = 1f;
        // Ten degrees in two real seconds, which is five degrees a second.
        Assert.InRange(orbit.x, 9.5f, 10.5f);
        var offset = orbit.Transform.Position - car.Transform.Position;
        Assert.Equal(1f, offset.Y, 3);
        Assert.Equal(7f, new Vector2(offset.X, offset.Z).Length(), 3);
        // The follower takes x and z from the car but its height from its own setting; the car's y
        // of 2 plays no part.
        Assert.Equal(new Vector3(10f, follow.height, -30f), map.Transform.Position);
        Assert.True(map.Transform.Forward.Y < -0.999f, "the map looks straight down");
        Assert.True(Vector3.Dot(map.Transform.Up, car.Transform.Forward) > 0.999f, "heading up");
    }

    /// <summary>A race on the round track with the camera manager's cameras and a world camera of its own.</summary>
    private static (RaceRig rig, CameraManager cm, Camera world, AudioListener ears) Cameras()
    {
        // The order matters to callers: nothing here switches the race on, so a test can still
        // change the manager's settings and add racers before calling SetActive.
        var rig = new RaceRig();
        RaceHud.Build();
        var worldGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var world = worldGo.AddComponent<Camera>();
        var ears = worldGo.AddComponent<AudioListener>();
        var rigGo = new GameObject("Race Cameras");
        // As children of the race object these cameras come and go with it, unlike the world
        // camera, which stands outside.
        rigGo.Transform.SetParent(rig.Race.Transform, false);
        Camera Make(string name)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(rigGo.Transform, false);
            var c = go.AddComponent<Camera>();
            // All start switched off, so a camera found enabled later was turned on by the race
            // code and not by this setup.
            c.Enabled = false;
            return c;
        }
        var grid = Make("Grid Camera");
        grid.GameObject.AddComponent<OrbitAroundCamera>();
        var player = Make("Player Camera");
        player.GameObject.AddComponent<PlayerCamera>();
        var cinematic = Make("Cinematic Camera");
        cinematic.GameObject.AddComponent<CinematicCamera>();
        var minimap = Make("Minimap Camera");
        minimap.TargetTexture = new RenderTexture(64, 64);
        var cm = rigGo.AddComponent<CameraManager>();
        cm.startingGridCamera = grid;
        cm.playerCamera = player;
        cm.cinematicCamera = cinematic;
        cm.minimapCamera = minimap;
        // A short countdown keeps the simulated wait small; tests that need none set both values
        // to zero.
        rig.Manager.countdownDelay = 0.5f;
        rig.Manager.countdownFrom = 1;
        return (rig, cm, world, ears);
    }

    [Fact]
    public void TheMinimapCamera_IsOffOnTheGrid_InPause_AfterTheRace_AndInTheReplay()
    {
        var (rig, cm, _, _) = Cameras();
        using var _r = rig;
        rig.Manager.showStartingGrid = true;
        var replay = rig.Race.AddComponent<ReplayManager>();
        var player = rig.Racer("Player", rig.OnCircle(0.1f), MathEx.Euler(0f, 96f, 0f), player: true);
        rig.Race.SetActive(true);
        rig.Host.Step(3);
        var states = new List<(RaceState, bool)>();
        void Note()
        {
            // The manager gets two steps to react to a change of race state before the pair is
            // recorded.
            rig.Host.Step(2);
            states.Add((rig.Manager._raceState, cm.minimapCamera!.Enabled));
        }
        Note();
        Assert.True(cm.startingGridCamera!.Enabled, "the grid camera shows the grid");
        // Leaving the grid takes an explicit countdown, as showStartingGrid holds the race there.
        RaceUI.instance!.StartCountDown(0f);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 5f);
        Note();
        Assert.True(cm.playerCamera!.Enabled, "the countdown brings the player camera");
        rig.Manager.PauseRace();
        Note();
        // The same call resumes the race, as the recorded Paused followed by Racing shows.
        rig.Manager.PauseRace();
        float a = 0.1f;
        rig.Drive(player.Transform, ref a, 20f, 1f);
        Note();
        player.FinishRace();
        Note();
        replay.ViewReplay();
        Note();
        Assert.Equal([(RaceState.StartingGrid, false), (RaceState.Racing, true), (RaceState.Paused, false), (RaceState.Racing, true), (RaceState.Complete, false), (RaceState.Replay, false)], states);
    }

    [Fact]
    public void OneListenerGoesWithTheRaceCamera_TheWorldCameraStandsAside_AndComesBackWhenTheRaceIsPutAway()
    {
        var (rig, cm, world, ears) = Cameras();
        using var _r = rig;
        rig.Racer("Player", rig.OnCircle(0.1f), MathEx.Euler(0f, 96f, 0f), player: true);
        rig.Race.SetActive(true);
        rig.Host.Step(2);
        Assert.False(ears.Enabled);
        // The world's listener still exists but is off, so the one left is the manager's own.
        Assert.Single(FindListeners());
        Assert.True(cm.playerCamera!.Enabled);
        Assert.False(world.Enabled);
        Assert.Same(cm.playerCamera.Transform, cm.audioListener!.Transform.Parent);
        Assert.Equal(Vector3.Zero, cm.audioListener.Transform.LocalPosition);
        cm.ActivateCinematicCamera();
        // Comparing the whole sequence also fixes the list at three cameras with only the last one
        // on, so no two race cameras draw together.
        Assert.Equal([false, false, true], cm.cameraList.Select(c => c.Enabled));
        Assert.Same(cm.cinematicCamera!.Transform, cm.audioListener.Transform.Parent);
        // No step follows, so the world camera and its listener must come back within this very
        // call.
        rig.Race.SetActive(false);
        Assert.True(world.Enabled);
        Assert.True(ears.Enabled);
        Assert.Null(CameraManager.instance);
    }

    /// <summary>
    /// Disabled listeners are filtered out, since what matters is how many can hear at once.
    /// </summary>
    private static List<AudioListener> FindListeners() => EngineObject.FindObjectsOfType<AudioListener>().Where(l => l.Enabled).ToList();

    [Fact]
    public void CyclingPastTheLastViewDuringAReplay_HandsOverToTheCinematicCamera()
    {
        var (rig, cm, _, _) = Cameras();
        using var _r = rig;
        var replay = rig.Race.AddComponent<ReplayManager>();
        rig.Manager.countdownDelay = 0f;
        rig.Manager.countdownFrom = 0;
        var player = rig.Racer("Player", rig.OnCircle(0.1f), MathEx.Euler(0f, 96f, 0f), player: true);
        // The view points hang on the racer before the race is switched on, so the player camera
        // can find them when it starts.
        foreach (var mode in new[] { PlayerCamera.CameraMode.Fixed, PlayerCamera.CameraMode.FirstPerson })
        {
            var v = new GameObject("View");
            v.Transform.SetParent(player.Transform, false);
            v.AddComponent<ChildCameraPosition>().mode = mode;
        }
        rig.Race.SetActive(true);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        // The same angle the racer was placed at, so the drive carries on from its starting point.
        float a = 0.1f;
        rig.Drive(player.Transform, ref a, 20f, 1f);
        player.FinishRace();
        replay.ViewReplay();
        rig.Host.Step();
        Assert.True(cm.cinematicCamera!.Enabled, "the replay is filmed from the trackside");
        var pc = cm.playerCamera!.GetComponent<PlayerCamera>()!;
        var shown = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            cm.SwicthBetweenReplayCameras();
            rig.Host.Step();
            shown.Add(cm.Active!.Name + " " + pc.cameraMode);
        }
        // Starting from the trackside, the first switch gives the chase view, the next two the
        // view points, and the fourth returns to the trackside with the player camera back in
        // chase, ready for another round.
        Assert.Equal(["Player Camera Chase", "Player Camera Fixed", "Player Camera FirstPerson", "Cinematic Camera Chase"], shown);
    }
}
