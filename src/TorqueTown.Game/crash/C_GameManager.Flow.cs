using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform;
using TorqueTown.Progress;

namespace TorqueTown.Crash;

/// <summary>The ways out of a run: another scene of the build, a restart, the next layout for a video, or back to the open world.</summary>
public sealed partial class C_GameManager
{
    /// <summary>The crash scene's name in the build.</summary>
    public const string CrashSceneName = "CarCrash";

    /// <summary>The open world's scene name.</summary>
    public const string WorldSceneName = "Gameplay";

    /// <summary>Loads an unlocked scene of the build by its index, remembering it; a locked one does nothing.</summary>
    public void SelectScene(int sceneIndex)
    {
        if (!C_API.CheckLevel(sceneIndex)) return;
        PlayerPrefs.SetInt(PrefKeys.SelectedScene, sceneIndex);
        SceneManager.LoadScene(sceneIndex);
    }

    public void CheckAndLoadNextScene() => C_API.NextLevel(selectedScene + 1);

    /// <summary>Builds the crash scene afresh: back to the shop with the same layout.</summary>
    public void Restart() => SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);

    /// <summary>The skip button: the next layout after a rewarded video (at once when adverts are off).</summary>
    public void Skip()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null || ads.disableallads10)
        {
            SkipButton();
            return;
        }
        MaxAdManager.RewardedAdDoneEvent -= SkipButton;
        MaxAdManager.RewardedAdDoneEvent += SkipButton;
        ads.ShowRewardedAd();
    }

    /// <summary>Moves on to the next of the nine layouts and builds the crash scene with it.</summary>
    public void SkipButton()
    {
        MaxAdManager.RewardedAdDoneEvent -= SkipButton;
        var levels = LevelManager.instance;
        int next = (levels?.currentLevel ?? PlayerPrefs.GetInt(PrefKeys.CrashCurrentLevel, 0)) + 1;
        if (levels is not null) levels.currentLevel = next;
        PlayerPrefs.SetInt(PrefKeys.CrashCurrentLevel, next >= LevelManager.LayoutCount ? 0 : next);
        SceneLoader.LoadScene(CrashSceneName);
    }

    /// <summary>Back to the open world, remembering the layout.</summary>
    public void Exit()
    {
        if (LevelManager.instance is { } levels) PlayerPrefs.SetInt(PrefKeys.CrashCurrentLevel, levels.currentLevel);
        SceneLoader.LoadScene(WorldSceneName);
    }

    /// <summary>Unlocks every scene of the build (a tester's button).</summary>
    public void UnlockLevels()
    {
        int count = SceneManager.SceneCountInBuildSettings;
        for (int i = 0; i < count; i++) C_API.UnlockLevel(i);
    }

    /// <summary>Forgets everything stored and builds the scene afresh (a tester's button).</summary>
    public void Reset()
    {
        PlayerPrefs.DeleteAll();
        SceneManager.LoadScene(SceneManager.GetActiveScene().BuildIndex);
    }
}
