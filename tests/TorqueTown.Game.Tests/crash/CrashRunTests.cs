using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>A crash run on the real scene: from the shop through the run-up, the launch and the flight to the wreck at rest and the payout.</summary>
public sealed class CrashRunTests
{
    [Fact]
    public void A_run_rolls_down_launches_flies_crashes_and_pays_its_score_into_the_shared_coins()
    {
        using var s = new CrashScene(before: () => PlayerPrefs.SetInt("Currency", 1000));
        var game = s.Game;
        Assert.True(game.mainMenu!.ActiveSelf);
        Assert.False(game.gameMenu!.ActiveSelf || game.finishMenu!.ActiveSelf);
        Assert.Equal("1000", game.cashText[0].Value);
        // A crate on the flat stretch before the launcher: bumped on the run-up, it is no crash.
        var crate = new GameObject("Run-up Crate");
        crate.Transform.Position = new Vector3(0f, 0.6f, 75f);
        crate.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1.2f, 1.2f);
        crate.AddComponent<Rigidbody>().Mass = 40f;
        crate.AddComponent<C_Obstable>().points = 7;
        var started = 0;
        Action onStart = () => started++;
        C_GameManager.OnGameStarted += onStart;
        try
        {
            s.RunToLaunch();
        }
        finally
        {
            C_GameManager.OnGameStarted -= onStart;
        }
        Assert.Equal(1, started);
        var car = s.Car;
        // The crate was hit and scored while the car was still the player's: no crash.
        Assert.True(car.collisionCount > 0);
        Assert.Equal(7, car.crashScore);
        Assert.False(car.isCrashed);
        Assert.True(s.Host.Engine.Logger.Contains("Launched!", LogLevel.Info));
        Assert.InRange(game.launchSpeed, 60f, 200f);
        Assert.Equal(RigidbodyConstraints.None, car.rigid!.Constraints);
        Assert.False(car.isControllable);

        float top = 0f;
        s.Host.RunUntil(() => { top = MathF.Max(top, car.Transform.Position.Y); return game.finishMenu!.ActiveSelf; },
            "the car flies, crashes and comes to rest", 60f);
        Assert.True(top > 6f, $"the car only rose to {top:0.0} m");
        Assert.True(car.isCrashed);
        Assert.True(s.Host.Engine.Logger.Contains("Finished!", LogLevel.Info));
        Assert.False(game.gameStarted);
        Assert.True(game.distance > 40f, $"the car flew only {game.distance:0} m");
        Assert.True(game.crashScore > 0, "the car hit nothing of the first layout");
        Assert.Equal((int)(game.distance + game.crashScore), game.score);
        Assert.Equal(1000 + game.score, PlayerPrefs.GetInt("Currency"));
        // Short of the finish: the level failed, the restart is offered and next is not.
        Assert.False(game.gameCompleted);
        Assert.Equal("LEVEL FAIL", game.GameCompleteUpdation!.Value);
        Assert.True(game.restartSceneButton!.GameObject.ActiveSelf);
        Assert.False(game.nextSceneButton!.GameObject.ActiveSelf);

        // The finish rows count up to what the run made, one after another, in real time.
        var scoreLabel = game.scoreText.Single(t => t.GetComponent<SC_CountAnimation>() is not null);
        var counter = scoreLabel.GetComponent<SC_CountAnimation>()!;
        Assert.Equal(game.score, counter.originalValue);
        s.Host.RunUntil(() => counter.endedAnimation, "the score row counts up", 10f);
        Assert.Equal(game.score.ToString(), scoreLabel.Value);
    }

    [Fact]
    public void A_run_that_touches_nothing_after_launch_never_ends_by_itself()
    {
        using var s = new CrashScene();
        var pedal = s.Input.gas!.GameObject;
        s.Game.StartGame();
        s.Host.Step(2);
        Assert.True(pedal.ActiveInHierarchy, "the gas pedal is there for the run-up");
        s.Input.gas.OnPress(true);
        s.Host.RunUntil(() => s.Game.launchPosition != Vector3.Zero, "the car rolls down the run-up into the launcher", 20f);
        s.Input.gas.OnPress(false);
        s.Host.Step();
        // The throttle is no longer the player's: the pedal is gone, and stays gone.
        Assert.False(pedal.ActiveInHierarchy, "the gas pedal is still shown after the launch");
        var car = s.Car;
        // The boost spent at once, so nothing pushes the car out there.
        car.boostTime = 0f;
        s.Host.Step();
        // Out over empty sky, falling nowhere: no hit ever makes it a wreck.
        var lift = new Vector3(0f, 400f, 150f) - car.rigid!.Position;
        foreach (var body in car.GetComponentsInChildren<Rigidbody>(true))
        {
            body.UseGravity = false;
            body.Position += lift;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        s.Host.RunFor(30f);
        Assert.True(car.speed < 1f, $"the car drifts at {car.speed:0.00} km/h");
        Assert.False(car.isCrashed);
        Assert.True(s.Game.gameStarted);
        Assert.False(s.Game.finishMenu!.ActiveSelf);
        Assert.True(s.Game.gameMenu!.ActiveSelf);
        Assert.False(pedal.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(0f, 0, 0, 0, 0, 1f)]
    [InlineData(100.25f, 40, 0, 140, 0, 1f)]
    [InlineData(100.25f, 40, 100, 1402, 1262, 10f)]
    [InlineData(100.25f, 40, 50, 771, 631, 5.5f)]
    [InlineData(12.9f, 0, 250, 129, 117, 10f)]      // a stored level over 100 counts as 100
    [InlineData(12.9f, 0, -20, 12, 0, 1f)]          // and one under 0 as 0
    public void The_score_is_distance_and_points_times_the_bonus(float distance, int points, int bonusLevel, int score, int bonus, float multiplier)
    {
        var (s, b, m) = C_GameManager.Score(distance, points, bonusLevel);
        Assert.Equal(score, s);
        Assert.Equal(bonus, b);
        Assert.Equal(multiplier, m, 3);
    }

    [Fact]
    public void The_run_shows_the_bonus_level_of_the_car_in_its_score()
    {
        using var s = new CrashScene(before: () => PlayerPrefs.SetInt("Tin Can_BonusLevel", 100));
        var game = s.Game;
        game.StartGame();
        // As if launched 100.25 m back with 40 points already collected.
        game.launchPosition = s.Car.Transform.Position - new Vector3(0f, 0f, 100.25f);
        s.Car.crashScore = 40;
        s.Host.Step();
        Assert.Equal(10f, game.scoreMultiplier, 3);
        Assert.Equal(1402, game.score);
        Assert.Equal(1262, game.bonusScore);
        Assert.Equal("1402", game.scoreText[0].Value);
        Assert.Equal("1262", game.bonusText[0].Value);
        Assert.Equal("40", game.destructionText[0].Value);
    }
}
