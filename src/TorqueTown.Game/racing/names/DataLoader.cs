using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace Kestrel;

/// <summary>
/// Copies the race settings a player stored (vehicle, name, laps, opponents, difficulty) into the
/// race manager before a race. Each is applied only when stored; one stored with the wrong type,
/// out of its range or unreadable is left out with a line in the log.
/// </summary>
public sealed class DataLoader : Behaviour
{
    /// <summary>Where the kit keeps its player vehicles (kept for the kit's scenes; nothing reads it).</summary>
    public string ResourceFolder = "PlayerVehicles/";

    /// <summary>The longest player name taken.</summary>
    public const int MaxNameLength = 24;
    /// <summary>The most opponents a stored setting may ask for (the grid then decides).</summary>
    public const int MaxOpponents = 63;

    public void LoadRacePreferences()
    {
        var rm = RaceManager.instance;
        if (rm is null) return;
        if (String(PrefKeys.RacePlayerVehicle) is { } vehicle)
        {
            Log.Info("Loading Player Vehicle : " + vehicle);
            // The stored name picks nothing: the race takes the player's active car.
            if (VehicleRegistry.ActivePlayerVehicle is { } car) rm.playerCar = car.GameObject;
        }
        if (String(PrefKeys.RacePlayerName) is { Length: > 0 } name)
        {
            if (name.Length > MaxNameLength || name.Any(char.IsControl)) Ignore(PrefKeys.RacePlayerName, $"is not a name of 1 to {MaxNameLength} printable characters");
            else
            {
                Log.Info("Loading Player Name : " + name);
                rm.playerName = name;
            }
        }
        if (Int(PrefKeys.RaceLaps) is { } laps)
        {
            if (laps is < 1 or > RaceManager.MaxLaps) Ignore(PrefKeys.RaceLaps, $"{laps} is not 1 to {RaceManager.MaxLaps}");
            else
            {
                Log.Info("Loading Laps : " + laps);
                rm.totalLaps = laps;
            }
        }
        if (Int(PrefKeys.RaceOpponents) is { } opponents)
        {
            if (opponents is < 0 or > MaxOpponents) Ignore(PrefKeys.RaceOpponents, $"{opponents} is not 0 to {MaxOpponents}");
            else
            {
                Log.Info("Loading Racers : " + (opponents + 1));
                rm.totalRacers = opponents + 1;
            }
        }
        if (String(PrefKeys.RaceAiDifficulty) is { } difficulty)
        {
            AiDifficulty? d = difficulty switch
            {
                "Easy" => AiDifficulty.Easy,
                "Medium" => AiDifficulty.Meduim,
                "Hard" => AiDifficulty.Hard,
                _ => null,
            };
            if (d is { } level)
            {
                rm.aiDifficulty = level;
                Log.Info("Loading AI Difficulty : " + level);
            }
            else Ignore(PrefKeys.RaceAiDifficulty, "is not Easy, Medium or Hard");
        }
    }

    private static void Ignore(string key, string why) => Log.Info($"The stored race setting \"{key}\" {why}; it is left out");

    /// <summary>A stored text, or null when absent or stored as a number.</summary>
    private static string? String(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        // Read twice with two different defaults: a value of another type gives each default back.
        var a = PlayerPrefs.GetString(key, "\u0001");
        if (a != PlayerPrefs.GetString(key, "\u0002"))
        {
            Ignore(key, "is not stored as a text");
            return null;
        }
        return a;
    }

    /// <summary>A stored whole number, or null when absent, stored as another type or beyond the int range.</summary>
    private static int? Int(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        int a = PlayerPrefs.GetInt(key, int.MinValue);
        if (a != PlayerPrefs.GetInt(key, int.MaxValue))
        {
            Ignore(key, "is not stored as a whole number");
            return null;
        }
        return a;
    }
}
