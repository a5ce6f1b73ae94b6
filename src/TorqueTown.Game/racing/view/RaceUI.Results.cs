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
        var ranks = RankManager.instance;
        int shown = 0;
        if (ranks is not null)
        {
            // The standings as they were handed out, the player at the place the race gave them.
            var order = new List<Statistics>();
            for (int i = 0; i < ranks.racerRanks.Count; i++)
                if (ranks.racerRanks[i].racer is { } r && Alive(r) && r.GetComponent<Statistics>() is { } s && s != player) order.Add(s);
            order.Sort((a, b) => a.rank.CompareTo(b.rank));
            if (player is not null && player != null) order.Insert(Math.Clamp(rank - 1, 0, order.Count), player);
            for (; shown < order.Count && shown < raceResults.Count; shown++) FillResult(raceResults[shown], shown + 1, order[shown]);
        }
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
        bool isPlayer = s == player;
        SetRow(row, RaceTexts.Number(place), s.racerDetails.racerName, s.racerDetails.vehicleName);
        // A racer still on the track has no race time yet.
        SetText(row.totalTime, s.finishedRace || isPlayer ? s.totalRaceTime : "--:--:--");
        SetText(row.bestLapTime, s.bestLapCounter > 0f ? "Best " + s.bestLapTime : "");
        var colour = isPlayer ? racingUI.playerColor : racingUI.normalColor;
        if (row.name is { } n) n.Color = colour;
    }
}
