using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform;
using TorqueTown.Progress;

namespace TorqueTown.Crash;

/// <summary>
/// The crash scene's track layouts, one scene object each, and the index of the one played, kept
/// under "CurrentLevel" and cycling 0 to 8. Every layout starts switched off; the crash controller
/// switches on the current one.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    /// <summary>The number of layouts the stored index cycles through.</summary>
    public const int LayoutCount = 9;

    public GameObject?[] Levels = [];
    public int currentLevel;
    public int TotalLevel;

    protected override void Awake()
    {
        instance = this;
        TotalLevel = Levels.Length;
        currentLevel = PlayerPrefs.GetInt(PrefKeys.CrashCurrentLevel, 0);
        foreach (var level in Levels) level?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The layout after this one is remembered, and the open world comes back.</summary>
    public void NextLevel()
    {
        currentLevel++;
        PlayerPrefs.SetInt(PrefKeys.CrashCurrentLevel, currentLevel >= LayoutCount ? 0 : currentLevel);
        SceneLoader.LoadScene(C_GameManager.WorldSceneName);
    }
}
