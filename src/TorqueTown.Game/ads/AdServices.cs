using TorqueTown.Engine;

namespace TorqueTown.Ads;

/// <summary>
/// Makes the advert services the game starts with, once: the ad manager with the direct network's
/// manager beside it and the remote switches, on one object kept across every scene load.
/// </summary>
public static class AdServices
{
    /// <summary>The ad manager, made with its companions when the game has none yet.</summary>
    public static MaxAdManager Ensure()
    {
        if (MaxAdManager.Instance is { } existing && existing != null) return existing;
        var go = new GameObject("MaxAdManager");
        var direct = go.AddComponent<AdmobManager>();
        var ads = go.AddComponent<MaxAdManager>();
        ads.admobManager = direct;
        go.AddComponent<RemoteConfig_Script>();
        return ads;
    }
}
