using TorqueTown.Engine;

namespace TorqueTown.Ads;

/// <summary>Shows the rectangle 5 s and an app-open advert 6 s after its panel opens.</summary>
public sealed class StartUpMRec : Behaviour
{
    protected override void OnEnable()
    {
        Invoke(nameof(ShowStartUpMRec), 5f);
        Invoke(nameof(ShowAppOpen), 6f);
    }

    private void ShowStartUpMRec() => MaxAdManager.Instance?.ShowMRec();
    private void ShowAppOpen() => MaxAdManager.Instance?.ShowAppOpen();

    protected override void OnDisable()
    {
        CancelInvoke();
        MaxAdManager.Instance?.HideMRec();
    }
}
