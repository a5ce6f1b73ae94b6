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

    private static string OneDecimal(float v) => MathF.Abs(v).ToString("0.0", CultureInfo.InvariantCulture);
}
