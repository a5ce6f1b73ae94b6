using TorqueTown.Engine;
using TorqueTown.Platform;

namespace TorqueTown.Ads;

/// <summary>The start scene's component: moves on to the next scene 3 s after it starts.</summary>
public sealed class MaxStarter : Behaviour
{
    public string nextSceneName = "AdsTesting";

    protected override void Start() => Invoke(nameof(LoadNextScene), 3f);

    public void LoadNextScene() => SceneLoader.LoadScene(nextSceneName);

    public void ShowBanner() => MaxAdManager.Instance?.ShowBanner();
    public void ShowAppOpen() => MaxAdManager.Instance?.ShowAppOpen();
}
