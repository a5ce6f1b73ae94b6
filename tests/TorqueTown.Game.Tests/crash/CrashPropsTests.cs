/*
 * Tests what the arena's props do when hit, and the measuring helpers. The billboard and obstacle
 * tests build single props on a bare CrashRig and ram them with a spawned car or drop bodies on
 * them. The finish test uses the full CrashScene and throws the launched car at the gate, once
 * intact and once marked as a wreck. The bounds test needs only an engine host. Car and prop
 * state, such as isCrashed, crashScore and IsKinematic, is read after stepping the host.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Crash.Vehicles;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform;
using TorqueTown.Scenes.Crash;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The arena's props: billboard pieces that fall only where the car (or the ground) knocks them, obstacles that score once however many colliders they have, and the finish.</summary>
public sealed class CrashPropsTests
{
    /// <summary>
    /// Searches inactive objects too, as the button may be hidden while the car still moves. Single
    /// throws unless exactly one button has this name.
    /// </summary>
    private static TorqueTown.Engine.UI.Button EndRun =>
        EngineObject.FindObjectsOfType<TorqueTown.Engine.UI.Button>(true).Single(b => b.Name == "End Run");

    /// <summary>
    /// Builds a hanging piece: a kinematic body ignores gravity until something clears the flag, so
    /// IsKinematic turning false is the sign that it was knocked loose. The body is set up before
    /// C_Fragments is added.
    /// </summary>
    private static Rigidbody Fragment(string name, Vector3 at, bool kinematic = true)
    {
        var go = new GameObject(name) { Layer = GameLayers.Fragment };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 50f;
        rb.IsKinematic = kinematic;
        go.AddComponent<C_Fragments>();
        return rb;
    }

    /// <summary>
    /// Makes a loose body that falls at once. The layer is the caller's choice because it is what
    /// the test varies: the same box counts as a piece or as ground.
    /// </summary>
    private static Rigidbody Drop(string name, Vector3 at, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.3f, 0.8f);
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = 20f;
        return rb;
    }

    [Fact]
    public void A_billboard_piece_stays_hanging_when_a_piece_falls_on_it_and_falls_when_the_car_or_the_ground_knocks_it()
    {
        using var rig = new CrashRig();
        // The three pieces stand well apart, so each is touched by one kind of thing only and the
        // outcomes cannot mix.
        var byPiece = Fragment("Hit by a piece", new Vector3(-6f, 3f, 10f));
        var byGround = Fragment("Hit by the ground", new Vector3(0f, 3f, 10f));
        var byCar = Fragment("Hit by the car", new Vector3(0f, 0.9f, 30f));
        rig.Host.Step();
        Drop("Falling piece", new Vector3(-6f, 5f, 10f), GameLayers.Fragment);
        Drop("Falling slab of ground", new Vector3(0f, 5f, 10f), GameLayers.Ground);
        rig.Host.RunFor(2f);
        Assert.True(byPiece.IsKinematic, "a piece knocked by another piece fell");
        Assert.Equal(3f, byPiece.Transform.Position.Y, 2);
        Assert.False(byGround.IsKinematic, "the ground's knock did not free the piece");
        Assert.True(byGround.Transform.Position.Y < 1f, "the freed piece did not fall");

        var car = rig.Spawn(CrashCarCatalog.OldFaithful, z: 14f);
        rig.Settle(1f);
        rig.Pedal.OnPress(true);
        float before = 0f;
        rig.Host.RunUntil(() =>
        {
            // Sampled at each check while the piece still hangs, so before ends up holding the
            // car's last speed ahead of the knock.
            if (byCar.IsKinematic) before = car.rigid!.Velocity.Z;
            return !byCar.IsKinematic;
        }, "the car knocks the piece down", 10f);
        // A 40 kg piece does not stop a 1400 kg car: it is carried along at nearly the car's speed.
        Assert.True(car.rigid!.Velocity.Z > before * 0.9f, $"the car slowed from {before:0.0} to {car.rigid.Velocity.Z:0.0} m/s");
        // A few steps let the freed piece pick up the car's motion before its own speed is
        // measured.
        rig.Host.Step(3);
        Assert.True(byCar.Velocity.Length() > before * 0.5f, $"the piece left at {byCar.Velocity.Length():0.0} m/s");
    }

    [Fact]
    public void A_parked_car_of_two_colliders_scores_once_and_a_whole_stack_scores_every_crate()
    {
        using var rig = new CrashRig();
        var parent = new GameObject("Props").Transform;
        var factory = new CrashPropFactory();
        // At holds X and Z, so the parked car stands 20 m ahead of the spawn point and the stack
        // 25 m beyond it. The yaw of 90 degrees sets the parked car broadside to the run.
        factory.Build(parent, new ObstacleSpec { Kind = "Car", At = [0f, 20f], Yaw = 90f, Points = 100 }, 1);
        factory.Build(parent, new ObstacleSpec { Kind = "Stack", At = [0f, 45f], Rows = 2, Size = 1.2f, Points = 10 }, 2);
        var parked = parent.GetComponentsInChildren<C_Obstable>().Single(o => o.obstacleName == "Car");
        // The premise of the test: with two colliders, scoring per collider would give 200 instead
        // of 100.
        Assert.Equal(2, parked.GetComponentsInChildren<BoxCollider>().Count);
        var car = rig.Spawn(CrashCarCatalog.Brick);
        rig.Settle(1f);
        rig.Pedal.OnPress(true);
        rig.Host.RunUntil(() => parked.isCrashed, "the car rams the parked car", 10f);
        // Runs on after the first hit so that any further contacts with the same car have time to
        // add points, which they must not.
        rig.Host.RunFor(1.5f);
        Assert.Equal(100, car.crashScore);
        Assert.Equal(GameLayers.Obstacle, parked.GameObject.Layer);
        // Launched on into the stack of three crates.
        car.isControllable = false;
        // Out of the player's hands the brakes are full on: fast enough to reach the crates anyway,
        // from past the parked car (shoved some way on by the ram).
        car.rigid!.Position = new Vector3(0f, 0.3f, MathF.Max(36f, parked.Transform.Position.Z + 3f));
        car.rigid.Rotation = Quaternion.Identity;
        car.rigid.Velocity = new Vector3(0f, 0f, 25f);
        var crates = parent.GetComponentsInChildren<C_Obstable>().Where(o => o.obstacleName == "Crate").ToList();
        Assert.Equal(3, crates.Count);
        // How many crates are struck depends on the collision, so the test asks for two at least
        // and works out the score from the real number.
        rig.Host.RunUntil(() => crates.Count(c => c.isCrashed) >= 2, "the car ploughs into the stack", 6f);
        rig.Host.RunFor(1f);
        // The parked car's 100 stays in the total: two crates hit make 120, all three make 130.
        Assert.Equal(100 + 10 * crates.Count(c => c.isCrashed), car.crashScore);
    }

    [Fact]
    public void Any_car_in_the_finish_crashed_or_not_completes_the_level_and_the_finish_screen_offers_the_next()
    {
        using var s = new CrashScene(before: () => PlayerPrefs.SetInt("Currency", 0));
        var finish = s.Layout.GetComponentInChildren<C_Finisher>()!;
        Assert.Same(finish, s.Game.finisher);
        // The greatest distance is the straight line from the spawn point to the finish, and the
        // label shows it rounded to whole metres.
        Assert.Equal(Vector3.Distance(s.Game.spawnPoint!.Position, finish.Transform.Position), s.Game.maxDistance, 2);
        Assert.Equal($"{s.Game.maxDistance:F0} M", s.Game.maxDistanceText[0].Value);

        s.RunToLaunch();
        var car = s.Car;
        // Not yet crashed, thrown straight at the finish gate.
        car.boostTime = 0f;
        // Places the car 6 m before the gate and 1 m up. At 12 m/s along +Z it gets there in about
        // half a second, well inside the 3 seconds allowed.
        var to = finish.Transform.Position + new Vector3(0f, 1f, -6f) - car.rigid!.Position;
        foreach (var b in car.GetComponentsInChildren<Rigidbody>(true)) { b.Position += to; b.Velocity = new Vector3(0f, 0f, 12f); }
        s.Host.RunUntil(() => s.Game.gameCompleted, "the car crosses the finish", 3f);
        Assert.False(car.isCrashed);
        Assert.True(s.Host.Engine.Logger.Contains("player!" + car, LogLevel.Info));
        // Landed on its wheels it rolls to a stop without a crash: the player ends the run.
        s.Host.RunUntil(() => EndRun.GameObject.ActiveInHierarchy || s.Game.finishMenu!.ActiveSelf, "the car rolls to a stop past the finish", 20f);
        if (!s.Game.finishMenu!.ActiveSelf) EndRun.Press();
        Assert.Equal("LEVEL COMPLETE", s.Game.GameCompleteUpdation!.Value);
        Assert.True(s.Game.nextSceneButton!.GameObject.ActiveSelf);
        Assert.False(s.Game.restartSceneButton!.GameObject.ActiveSelf);
        // The balance was set to 0 before the scene was built, so the stored coins must equal this
        // run's score exactly.
        Assert.Equal(s.Game.score, PlayerPrefs.GetInt("Currency"));

        // A wreck that tumbles in after the crash completes it too.
        s.Load();
        s.RunToLaunch();
        car = s.Car;
        // Marked as a wreck by hand, so the finish is tested in that state without needing a real
        // crash first.
        car.isCrashed = true;
        to = finish.Transform.Position + new Vector3(0f, 1f, -6f) - car.rigid!.Position;
        foreach (var b in car.GetComponentsInChildren<Rigidbody>(true)) { b.Position += to; b.Velocity = new Vector3(0f, 0f, 12f); }
        s.Host.RunUntil(() => s.Game.gameCompleted, "the wreck crosses the finish", 3f);
    }

    [Fact]
    public void The_bounds_helpers_take_every_mesh_under_an_object_and_nothing_for_an_empty_one()
    {
        using var host = new EngineHost();
        var root = new GameObject("Prop");
        var a = TorqueTown.Engine.Rendering.Primitives.CreateObject("A", TorqueTown.Engine.Rendering.Primitives.Box(new Vector3(2f, 2f, 2f)), new TorqueTown.Engine.Rendering.Material("m"));
        // False keeps the local position instead of the world one. Box A therefore sits at the
        // parent's origin.
        a.Transform.SetParent(root.Transform, false);
        var b = TorqueTown.Engine.Rendering.Primitives.CreateObject("B", TorqueTown.Engine.Rendering.Primitives.Box(new Vector3(2f, 2f, 2f)), new TorqueTown.Engine.Rendering.Material("m"));
        b.Transform.SetParent(root.Transform, false);
        b.Transform.LocalPosition = new Vector3(8f, 0f, 0f);
        // The boxes reach from -1 to 1 and from 7 to 9 along X, so together they span -1 to 9: the
        // centre is 4 and the largest half-size is 5.
        Assert.Equal(new Vector3(4f, 0f, 0f), C_GetBounds.GetBoundsCenter(root));
        Assert.Equal(5f, C_GetBounds.MaxBoundsExtent(root), 3);
        var empty = new GameObject("Empty");
        // With no mesh to measure, both helpers must return plain zeros and not fail.
        Assert.Equal(Vector3.Zero, C_GetBounds.GetBoundsCenter(empty));
        Assert.Equal(0f, C_GetBounds.MaxBoundsExtent(empty));
    }
}
