namespace TorqueTown.Platform.Ads;

/// <summary>A banner or rectangle on the screen: a key the network knows it by, its kind and its anchor.</summary>
public readonly record struct AdView(string Key, AdFormat Format, AdPosition Position);

/// <summary>What the overlay draws of one network: its full-screen advert, its banners and rectangles, and its look.</summary>
public interface IAdSurface
{
    AdScreen Screen { get; }
    AdLook Look { get; }

    /// <summary>Adds the banners and rectangles on screen to a list (without allocating, for the overlay's every frame).</summary>
    void CollectVisibleViews(List<AdView> into);

    bool IsViewShowing(string key);
    void ClickView(string key);
}
