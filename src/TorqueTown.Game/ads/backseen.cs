using TorqueTown.Engine;

namespace TorqueTown.Ads;

/// <summary>The advert test scene's way back: gameplay banner on start, and a direct reload of the test scene.</summary>
public sealed class backseen : Behaviour
{
    protected override void Start() => MaxAdManager.Instance?.GPInvokeBanner();

    public void shiftbackseen() => SceneManager.LoadScene("AdsTesting");
}
