using TorqueTown.Engine;

namespace TorqueTown.Ads;

/// <summary>Pairs a medium rectangle with the menu banner while its panel is open; restores the scene's banner on close.</summary>
public sealed class ShowMRec : Behaviour
{
    protected override void OnEnable()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null) return;
        ads.MMInvokeBanner();
        ads.ShowMRec();
    }

    protected override void OnDisable()
    {
        var ads = MaxAdManager.Instance;
        if (ads is null) return;
        // Build indices 0 and 1 are the start and menu scenes, which carry the menu banner.
        if (SceneManager.GetActiveScene().BuildIndex < 2) ads.MMInvokeBanner();
        else ads.GPInvokeBanner();
        ads.HideMRec();
    }
}
