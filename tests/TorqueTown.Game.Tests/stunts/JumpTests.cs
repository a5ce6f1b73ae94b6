using System.Globalization;
using System.Numerics;
using TorqueTown.Platform;
using TorqueTown.Stunts;
using Xunit;

namespace TorqueTown.Game.Tests.Stunts;

/// <summary>The jump timer on the real world and car: the car is thrown off the road and the alerts are read off the display.</summary>
public class JumpTests
{
    // Straight stretches of avenue with nothing in the way for twenty metres: one running north, one south.
    private static readonly Vector3 NorthAvenue = new(-3f, 0.04f, 255f), SouthAvenue = new(3f, 0.04f, -280f);

    // Thrown up at these speeds the car is in the air for about 0.8 s and about 1.5 s.
    private const float HopUp = 4.35f, JumpUp = 7.6f, Along = 12f;

    private static List<StuntWorld.Alert> JumpAlerts(StuntWorld w) => w.Alerts.Where(a => ReferenceEquals(a.Picture, w.Jumps.jump)).ToList();

    [Fact]
    public void AJumpOfOneAndAHalfSeconds_TellsAirTime_ThenHeightTwoSecondsLater_ThenDistanceTwoSecondsAfterThat()
    {
        using var w = new StuntWorld();
        w.Park(NorthAvenue, 0f);
        w.Launch(JumpUp, Along);
        w.Host.RunUntil(() => JumpAlerts(w).Count > 0, "the car lands and the air time is shown", 4f);
        Assert.False(w.Jumps.inJump);
        Assert.InRange(w.Jumps.airTime, 1.45f, 1.55f);
        w.Host.RunFor(4.5f);

        var alerts = JumpAlerts(w);
        Assert.Equal(["Air Time: 1.5", "Jump Height: " + OneDecimal(w.Jumps.jumpHeight), "Jump Distance: " + OneDecimal(w.Jumps.jumpDistance)],
            alerts.Select(a => a.Text));
        Assert.All(alerts, a => Assert.Equal((NotificationDisplay.IconAlert, StuntAlert.Title), (a.Template, a.Title)));
        Assert.NotNull(w.Jumps.jump);
        Assert.InRange(alerts[1].Time - alerts[0].Time, 1.98f, 2.02f);
        Assert.InRange(alerts[2].Time - alerts[1].Time, 1.98f, 2.02f);
        // Thrown up at 7.6 m/s the car climbs about 2.9 m and covers about 18 m of road in the air.
        Assert.InRange(w.Jumps.jumpHeight, 2.2f, 3.2f);
        Assert.InRange(w.Jumps.jumpDistance, 15f, 20f);
    }

    [Fact]
    public void AHopOfAboutEightTenths_TellsNothing()
    {
        using var w = new StuntWorld();
        w.Park(NorthAvenue, 0f);
        w.Launch(HopUp, Along);
        w.Host.RunUntil(() => w.Jumps.inJump, "the car leaves the road", 1f);
        w.Host.RunUntil(() => !w.Jumps.inJump, "the car lands", 3f);
        Assert.InRange(w.Jumps.airTime, 0.7f, 0.9f);
        w.Host.RunFor(6f);
        Assert.Empty(JumpAlerts(w));
    }

    [Fact]
    public void AJumpTowardsNegativeZ_TellsAirTimeAndHeightButNoDistance()
    {
        using var w = new StuntWorld();
        w.Park(SouthAvenue, 180f);
        w.Launch(JumpUp, Along);
        w.Host.RunUntil(() => JumpAlerts(w).Count > 0, "the car lands and the air time is shown", 4f);
        w.Host.RunFor(6f);
        Assert.Equal(["Air Time: 1.5", "Jump Height: " + OneDecimal(w.Jumps.jumpHeight)], JumpAlerts(w).Select(a => a.Text));
        Assert.Equal(Vector3.Zero, w.Jumps.endingDistance);
    }

    [Fact]
    public void AWreckedCarsFlight_IsNoJump()
    {
        using var w = new StuntWorld();
        w.Park(NorthAvenue, 0f);
        var damage = TorqueTown.Damage.DamageManager.instance!;
        damage.isDead = true;
        float before = w.Jumps.airTime; // the settling drop onto the road, a moment ago
        w.Launch(JumpUp, Along);
        w.Host.RunFor(6f);
        Assert.False(w.Jumps.inJump);
        Assert.Equal(before, w.Jumps.airTime);
        Assert.Empty(JumpAlerts(w));
    }

    [Fact]
    public void AHopJustAfterABigJump_DoesNotChangeWhatItsLaterAlertsSay()
    {
        using var w = new StuntWorld();
        w.Park(NorthAvenue, 0f);
        w.Launch(JumpUp, Along);
        w.Host.RunUntil(() => JumpAlerts(w).Count > 0, "the car lands and the air time is shown", 4f);
        string height = "Jump Height: " + OneDecimal(w.Jumps.jumpHeight), distance = "Jump Distance: " + OneDecimal(w.Jumps.jumpDistance);
        w.Host.RunFor(0.6f);
        w.Launch(HopUp * 0.6f, 0f);
        w.Host.RunFor(4.5f);
        Assert.NotEqual(height, "Jump Height: " + OneDecimal(w.Jumps.jumpHeight)); // the hop was measured: its own figures are smaller
        Assert.Equal(["Air Time: 1.5", height, distance], JumpAlerts(w).Select(a => a.Text));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJumpThatEndsAnAttempt_SaysNothingOverItsResultOrAtTheRestart_AndTheNextAttemptsJumpsAreTold(bool clockRunsOutInTheAir)
    {
        using var w = new StuntWorld();
        var mission = w.World;
        var level = clockRunsOutInTheAir ? mission.Levels.trialLevels[0] : mission.Levels.megaRampLevels[0];
        if (clockRunsOutInTheAir) level.missionTime = 3f;
        mission.Start(level);
        w.Alerts.Clear();
        if (clockRunsOutInTheAir)
        {
            // Thrown up with a second of the clock left: it runs out while the car is still rising.
            w.Host.RunUntil(() => level.tempTime < 1.2f, "the trial's clock nears its end", 5f);
            w.Launch(14f, 0f);
        }
        else
        {
            // Dropped into the ramp's gap from high above, moving along it: a fall of more than a
            // second and a distance flown, the jump whose last alert used to show at the restart.
            var gap = level.levelObjects!.GetComponentsInChildren<TorqueTown.World.fallTrigger>().Single();
            w.Car.Transport(gap.Transform.Position + Vector3.UnitY * 14f, w.Car.Transform.Rotation);
            w.Car.OverrideInputs(StuntWorld.Coast);
            w.Car.Rigidbody.Velocity = new Vector3(0f, 0f, 6f);
        }
        w.Host.RunUntil(() => !mission.Game.hasMission, "the attempt ends", 6f);
        float over = TorqueTown.Engine.Time.GameTime;
        Assert.False(mission.Result());
        w.Host.RunFor(5f);
        Assert.True(w.Jumps.airTime > 1f || clockRunsOutInTheAir, $"the fall lasted only {w.Jumps.airTime:0.00} s");
        level.missionTime = 60f; // time enough to be playing the next attempt
        Assert.True(mission.Ui.restart_Fail!.Press());
        w.Host.RunUntil(() => level.timer is not null, "the restarted attempt's clock starts", 15f);
        w.Host.RunFor(3f);
        Assert.Empty(JumpAlerts(w).Where(a => a.Time >= over).Select(a => a.Text));

        // The new attempt is being played: its own jumps are told again.
        w.Launch(JumpUp, 0f);
        w.Host.RunUntil(() => JumpAlerts(w).Count > 0, "the new attempt's jump is told", 4f);
        Assert.StartsWith("Air Time: ", JumpAlerts(w)[0].Text);
    }

    private static string OneDecimal(float v) => MathF.Abs(v).ToString("0.0", CultureInfo.InvariantCulture);
}
