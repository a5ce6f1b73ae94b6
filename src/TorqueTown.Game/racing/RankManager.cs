using TorqueTown.Engine;

namespace Kestrel;

/// <summary>
/// The standings: every frame it sorts the racers by how much of the race they have run, and
/// twice a second it hands out the places, so positions never flicker between two cars side by side.
/// </summary>
public sealed class RankManager : Behaviour
{
    /// <summary>The rank manager enabled last.</summary>
    public static RankManager? instance;

    /// <summary>The most racers a race may hold.</summary>
    public const int MaxRacers = 100;

    /// <summary>Seconds between two hand-outs of the places.</summary>
    public const float RankInterval = 0.5f;

    public List<Ranker> racerRanks = NewRanks();
    public List<ProgressTracker> racerStats = new();
    public int totalRacers;
    public int currentRacers;

    private static List<Ranker> NewRanks()
    {
        var list = new List<Ranker>(MaxRacers);
        for (int i = 0; i < MaxRacers; i++) list.Add(new Ranker());
        return list;
    }

    /// <summary>The sort key of a finished racer is this less its finishing place: above any completion of a racer still on the track.</summary>
    public const float FinishedKey = 1000f;

    private static readonly Comparison<Ranker> byCompletion = (a, b) => a.raceCompletion.CompareTo(b.raceCompletion);

    protected override void OnEnable()
    {
        instance = this;
        racerStats.Clear();
        InvokeRepeating(nameof(SetCarRank), 0.1f, RankInterval);
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(SetCarRank));
        if (instance == this) instance = null;
    }

    /// <summary>Finds every racer now in the race; called once the countdown begins.</summary>
    public void RefreshRacerCount()
    {
        var all = FindObjectsOfType<Statistics>();
        totalRacers = all.Count;
        foreach (var stats in all)
        {
            var tracker = stats.Tracker;
            if (tracker is null) continue;
            if (stats.knockedOut) racerStats.Remove(tracker);
            else if (!racerStats.Contains(tracker)) racerStats.Add(tracker);
        }
        // Trackers of racers that have gone since (a previous run's opponents) are no racers.
        racerStats.RemoveAll(t => t == null);
        if (racerRanks.Count > totalRacers) racerRanks.RemoveRange(totalRacers, racerRanks.Count - totalRacers);
        while (racerRanks.Count < totalRacers) racerRanks.Add(new Ranker());
        currentRacers = racerStats.Count;
    }

    protected override void Update()
    {
        for (int i = 0; i < currentRacers; i++)
        {
            if (racerRanks.Count != racerStats.Count || i >= racerStats.Count) break;
            var tracker = racerStats[i];
            var entry = racerRanks[i];
            if (tracker == null) continue;
            var stats = tracker._statistics;
            entry.racer = tracker.GameObject;
            // Whoever has finished stays ahead of everyone still racing, in the order they crossed the line.
            entry.raceCompletion = stats is { finishedRace: true, finishPlace: > 0 }
                ? FinishedKey - stats.finishPlace
                : tracker.raceCompletion - (stats?.rank ?? 0) / 10000f;
            entry.speedRecord = stats?.speedRecord ?? 0f;
        }
        racerRanks.Sort(byCompletion);
        racerRanks.Reverse();
    }

    /// <summary>Hands out the places in the order of the standings.</summary>
    public void SetCarRank()
    {
        for (int i = 0; i < currentRacers && i < racerRanks.Count; i++)
            if (racerRanks[i].racer is { } racer && Alive(racer) && racer.GetComponent<Statistics>() is { } stats) stats.rank = i + 1;
    }
}
