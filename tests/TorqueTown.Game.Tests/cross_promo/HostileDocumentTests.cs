using System.Text;
using TorqueTown.CrossPromo;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.CrossPromo;

/// <summary>
/// What a hostile or broken server can send: nothing it sends reaches a path outside the data
/// folder, opens a link, or stops the game; the built-in item stays on the page.
/// </summary>
public class HostileDocumentTests
{
    public static TheoryData<string> BadIds => new()
    {
        "com.evil/../../outside", "..", "com.maker. app", "javascript:alert(1)", "market://details?id=com.x.y", "com.x y;rm -rf", "",
    };

    [Theory]
    [MemberData(nameof(BadIds))]
    public void AnAppWithAPackageIdOfTheWrongForm_IsNotShown_AndOpensNothing(string id)
    {
        using var rig = new PromoRig();
        rig.Server.Set("/desc.json", rig.Descriptor(1, 1, _ => id));
        var (_, list) = Run(rig, h => h._currentDesc is not null && File.Exists(rig.Data("OldMoreAppIcon_0.png")));
        rig.Host.Step(3);
        AssertOnlyTheBuiltInItem(rig, list);
    }

    public static TheoryData<string, string> BadAnswers => new()
    {
        // what is broken, log line that says so
        { "icon of 50 MB", "more than the" },
        { "icon that is not a picture", "not a picture" },
        { "invalid JSON", "Error parsing downloaded descriptor file" },
        { "document of 10 MB", "WWW error" },
        { "document that never comes", "Request timeout" },
        { "icon on the player's disk", "no icon address the game fetches" },
        { "icon address of another scheme", "no icon address the game fetches" },
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void ABrokenAnswer_IsLoggedAndChangesNothing(string what, string logged)
    {
        using var rig = new PromoRig();
        rig.Server.Set("/desc.json", rig.Descriptor(1, 1));
        switch (what)
        {
            case "icon of 50 MB": rig.Server.Files["/i0.png"] = new byte[50 * 1024 * 1024]; break;
            case "icon that is not a picture": rig.Server.Set("/i0.png", "<html>surprise</html>"); break;
            case "invalid JSON": rig.Server.Set("/desc.json", "{ \"Version\": 2, \"AppsList-Android\": [ { \"AppTitle\": "); break;
            case "document of 10 MB": rig.Server.Set("/desc.json", "{\"Version\":1,\"Pad\":\"" + new string('x', 10 * 1024 * 1024) + "\"}"); break;
            case "document that never comes": rig.Server.Hanging["/desc.json"] = true; break;
            default:
                // A real picture on the disk: refused for where it is, not for what it is.
                var local = Path.Combine(rig.Outside, "secret.png");
                File.WriteAllBytes(local, PromoRig.Icon);
                string icon = what.Contains("disk") ? new Uri(local).AbsoluteUri : "javascript:alert(1)";
                rig.Server.Set("/desc.json", rig.Descriptor(1, 1).Replace(rig.Server.Url("/i0.png"), icon));
                break;
        }
        var (_, list) = Run(rig, _ => rig.Host.Engine.Logger.Contains(logged));
        rig.Host.Step(3);
        Assert.False(File.Exists(rig.Data("OldMoreAppIcon_0.png")));
        if (what.StartsWith("document") || what == "invalid JSON") Assert.False(File.Exists(rig.Data(MoreAppsHandler.FileName)));
        AssertOnlyTheBuiltInItem(rig, list);
    }

    private static (MoreAppsHandler, MoreAppsListView) Run(PromoRig rig, Func<MoreAppsHandler, bool> until)
    {
        var builtIn = new List<ItemContainer> { new() { appName = "Garage Tycoon", appID = "com.maker.tycoon" } };
        var (h, list, button) = rig.ListPage(builtIn);
        h.timeoutSeconds = 1f;
        rig.Host.RunUntilWallClock(() => until(h), "the answer is dealt with", TimeSpan.FromSeconds(20));
        Assert.True(button.ActiveSelf); // the page stays reachable with its built-in item
        return (h, list);
    }

    private static void AssertOnlyTheBuiltInItem(PromoRig rig, MoreAppsListView list)
    {
        Assert.Equal(1, list.ItemCount);
        Assert.Equal("Garage Tycoon", list.Transform.GetChild(0).GameObject.Name);
        // Taps on whatever is shown open the built-in app's page only.
        foreach (var b in list.GetComponentsInChildren<Engine.UI.Button>()) b.Press();
        Assert.Equal(["market://details?id=com.maker.tycoon"], rig.Host.Engine.Application.OpenedLinks);
        // Inside the data folder only the list's own files; beside it nothing new.
        var allowed = new[] { MoreAppsHandler.FileName, "OldMoreAppIcon_0.png" };
        foreach (var f in Directory.EnumerateFileSystemEntries(rig.Host.DataFolder))
        {
            var name = Path.GetFileName(f);
            Assert.True(allowed.Contains(name) || !name.Contains("MoreApp", StringComparison.OrdinalIgnoreCase) && !name.Contains("outside"), name);
        }
        Assert.DoesNotContain(Directory.EnumerateDirectories(rig.Host.DataFolder), d => Path.GetFileName(d).Contains("outside", StringComparison.Ordinal));
        Assert.DoesNotContain(rig.WrittenOutsideTheDataFolder(), p => Path.GetFileName(p) != "secret.png");
        rig.Host.Step(5); // the game goes on
    }
}
