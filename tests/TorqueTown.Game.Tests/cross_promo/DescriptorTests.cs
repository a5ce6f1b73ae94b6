/*
 * Checks how the cross-promotion handlers get their app list from a descriptor, keep it and its
 * icons in the data folder, and fill the page from it. PromoRig supplies the server, which records
 * its requests, along with the page and the data folder. A test prepares the server's answer or
 * the cached files first, then runs the host until the handler has acted, and finally compares
 * requests, files and list items. Waits that depend on the server go by wall clock with a time
 * limit.
 */
using TorqueTown.CrossPromo;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.CrossPromo;

public class DescriptorTests
{
    [Fact]
    public void FirstStart_WritesTheDescriptor_AndDownloadsEachIconOnceInOrder()
    {
        using var rig = new PromoRig();
        var doc = rig.Descriptor(1, 3);
        rig.Server.Set("/desc.json", doc);
        var (_, list, button) = rig.ListPage();
        rig.Host.RunUntilWallClock(() => list.ItemCount == 3 && button.ActiveSelf, "the page shows the three apps", TimeSpan.FromSeconds(20));

        // Comparing the full request list proves both the order and that no icon was fetched
        // twice.
        Assert.Equal(["/desc.json", "/i0.png", "/i1.png", "/i2.png"], rig.Server.Requests.ToArray());
        Assert.Equal(doc, File.ReadAllText(rig.Data(MoreAppsHandler.FileName)));
        for (int i = 0; i < 3; i++) Assert.Equal(PromoRig.Icon, File.ReadAllBytes(rig.Data($"OldMoreAppIcon_{i}.png")));
        Assert.True(button.ActiveSelf);
    }

    /// <summary>
    /// The cached descriptor has version 4 in both rows. An answer with version 4 leaves it alone,
    /// while version 5 with three apps replaces it and removes icons 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 5, new[] { 0, 1, 2, 3, 4 })]   // the same version: nothing written, nothing deleted
    [InlineData(5, 5, 3, new[] { 0, 1, 2 })]         // a new version with fewer apps: the icons past its end go
    public void ADownloadedDescriptor_ReplacesTheCacheOnlyWhenItsVersionGrew(int version, int cachedApps, int newApps, int[] iconsLeft)
    {
        using var rig = new PromoRig();
        var cached = rig.Descriptor(4, cachedApps);
        File.WriteAllText(rig.Data(MoreAppsHandler.FileName), cached);
        for (int i = 0; i < cachedApps; i++) File.WriteAllBytes(rig.Data($"OldMoreAppIcon_{i}.png"), PromoRig.Icon);
        var fresh = rig.Descriptor(version, newApps);
        rig.Server.Set("/desc.json", fresh);
        var before = rig.CacheFiles();
        Thread.Sleep(20); // so a rewrite would show in the files' times

        var (h, list, _) = rig.ListPage();
        // The item count alone can't end the wait: in the first row the cache already holds five
        // apps, the same number as the answer. The log line shows that the downloaded version was
        // compared with the cached one.
        rig.Host.RunUntilWallClock(() => rig.Host.Engine.Logger.Contains("OldN 4")
            && list.ItemCount == newApps, "the answer is read and acted on", TimeSpan.FromSeconds(20));

        // No icon is requested in either row, because each listed app already has its icon file on
        // disk.
        Assert.Equal(["/desc.json"], rig.Server.Requests.ToArray());
        Assert.Equal(version > 4 ? fresh : cached, File.ReadAllText(rig.Data(MoreAppsHandler.FileName)));
        // Probes index 5 as well, one past the largest cached set, so an extra icon file would
        // show.
        var left = Enumerable.Range(0, 6).Where(i => File.Exists(rig.Data($"OldMoreAppIcon_{i}.png"))).ToArray();
        Assert.Equal(iconsLeft, left);
        Assert.Equal(newApps, list.ItemCount);
        // The snapshot from before the run must match, which catches a rewrite with identical
        // content that the text comparison above would miss.
        if (version == 4) Assert.Equal(before, rig.CacheFiles());
    }

    [Fact]
    public void Offline_TheNativeStyleHandlerUsesItsCache_AndDownloadsNothing()
    {
        using var rig = new PromoRig(online: false);
        File.WriteAllText(rig.Data(MoreAppsHandlerNativeAds.FileName), rig.Descriptor(1, 4));
        // Only icons 0 and 2 of the four apps are on disk, so the handler must report exactly
        // those indices and leave the gap at 1.
        File.WriteAllBytes(rig.Data("NativeAdsMoreAppIcon_0.png"), PromoRig.Icon);
        File.WriteAllBytes(rig.Data("NativeAdsMoreAppIcon_2.png"), PromoRig.Icon);
        var h = new GameObject("Native").AddComponent<MoreAppsHandlerNativeAds>();
        h.configFileUrl = rig.Server.Url("/desc.json");
        rig.Host.RunFor(1f);
        Assert.Equal(4, h._currentDesc!.AppsCount);
        Assert.Equal([0, 2], h.CPDownloadedCopy);
        Assert.Empty(rig.Server.Requests);
    }

    [Fact]
    public void ADocumentWithoutTheAppList_LeavesOnlyTheBuiltInItems()
    {
        using var rig = new PromoRig();
        rig.Server.Set("/desc.json", "{ \"Version\": 9 }");
        var builtIn = new List<ItemContainer> { new() { appName = "Garage Tycoon", appID = "com.maker.tycoon" } };
        var (h, list, button) = rig.ListPage(builtIn);
        rig.Host.RunUntilWallClock(() => h._currentDesc is not null, "the document is read", TimeSpan.FromSeconds(20));
        // Runs on after the document is read, so that an item added late would still be counted
        // below.
        rig.Host.RunFor(0.5f);
        Assert.Equal(0, h._currentDesc!.AppsCount);
        Assert.Equal(1, list.ItemCount);
        Assert.Equal("Garage Tycoon", list.Transform.GetChild(0).GameObject.Name);
        Assert.True(button.ActiveSelf);
    }

    [Fact]
    public void TheShippedSettings_PointAtADescriptorInContent_WithAtLeastThreeAppsAndTheirIcons()
    {
        using var rig = new PromoRig(online: false);
        var settings = MoreAppsSettings.Load(rig.Host.Engine.ContentFolder);
        Assert.StartsWith("file://", settings.Url);
        var (h, list, button) = rig.ListPage();
        // The address is a file on disk, so the apps can be listed although the rig is offline.
        h.configFileUrl = settings.Url;
        rig.Host.RunUntil(() => list.ItemCount >= 3, "the shipped apps are listed", 10f);
        rig.Host.Step(2);
        Assert.True(button.ActiveSelf);
        // Covers each listed position, so a shipped app without a loadable icon fails here.
        Assert.All(Enumerable.Range(0, list.ItemCount), i => Assert.NotNull(h.LoadIcon(i)));
    }
}
