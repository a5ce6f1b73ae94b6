/*
 * Checks how DriftPointController turns time spent sliding into points. The first tests take a
 * bare scorer from Scorer and set its drifting flag themselves, so that simulated time and calls
 * to Crash are the only inputs. The kit car test leaves the flag to the car, and the last test
 * reads what the race screen shows. The timings build on one another within a test, so changing
 * one run length shifts the points, multiplier and banking expected after it.
 */
using Kestrel;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Drift;

/// <summary>The drift scorer: points while sliding, the multiplier's steps, banking, crashes, and the kit car telling it when it slides.</summary>
public class DriftPointTests
{
    private static (EngineHost host, DriftPointController drift) Scorer()
    {
        // The host is handed back with the scorer because the caller must dispose it; the one step
        // lets the component start before its fields are touched.
        var host = new EngineHost();
        var drift = new GameObject("Car").AddComponent<DriftPointController>();
        host.Step();
        return (host, drift);
    }

    [Fact]
    public void DriftingForTwelveSeconds_ReachesMultiplierThree_AndThreeSecondsStraightBankIt()
    {
        var (host, drift) = Scorer();
        using var _h = host;
        drift.drifting = true;
        // This run and the next straddle the five-second mark, at 4.9 s and 5.1 s, to pin down
        // where the multiplier steps up.
        host.RunFor(4.9f);
        Assert.Equal(1, drift.driftMultiplier);
        host.RunFor(0.2f);
        Assert.Equal(2, drift.driftMultiplier);
        host.RunFor(6.9f);
        Assert.Equal(3, drift.driftMultiplier);
        // 4.9 + 0.2 + 6.9 is 12 s, and at 500 points a second that makes 6,000; the multiplier is
        // not yet applied to the running figure.
        Assert.InRange(drift.currentDriftPoints, 5990f, 6010f);
        drift.drifting = false;
        // Again either side of a limit: nothing is banked at 2.9 s, and everything is by 3.1 s.
        host.RunFor(2.9f);
        Assert.Equal(0f, drift.totalDriftPoints);
        host.RunFor(0.2f);
        Assert.InRange(drift.totalDriftPoints, 3f * 5990f, 3f * 6010f);
        // The points are rounded down before they are multiplied: 6,000.4 would bank 3 × 6,000 =
        // 18,000. bestDrift already includes the multiplier, hence the division.
        Assert.Equal(3f * MathF.Floor(drift.bestDrift / 3f), drift.totalDriftPoints, 0);
        Assert.InRange(drift.longestDrift, 11.9f, 12.1f);
        Assert.StartsWith("+ 1", drift.lastBanked);
        Assert.Contains(",", drift.lastBanked);
        Assert.Equal((1, 0f, 0f), (drift.driftMultiplier, drift.currentDriftPoints, drift.currentDriftTime));
        // Banked once: more straight driving adds nothing.
        float total = drift.totalDriftPoints;
        host.RunFor(5f);
        Assert.Equal(total, drift.totalDriftPoints);
    }

    [Theory]
    [InlineData(4f, false)]
    [InlineData(5f, true)]
    [InlineData(6f, true)]
    public void ACrashDuringADrift_FailsIt_FromFiveMetresASecond(float speed, bool fails)
    {
        var (host, drift) = Scorer();
        using var _h = host;
        drift.drifting = true;
        // Two seconds of sliding put both figures above zero, so a zero after the crash can only
        // mean the drift was failed.
        host.RunFor(2f);
        drift.Crash(speed);
        Assert.Equal(fails, drift.currentDriftTime == 0f);
        Assert.Equal(fails, drift.currentDriftPoints == 0f);
    }

    [Fact]
    public void ASecondCrashWithinTheSameSecond_IsIgnored()
    {
        var (host, drift) = Scorer();
        using var _h = host;
        drift.drifting = true;
        host.RunFor(1f);
        drift.Crash(6f);
        Assert.Equal(0f, drift.currentDriftTime);
        // The flag is still true, so a new drift has been counting since the first crash and
        // stands at about 0.5 s.
        host.RunFor(0.5f);
        drift.Crash(20f);
        Assert.True(drift.currentDriftTime > 0.4f, "a crash half a second after the last counted");
        // This is 1.1 s after the crash that counted but only 0.6 s after the ignored one, so an
        // ignored crash must not start the wait again.
        host.RunFor(0.6f);
        drift.Crash(20f);
        Assert.Equal(0f, drift.currentDriftTime);
    }

    [Fact]
    public void TheKitCar_TellsItsScorerItDrifts_WhileItsRearWheelSlidesSideways()
    {
        using var rig = new KitCarRig();
        var car = rig.Spawn(KitCarCatalog.FalconGt, new System.Numerics.Vector3(0f, 0.6f, -800f));
        var drift = car.GetComponent<DriftPointController>()!;
        rig.Host.RunFor(0.5f);
        car.motorInput = 1f;
        rig.Host.RunUntil(() => RaceRigSpeed(car) > 80f, "the car runs up to 80 km/h", 20f);
        // Hard acceleration in a straight line must not count as a slide.
        Assert.False(drift.drifting);
        car.steerInput = 1f;
        car.handbrakeInput = 1f;
        bool slid = false;
        // Stops at the first step that reports a slide, since the car may straighten or spin out
        // later; 90 steps is the most it may take.
        for (int i = 0; i < 90 && !slid; i++)
        {
            rig.Host.Step();
            slid = drift.drifting;
        }
        Assert.True(slid, "a handbrake turn at speed is a drift");
        rig.Host.RunFor(0.3f);
        Assert.True(drift.currentDriftPoints > 0f);
    }

    private static float RaceRigSpeed(Car_Controller car) => KitCarRig.Kmh(car);

    [Fact]
    public void TheRaceScreen_ShowsThePlayersDriftPoints_TheBankedDrift_AndAFailedOne_OnlyForAVehicleThatScoresThem()
    {
        using var rig = new RaceRig();
        var ui = RaceHud.Build();
        rig.Manager.countdownDelay = 0f;
        rig.Manager.countdownFrom = 0;
        var player = rig.Racer("Player", rig.OnCircle(0f), MathEx.Euler(0f, 90f, 0f), player: true);
        rig.Race.SetActive(true);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        rig.Host.Step(2);
        Assert.False(ui.driftUI.driftPanel!.ActiveSelf, "no drift box for a vehicle without a scorer");

        // Added while the race is running, so the screen has to notice a scorer that was not there
        // when it started.
        var drift = player.GameObject.AddComponent<DriftPointController>();
        rig.Host.RunFor(1f);
        Assert.False(ui.driftUI.driftPanel.ActiveSelf, "the drift box shows a zero before any drift");
        drift.drifting = true;
        rig.Host.RunFor(0.2f);
        Assert.True(ui.driftUI.driftPanel.ActiveSelf, "the drift box did not come up with the first slide");
        // The total counts banked drifts only, so it stays at zero while the first slide is still
        // going.
        Assert.Equal("DRIFT 0", ui.driftUI.totalDriftPoints!.Value);
        rig.Host.RunFor(5.8f);
        // Six seconds in all (0.2 + 5.8), past the step at five. At 500 a second that is just
        // about 3,000, and the shown figure falls slightly short, hence the 2,9 below.
        Assert.Equal("x2", ui.driftUI.driftMultiplier!.Value);
        Assert.StartsWith("2,9", ui.driftUI.currentDriftPoints!.Value);
        drift.drifting = false;
        rig.Host.RunFor(3.2f);
        // The drift of just under 3,000 is banked at times two, so just under 6,000.
        Assert.StartsWith("DRIFT 5,9", ui.driftUI.totalDriftPoints.Value);
        Assert.Equal(drift.lastBanked, ui.driftUI.driftStatus!.Value);
        Assert.Matches(@"^\+ [56],\d{3}$", drift.lastBanked);
        Assert.Equal("", ui.driftUI.currentDriftPoints.Value);
        // The banked message is only shown for a while, but the panel stays for the running total.
        rig.Host.RunFor(2.2f);
        Assert.Equal("", ui.driftUI.driftStatus.Value);
        Assert.True(ui.driftUI.driftPanel.ActiveSelf, "the race's drift total went away between drifts");

        drift.drifting = true;
        rig.Host.RunFor(1f);
        drift.Crash(8f);
        rig.Host.Step();
        Assert.Equal("Drift Failed!", ui.driftUI.driftStatus.Value);
    }
}
