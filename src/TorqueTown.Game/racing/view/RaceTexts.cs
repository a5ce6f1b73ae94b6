using System.Globalization;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>
/// The race screen's texts, each made again only when what it shows changes, so a frame where
/// nothing changed builds no strings.
/// </summary>
internal sealed class RaceTexts
{
    private static readonly string[] numbers = Numbers();

    private static string[] Numbers()
    {
        var n = new string[RankManager.MaxRacers + RaceManager.MaxLaps + 1];
        for (int i = 0; i < n.Length; i++) n[i] = i.ToString(CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>A whole number as text, from a table for the small ones.</summary>
    public static string Number(int i) => i >= 0 && i < numbers.Length ? numbers[i] : i.ToString(CultureInfo.InvariantCulture);

    private (int, int) rankKey = (int.MinValue, 0), lapKey = (int.MinValue, 0);
    private string rank = "", lap = "";
    private string? bestOf;
    private string best = "";
    private int speedKey = int.MinValue;
    private string? speedUnit;
    private string speed = "";
    private int countdownKey = int.MinValue;
    private string countdown = "";

    public string Rank(int place, int racers)
    {
        if (rankKey != (place, racers)) { rankKey = (place, racers); rank = "Pos " + Number(place) + "/" + Number(racers); }
        return rank;
    }

    public string Lap(int lapNow, int laps)
    {
        if (lapKey != (lapNow, laps)) { lapKey = (lapNow, laps); lap = "Lap " + Number(lapNow) + "/" + Number(laps); }
        return lap;
    }

    private readonly TimeText current = new("Current "), total = new("Total "), last = new("Last ");

    /// <summary>The running clocks and the last lap, each a prefix and a time in one label, written without a string.</summary>
    public void Current(Text label, float seconds) => current.Show(label, seconds);
    public void Total(Text label, float seconds) => total.Show(label, seconds);
    public void Last(Text label, float seconds) => last.Show(label, seconds);
    public string Best(string time) => Prefixed("Best ", time, ref bestOf, ref best);

    private static string Prefixed(string prefix, string time, ref string? of, ref string text)
    {
        if (!ReferenceEquals(of, time)) { of = time; text = prefix + time; }
        return text;
    }

    /// <summary>The speed in the car's unit, a whole number followed by the unit's name.</summary>
    public string Speed(float value, string unit)
    {
        int key = (int)MathF.Round(value, MidpointRounding.ToEven);
        if (key != speedKey || !ReferenceEquals(unit, speedUnit)) { speedKey = key; speedUnit = unit; speed = Number(key) + unit; }
        return speed;
    }

    /// <summary>
    /// The big countdown: the numbers from <see cref="RaceManager.countdownFrom"/> down to 1, then
    /// "GO!" for the first second of the race; nothing before the numbers start or after.
    /// </summary>
    public string Countdown(RaceManager rm)
    {
        int key;
        if (rm.startCountdown) key = rm.currentCountdownTime > rm.countdownFrom ? -1 : rm.currentCountdownTime;
        else key = rm.raceStarted && !rm.raceCompleted && rm.StartedFor < GoShown ? 0 : -1;
        if (key != countdownKey)
        {
            countdownKey = key;
            countdown = key < 0 ? "" : key == 0 ? "GO!" : Number(key);
        }
        return countdown;
    }

    /// <summary>Seconds the "GO!" stays up after the start.</summary>
    public const float GoShown = 1f;
}
