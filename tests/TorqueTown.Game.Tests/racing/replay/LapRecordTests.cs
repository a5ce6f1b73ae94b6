/*
 * Checks the texts of the race clocks and the best lap kept in PlayerPrefs. Each test gets a race
 * with one player car from Started, waits for raceStarted, then writes a chosen time into the
 * player's lapTimeCounter and calls NewLap, so that every stored value and HUD text follows from a
 * known number. The record goes by BestLapRecord, the scene's name followed by the track's, and
 * has a number and a text under separate keys.
 */
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Replay;

/// <summary>The race clocks' texts and the best lap stored per track, read back after a restart, and refused when it is no positive number.</summary>
public class LapRecordTests
{
    /// <summary>
    /// The race object is activated last, with the track name, lap count and zero countdown already
    /// set. The caller owns the returned rig and must dispose it.
    /// </summary>
    private static (RaceRig rig, RaceUI ui, Statistics player) Started(string track, string? dataFolder = null)
    {
        var rig = new RaceRig(dataFolder: dataFolder);
        var ui = RaceHud.Build();
        rig.Manager.trackName = track;
        rig.Manager.totalLaps = 5;
        rig.Manager.countdownDelay = 0f;
        rig.Manager.countdownFrom = 0;
        var player = rig.Racer("Player", rig.OnCircle(0f), MathEx.Euler(0f, 90f, 0f), player: true);
        rig.Race.SetActive(true);
        return (rig, ui, player);
    }

    [Fact]
    public void EveryTimerText_IsTheRaceTimeFormat_From00_00_00BeforeTheStart()
    {
        var (rig, ui, player) = Started("Clocks");
        using var _r = rig;
        rig.Host.Step(2);
        Assert.Equal(["00:00:00", "00:00:00", "00:00:00", "00:00:00"], new[] { player.currentLapTime, player.totalRaceTime, player.prevLapTime, player.bestLapTime });
        Assert.Equal("Current 00:00:00", ui.racingUI.currentLapTime!.Value);
        Assert.Equal("Total 00:00:00", ui.racingUI.totalTime!.Value);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        // 75.5 seconds reads 01:15:50: minutes, seconds, hundredths. As the first lap it becomes
        // both the previous and the best.
        player.lapTimeCounter = 75.5f;
        player.totalTimeCounter = 3600f + 61.25f;
        player.NewLap();
        player.lapTimeCounter = 9.99f;
        rig.Host.Step();
        // The two running clocks move on during the step, so their texts are worked out from the
        // counters and not written as constants.
        var expected = new[] { RaceManager.FormatTime(player.lapTimeCounter), RaceManager.FormatTime(player.totalTimeCounter), "01:15:50", "01:15:50" };
        Assert.Equal(expected, new[] { player.currentLapTime, player.totalRaceTime, player.prevLapTime, player.bestLapTime });
        // There is no hours field: 3661.25 seconds is 61 minutes, 1 second and 25 hundredths.
        Assert.Equal("61:01:25", RaceManager.FormatTime(3661.25f));
        Assert.Equal("Current " + expected[0], ui.racingUI.currentLapTime.Value);
        Assert.Equal("Total " + expected[1], ui.racingUI.totalTime.Value);
        Assert.Equal("Last 01:15:50", ui.racingUI.previousLapTime!.Value);
        Assert.Equal("Best 01:15:50", ui.racingUI.bestLapTime!.Value);
    }

    [Fact]
    public void TheBestLap_IsStoredForItsTrack_AndReadBackAfterARestart()
    {
        string data = Path.Combine(Path.GetTempPath(), "torque-laps-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            string record;
            {
                // The braces end this rig's life before the next one opens the same folder, which
                // is what stands for the restart.
                var (rig, _, player) = Started("Circuit", data);
                using var _r = rig;
                record = rig.Manager.BestLapRecord;
                Assert.EndsWith(" Circuit", record);
                rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
                player.lapTimeCounter = 62.5f;
                player.NewLap();
                PlayerPrefs.Save();
            }
            {
                var (rig, ui, player) = Started("Circuit", data);
                using var _r = rig;
                rig.Host.Step(2);
                Assert.Equal(62.5f, Statistics.StoredBestLap(record));
                Assert.Equal("Best 01:02:50", ui.racingUI.bestLapTime!.Value);
                rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
                // Slower than the stored best: it stays.
                player.lapTimeCounter = 64f;
                player.NewLap();
                Assert.Equal("01:02:50", PlayerPrefs.GetString(Statistics.BestTimeKey(record)));
                // Another track keeps a record of its own.
                Assert.Equal(0f, Statistics.StoredBestLap(SceneManager.GetActiveScene().Name + " Lake"));
            }
        }
        finally
        {
            // A folder that can't be deleted must not fail the test or hide its real failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Zero stands for "no best lap". The last value, 1e30, is positive and finite, yet it has to
    /// be refused as well.
    /// </summary>
    [Theory]
    [InlineData(-62.5f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(1e30f)]
    public void AStoredBestLapThatIsNoPositiveNumber_ReadsAsNoBestLap_AndTheNextLapIsTheBest(float stored)
    {
        var (rig, ui, player) = Started("Circuit");
        using var _r = rig;
        string record = rig.Manager.BestLapRecord;
        PlayerPrefs.SetFloat(Statistics.BestTimeFloatKey(record), stored);
        // The text beside the bad number is well formed, so reading 0 shows that it does not stand
        // in for the number.
        PlayerPrefs.SetString(Statistics.BestTimeKey(record), "00:00:01");
        rig.Host.Step(2);
        Assert.Equal(0f, Statistics.StoredBestLap(record));
        Assert.Equal("Best --:--:--", ui.racingUI.bestLapTime!.Value);
        rig.Host.RunUntil(() => rig.Manager.raceStarted, "the race starts", 3f);
        player.lapTimeCounter = 80f;
        player.NewLap();
        Assert.Equal(80f, Statistics.StoredBestLap(record));
        Assert.Equal("01:20:00", PlayerPrefs.GetString(Statistics.BestTimeKey(record)));
        Assert.Equal("New best time!", ui.racingUI.raceInfo!.Value);
    }
}
