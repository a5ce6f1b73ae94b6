using TorqueTown.Engine;
using TorqueTown.World;

namespace Kestrel;

/// <summary>The results board, filled at the player's finish before the field leaves the track.</summary>
public sealed partial class RaceUI
{
    private static readonly string[] ordinals = ["1st", "2nd", "3rd"];

    /// <summary>"1st", "2nd", "3rd", "4th" ... of a place.</summary>
    public static string Ordinal(int place) =>
        place >= 1 && place <= 3 ? ordinals[place - 1] : place + ((place % 100) is >= 11 and <= 13 ? "th" : (place % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    /// <summary>
    /// The race is over for the player in <paramref name="rank"/>: with the mission still running the
    /// board shows every racer's place, car and times; a race left early shows nothing more.
    /// </summary>
    public void RaceEnded(int rank)
    {
        if (GameManager.instance is { hasMission: false })
        {
            endedRank = 0;
            HidePanels();
            return;
        }
        if (RaceManager.instance is { timeTrial: true, targetTime: > 0f } trial && player is not null && player != null)
        {
            // Alone on the track: the clock against the target is the result.
            bool beaten = player.totalTimeCounter <= trial.targetTime;
            SetText(resultsTitle, beaten ? "TARGET BEATEN!" : "TOO SLOW");
            SetFinishedText(RaceManager.FormatTime("Time ", player.totalTimeCounter) + RaceManager.FormatTime(" / ", trial.targetTime));
        }
        else
        {
            SetText(resultsTitle, rank == 1 ? "YOU WON!" : "RACE RESULTS");
            SetFinishedText("You finished " + Ordinal(rank));
        }
        endedRank = rank;
        finisher = player is not null && player != null ? player : null;
        FillResults();
    }

    /// <summary>The player's place when the race ended for them (0 before), for filling the board again.</summary>
    private int endedRank;

    /// <summary>
    /// The player's record as the race ended for them: the mission takes it off the car at once,
    /// but the board still lists the player when rivals cross the line afterwards.
    /// </summary>
    private Statistics? finisher;
    private readonly List<Statistics> boardOrder = new();

    private static readonly Comparison<Statistics> byFinish = (a, b) =>
    {
        // Finished racers first, in the order they crossed the line; then those still on the track, the furthest on first.
        bool fa = a.finishPlace > 0, fb = b.finishPlace > 0;
        if (fa != fb) return fa ? -1 : 1;
        if (fa) return a.finishPlace.CompareTo(b.finishPlace);
        float ca = a.Tracker?.raceCompletion ?? 0f, cb = b.Tracker?.raceCompletion ?? 0f;
        int c = cb.CompareTo(ca);
        return c != 0 ? c : a.rank.CompareTo(b.rank);
    };

    /// <summary>A rival crossed the line: on the board after the player's finish, its time comes in.</summary>
    public void RacerFinished()
    {
        if (endedRank > 0 && RaceManager.instance is { _raceState: RaceState.Complete }) FillResults();
    }

    /// <summary>
    /// The board in finishing order: whoever crossed the line, by the order they crossed it, with
    /// their race times, then those still racing (no time yet) by how far they have got. A player
    /// who has not crossed the line (a race ended for them) stands at the place the race gave them.
    /// </summary>
    private void FillResults()
    {
        var ranks = RankManager.instance;
        int shown = 0;
        boardOrder.Clear();
        var you = finisher;
        if (ranks is not null)
        {
            for (int i = 0; i < ranks.racerRanks.Count; i++)
                if (ranks.racerRanks[i].racer is { } r && Alive(r) && r.GetComponent<Statistics>() is { } s && !ReferenceEquals(s, you) && !boardOrder.Contains(s)) boardOrder.Add(s);
        }
        if (you is not null && you.finishPlace > 0) boardOrder.Add(you);
        boardOrder.Sort(byFinish);
        if (you is not null && you.finishPlace <= 0) boardOrder.Insert(Math.Clamp(endedRank - 1, 0, boardOrder.Count), you);
        for (; shown < boardOrder.Count && shown < raceResults.Count; shown++) FillResult(raceResults[shown], shown + 1, boardOrder[shown]);
        for (int i = shown; i < raceResults.Count; i++)
        {
            var row = raceResults[i];
            SetRow(row, "", "", "");
            SetText(row.bestLapTime, "");
            SetText(row.totalTime, "");
        }
    }

    private void FillResult(RacerInfoUI row, int place, Statistics s)
    {
        bool isPlayer = ReferenceEquals(s, finisher);
        SetRow(row, RaceTexts.Number(place), s.racerDetails.racerName, s.racerDetails.vehicleName);
        // A racer still on the track has no race time yet.
        SetText(row.totalTime, s.finishedRace || isPlayer ? s.totalRaceTime : "--:--:--");
        SetText(row.bestLapTime, s.bestLapCounter > 0f ? "Best " + s.bestLapTime : "");
        var colour = isPlayer ? racingUI.playerColor : racingUI.normalColor;
        if (row.name is { } n) n.Color = colour;
    }
}
