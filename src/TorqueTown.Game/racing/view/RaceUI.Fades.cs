using System.Collections;
using TorqueTown.Engine;
using TorqueTown.World;

namespace Kestrel;

/// <summary>The race screen's full-screen fades and its ways out.</summary>
public sealed partial class RaceUI
{
    /// <summary>From black to clear at <paramref name="speed"/> opacity a second; a fade already part way stays as it is.</summary>
    public void ScreenFadeOut(float speed)
    {
        if (screenFade is null || screenFade.Alpha > 0f) return;
        StartCoroutine(FadeOut(screenFade, speed));
    }

    private static IEnumerator FadeOut(TorqueTown.Engine.UI.Image fade, float speed)
    {
        fade.Alpha = 1f;
        fade.GameObject.SetActive(true);
        while (fade.Alpha > 0f)
        {
            yield return null;
            fade.Alpha = MathF.Max(0f, fade.Alpha - Time.DeltaTime * speed);
        }
        fade.GameObject.SetActive(false);
    }

    /// <summary>From clear to black; when it is black the scene named is loaded.</summary>
    public void ScreenFadeIn(float speed, bool loadScene, string scene)
    {
        if (screenFade is null)
        {
            if (loadScene) SceneManager.LoadScene(scene);
            return;
        }
        StartCoroutine(FadeIn(screenFade, speed, loadScene, scene));
    }

    private static IEnumerator FadeIn(TorqueTown.Engine.UI.Image fade, float speed, bool loadScene, string scene)
    {
        fade.Alpha = 0f;
        fade.GameObject.SetActive(true);
        while (fade.Alpha < 1f)
        {
            yield return null;
            fade.Alpha = MathF.Min(1f, fade.Alpha + Time.DeltaTime * speed);
        }
        if (loadScene) SceneManager.LoadScene(scene);
    }

    /// <summary>Runs the race again: in the open world the mission starts over, elsewhere the scene is loaded again.</summary>
    public void Restart()
    {
        Unpause();
        if (GameManager.instance is { currentLevel: { } level })
        {
            level.restartLevel();
            return;
        }
        Leave(SceneManager.GetActiveScene().Name);
    }

    /// <summary>Leaves the race: in the open world the mission is left, elsewhere the menu scene is loaded.</summary>
    public void Exit()
    {
        Unpause();
        if (GameManager.instance is { currentLevel: { } level })
        {
            level.exitLevel();
            return;
        }
        Leave(menuScene);
    }

    private static void Unpause()
    {
        if (RaceManager.instance is { _raceState: RaceState.Paused } rm) rm.PauseRace();
    }

    private void Leave(string scene)
    {
        if (fadeOnExit && screenFade is not null) ScreenFadeIn(fadeSpeed * 2f, true, scene);
        else SceneManager.LoadScene(scene);
    }
}
