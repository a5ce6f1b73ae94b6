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

    /// <summary>The stored best lap keys of a scene: seconds, and the same formatted.</summary>
    public static string BestTimeFloatKey(string scene) => "BestTimeFloat" + scene;
    public static string BestTimeKey(string scene) => "BestTime" + scene;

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
        if (bestLapCounter == 0f || lapTime < bestLapCounter) bestLapCounter = lapTime;
        if (!CompareTag("Player")) return;

        string scene = SceneManager.GetActiveScene().Name;
        string floatKey = BestTimeFloatKey(scene), textKey = BestTimeKey(scene);
        bool messages = rm is { showRaceInfoMessages: true };
        if (!PlayerPrefs.HasKey(floatKey))
        {
            StoreBest(textKey, floatKey, lapTime, messages);
            return;
        }
        if (PlayerPrefs.GetFloat(floatKey) > lapTime) StoreBest(textKey, floatKey, lapTime, messages);
    }

    private static void StoreBest(string textKey, string floatKey, float lapTime, bool message)
    {
        PlayerPrefs.SetString(textKey, RaceManager.FormatTime(lapTime));
        PlayerPrefs.SetFloat(floatKey, MathF.Abs(lapTime));
        if (message) RaceUI.instance?.ShowRaceInfo("New best time!", 2f, Color.White);
    }
}
