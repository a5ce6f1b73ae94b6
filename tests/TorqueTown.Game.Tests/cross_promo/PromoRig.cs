using System.Text.Json;
using TorqueTown.CrossPromo;
using TorqueTown.Engine;

namespace TorqueTown.Game.Tests.CrossPromo;

/// <summary>
/// A headless game as Torque Town (its own package id), a test server, and handlers made on
/// demand. The data folder sits alone in a folder of the rig's own, so a test can see that
/// nothing was written beside it.
/// </summary>
internal sealed class PromoRig : IDisposable
{
    public readonly EngineHost Host;
    public readonly TestServer Server = new();
    /// <summary>The folder that holds the data folder and nothing else.</summary>
    public readonly string Outside = Path.Combine(Path.GetTempPath(), "torquetown-promo-" + Guid.NewGuid().ToString("N")[..12]);

    public PromoRig(bool online = true)
    {
        Directory.CreateDirectory(Outside);
        Host = new EngineHost(dataFolder: Path.Combine(Outside, "data"), game: GameInfo.Identity);
        Host.Engine.Application.ReachabilityOverride = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        MoreAppsHandler._updatesChecked = false;
    }

    public string Data(string file) => Path.Combine(Host.DataFolder, file);

    /// <summary>A shipped icon: a real, small PNG.</summary>
    public static byte[] Icon => File.ReadAllBytes(Path.Combine(GameInfo.Identity.FindContentFolder(), "more-apps", "icons", "rally-sprint.png"));

    /// <summary>A descriptor of n apps whose icons the server has at /i0.png ...</summary>
    public string Descriptor(int version, int apps, Func<int, string>? id = null)
    {
        var list = Enumerable.Range(0, apps).Select(i => new Dictionary<string, string>
        {
            ["AppTitle"] = "App " + i, ["IconUrl"] = Server.Url($"/i{i}.png"), ["Id"] = id?.Invoke(i) ?? $"com.maker.app{i}",
        });
        for (int i = 0; i < apps; i++) Server.Files[$"/i{i}.png"] = Icon;
        return JsonSerializer.Serialize(new Dictionary<string, object> { ["Version"] = version, ["AppsList-Android"] = list });
    }

    public (MoreAppsHandler handler, MoreAppsListView list, GameObject button) ListPage(List<ItemContainer>? builtIn = null)
    {
        var go = new GameObject("MoreApps");
        go.SetActive(false);
        var list = new GameObject("List").AddComponent<MoreAppsListView>();
        var button = new GameObject("MoreAppsButton");
        var h = go.AddComponent<MoreAppsHandler>();
        h.configFileUrl = Server.Url("/desc.json");
        h.listView = list;
        h._moreAppsBtn = button;
        h.itemLoader = builtIn;
        go.SetActive(true);
        return (h, list, button);
    }

    /// <summary>Every file and folder under the rig's folder that is not in the data folder.</summary>
    public string[] WrittenOutsideTheDataFolder() => Directory.EnumerateFileSystemEntries(Outside, "*", SearchOption.AllDirectories)
        .Where(p => !p.StartsWith(Host.DataFolder, StringComparison.Ordinal)).ToArray();

    /// <summary>Each cache file of the more-apps handlers with the time it was last written.</summary>
    public Dictionary<string, DateTime> CacheFiles() => Directory.EnumerateFiles(Host.DataFolder, "*MoreApp*")
        .ToDictionary(f => Path.GetFileName(f), f => File.GetLastWriteTimeUtc(f));

    public void Dispose()
    {
        Server.Dispose();
        Host.Dispose();
        try { Directory.Delete(Outside, true); } catch (IOException) { }
    }
}
