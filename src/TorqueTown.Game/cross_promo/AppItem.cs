namespace TorqueTown.CrossPromo;

/// <summary>One app of the descriptor, in document order. appID holds the same text as Id.</summary>
public class AppItem
{
    public string? AppTitle;
    public string? IconUrl;
    public string? Id;
    public string? appID;

    public void Print() => Engine.Log.Info("Title: " + AppTitle + ", icon url: " + IconUrl + ", id: " + Id);
}

/// <summary>The native-advert-style and rectangle panels' app items: the same fields.</summary>
public sealed class AppItemNativeAds : AppItem;

public sealed class AppItemRectangle : AppItem;

/// <summary>The descriptor in use: its version and apps.</summary>
public class MoreAppsDescriptor
{
    public int Version;
    public List<AppItem> Items = new();
    public int AppsCount => Items.Count;

    public void Print() => Engine.Log.Info("Version: " + Version + ", AppsCount: " + AppsCount);
}

/// <summary>The native-advert-style handler's descriptor: the same fields.</summary>
public sealed class MoreAppsDescriptorNativeAds : MoreAppsDescriptor;

/// <summary>What one shown app needs: its icon, its title, its package id and what a tap does.</summary>
public class ItemContainer
{
    public Engine.Rendering.Sprite? sprite;
    public string appName = "";
    public string appID = "";
    public Action? btnAction;
}

/// <summary>The native-advert-style panel's shown app: the same fields.</summary>
public sealed class ItemContainerNativeAds : ItemContainer;
