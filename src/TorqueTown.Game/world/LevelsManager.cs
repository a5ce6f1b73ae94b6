using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>The five mission categories; in each, only the next mission not yet won shows its trigger.</summary>
public sealed class LevelsManager : Behaviour
{
    public Level[] jumpLevels = [];
    public Level[] megaRampLevels = [];
    public Level[] trialLevels = [];
    public Level[] parkingLevels = [];
    public Level[] racingLevels = [];

    /// <summary>The lists in category order (Jump, MegaRamp, Trial, Parking, Race).</summary>
    public Level[][] Categories => [jumpLevels, megaRampLevels, trialLevels, parkingLevels, racingLevels];

    protected override void Start()
    {
        HideAll();
        enable_DisableTriggers(true);
    }

    private void HideAll()
    {
        foreach (var list in Categories)
            foreach (var l in list)
                l.mission?.GameObject.SetActive(false);
    }

    /// <summary>Hides every mission trigger, then shows (or hides) the current one of each category.</summary>
    public void enable_DisableTriggers(bool val)
    {
        HideAll();
        var lists = Categories;
        for (int c = 0; c < lists.Length; c++)
        {
            var current = CurrentOf(c);
            current?.mission?.GameObject.SetActive(val);
        }
    }

    /// <summary>
    /// The level whose trigger stands for a category now. A stored position past the end starts the
    /// category again at its first mission. An empty category has none (and is skipped).
    /// </summary>
    public Level? CurrentOf(int category)
    {
        var list = Categories[category];
        if (list.Length == 0) return null;
        string key = PrefKeys.CategoryKeys[category];
        int p = PlayerPrefs.GetInt(key, 0);
        if (p > list.Length - 1 || p < 0)
        {
            PlayerPrefs.SetInt(key, 0);
            p = 0;
        }
        var level = list[p];
        int n = level.missionNumber;
        return n >= 0 && n < list.Length ? list[n] : level;
    }
}
