using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;

namespace Kestrel;

/// <summary>The clocks of a racer's record: the running lap and race, the last lap, the best of this race and the track's stored best.</summary>
public sealed partial class Statistics
{
    /// <summary>Seconds of the current lap, of the race so far, of the last completed lap and of the best lap of this race (0 until one is done).</summary>
    public float lapTimeCounter, totalTimeCounter, prevLapCounter, bestLapCounter;

    private readonly TimeText lapText = new(), totalText = new(), prevText = new(), bestText = new();

    public string currentLapTime => lapText.Of(lapTimeCounter);
    public string totalRaceTime => totalText.Of(totalTimeCounter);
    public string prevLapTime => prevText.Of(prevLapCounter);
    public string bestLapTime => bestText.Of(bestLapCounter);

    /// <summary>The stored best lap keys of a record (a scene, and the track within it): seconds, and the same formatted.</summary>
    public static string BestTimeFloatKey(string record) => "BestTimeFloat" + record;
    public static string BestTimeKey(string record) => "BestTime" + record;

    /// <summary>
    /// The stored best lap of a record in seconds, or 0 when there is none. A stored value that is
    /// not a positive number (a store edited by hand, a broken write) counts as no best lap, so
    /// the next lap run is the best.
    /// </summary>
    public static float StoredBestLap(string record) => StoredBestLapAt(BestTimeFloatKey(record));

    /// <summary><see cref="StoredBestLap"/> by the float key itself, for a screen that reads it every frame.</summary>
    public static float StoredBestLapAt(string floatKey)
    {
        if (!PlayerPrefs.HasKey(floatKey)) return 0f;
        float best = PlayerPrefs.GetFloat(floatKey);
        return float.IsFinite(best) && best > 0f && best < MaxLapSeconds ? best : 0f;
    }

    /// <summary>No lap is believed to take longer than this (a day).</summary>
    public const float MaxLapSeconds = 86_400f;

    private void UpdateTimers(RaceManager rm)
    {
        if (!rm.raceStarted || knockedOut || finishedRace) return;
        float dt = Time.DeltaTime;
        lapTimeCounter += rm.timerType == TimerType.CountDown ? -dt : dt;
        totalTimeCounter += dt;
    }

    /// <summary>At the line: the lap just run becomes the last lap, and perhaps this race's best and the track's.</summary>
    private void EndLapTimes(RaceManager? rm)
    {
        float lapTime = lapTimeCounter;
        prevLapCounter = lapTime;
        if (bestLapCounter == 0f)
        {
            bestLapCounter = lapTime;
            HandGhost(rm, GhostLap.First);
        }
        else if (lapTime < bestLapCounter)
        {
            bestLapCounter = lapTime;
            HandGhost(rm, GhostLap.NewBest);
        }
        else if (lapTime > bestLapCounter) HandGhost(rm, GhostLap.Slower);
        if (!CompareTag("Player")) return;

        string record = rm?.BestLapRecord ?? SceneManager.GetActiveScene().Name;
        string floatKey = BestTimeFloatKey(record), textKey = BestTimeKey(record);
        bool messages = rm is { showRaceInfoMessages: true };
        float stored = StoredBestLap(record);
        if (stored == 0f || stored > lapTime) StoreBest(textKey, floatKey, lapTime, messages);
    }

    private enum GhostLap { First, NewBest, Slower }

    /// <summary>
    /// The ghost after a lap: a first lap or a new best is kept and driven again by a new ghost, a
    /// slower lap gives way to the best one, which a new ghost drives again; an equal lap changes
    /// nothing and the recording runs on into the next lap.
    /// </summary>
    private void HandGhost(RaceManager? rm, GhostLap lap)
    {
        if (rm is not { enableGhostVehicle: true } || GetComponent<GhostVehicle>() is not { } ghost) return;
        if (lap == GhostLap.Slower) ghost.UseCachedValues();
        else ghost.CacheValues();
        rm.CreateGhostVehicle(GameObject);
        ghost.ClearValues();
    }

    private static void StoreBest(string textKey, string floatKey, float lapTime, bool message)
    {
        PlayerPrefs.SetString(textKey, RaceManager.FormatTime(lapTime));
        PlayerPrefs.SetFloat(floatKey, MathF.Abs(lapTime));
        if (message) RaceUI.instance?.ShowRaceInfo("New best time!", 2f, Color.White);
    }
}
