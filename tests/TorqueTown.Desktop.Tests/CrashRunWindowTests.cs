/*
 * Plays a whole crash run for each row of Layouts, driving the game manager and the gas pedal as
 * the menus and a finger would. Saved preferences choose the layout and the upgrades, then the run
 * goes from shop to launch, flight, impact and finish screen. Each stage waits on a condition in
 * the game, with a time limit, before its picture is taken, so the stages must stay in this order.
 * The closing checks need a score, a dented car and something knocked over.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Prefs;
using TorqueTown.Scenes;
using Xunit;
using Xunit.Abstractions;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>Crash runs played in the real window on four layouts, each moment shot: the shop, the run-up, the flight, the impact, the orbit of the wreck and the finish screen counting up.</summary>
[Collection("Window")]
public sealed class CrashRunWindowTests(WindowFixture fixture, ITestOutputHelper output)
{
    public static TheoryData<int, string, int, int> Layouts => new()
    {
        // layout, car, engine level, boost level
        { 0, "Thunder", 0, 10 },
        { 1, "Brick", 0, 10 },
        { 2, "Brick", 0, 15 },
        { 6, "Firecracker", 0, 0 },
    };

    [SkippableTheory]
    [MemberData(nameof(Layouts))]
    public void A_crash_run_flies_smashes_the_layout_and_counts_the_score(int layout, string car, int engine, int boost)
    {
        var (host, system) = fixture.BeginAtReferenceSize();
        using var _ = host;
        BuildList.Register(host.Engine);
        // The preferences are written before the scene loads, so that the layout, money and
        // upgrade levels are in place when it starts up.
        PlayerPrefs.SetInt("CurrentLevel", layout);
        PlayerPrefs.SetInt("Currency", 50_000);
        PlayerPrefs.SetInt(car + "_EngineLevel", engine);
        PlayerPrefs.SetInt(car + "_BoostLevel", boost);
        SceneManager.LoadScene(C_GameManager.CrashSceneName);
        host.RunUntil(() => C_GameManager.instance is { playerVehicle: not null }, "the crash scene spawns its cars", 10f);
        var game = C_GameManager.instance!;
        while (game.playerVehicle!.Name != car) game.NextVehicle();
        game.UnlockVehicles();
        host.Step(60);
        string tag = $"crash-{layout}";
        fixture.Shoot(host, system, tag + "-shop");

        game.SelectVehicle();
        game.StartGame();
        C_InputManager.Instance!.gas!.OnPress(true);
        host.RunFor(2.5f);
        fixture.Shoot(host, system, tag + "-runup");
        // The launch position stays at zero until the launcher is reached, which makes it the
        // signal to let go of the gas.
        host.RunUntil(() => game.launchPosition != Vector3.Zero, "the car reaches the launcher", 20f);
        C_InputManager.Instance.gas.OnPress(false);
        var v = game.playerVehicle!;
        float top = 0f;
        // A crash also ends this wait, so a car that never climbs above 4 does not run into the
        // time limit.
        host.RunUntil(() => { top = MathF.Max(top, v.Transform.Position.Y); return v.Transform.Position.Y > 4f || v.isCrashed; }, "the car is in the air", 5f);
        host.Step(12);
        fixture.Shoot(host, system, tag + "-flight");
        // The first real hit: something knocked hard enough to dent the car (a clean landing dents nothing).
        host.RunUntil(() => v.dentCount > 0, "the car hits something", 10f);
        host.Step(4);
        fixture.Shoot(host, system, tag + "-impact");
        host.Step(16);
        fixture.Shoot(host, system, tag + "-impact-after");
        host.RunUntil(() => game.finishMenu!.ActiveSelf, "the wreck comes to rest", 60f);
        // A short wait catches the finish screen early in its count; the 3 seconds after it leave
        // time for the orbit picture.
        host.RunFor(0.9f);
        fixture.Shoot(host, system, tag + "-finish");
        host.RunFor(3f);
        fixture.Shoot(host, system, tag + "-orbit");
        output.WriteLine($"{car} on layout {layout}: launch {game.launchSpeed:0} km/h, distance {game.distance:0} m, destruction {game.crashScore}, score {game.score}, dents {v.dentCount}, parts off {v.detachableJoints.Count(d => d.joint is null || d.joint.IsBroken)}");
        Assert.True(game.score > 0);
        // A piece whose body is no longer kinematic has been knocked loose and moves under
        // physics.
        int knocked = EngineObject.FindObjectsOfType<C_Fragments>().Count(f => f.rigid is { IsKinematic: false });
        output.WriteLine($"billboard pieces knocked down: {knocked}");
        // Knocked billboard pieces count as a hit too, so a run with no destruction score can
        // still pass.
        Assert.True(game.crashScore > 0 || knocked > 0, "the car flew over the whole layout");
        Assert.True(v.dentCount > 0, "the car was not dented");
    }
}
