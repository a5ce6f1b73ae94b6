/*
 * Drives the promo panels that show one app at a time, and the list page that shows several, in a
 * headless game stepped frame by frame. The panel tests run offline: cached files go into the
 * rig's data folder first, then a handler is created, and the panel is switched on last. The tap
 * test runs online and gets its descriptor and icons from the rig's test server. Results are read
 * from the number of items in the list view and from the links the application was asked to open.
 */
using TorqueTown.Ads;
using TorqueTown.CrossPromo;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Game.Tests.CrossPromo;

public class PanelTests
{
    /// <summary>A rectangle panel whose handler has four cached apps, off line so no download mixes in.</summary>
    private static (RandomActivationRectangle cycle, MoreAppsListView list) RectanglePanel(PromoRig rig)
    {
        // Both descriptor files are written, the rectangle's and the native one. The native test
        // below caches just one of the two, and its panel stays off.
        File.WriteAllText(rig.Data(MoreAppsHandlerRectangle.FileName), rig.Descriptor(1, 4));
        File.WriteAllText(rig.Data(MoreAppsHandlerNativeAds.FileName), rig.Descriptor(1, 4));
        for (int i = 0; i < 4; i++) File.WriteAllBytes(rig.Data($"RectangleMoreAppIcon_{i}.png"), PromoRig.Icon);
        new GameObject("Rectangle").AddComponent<MoreAppsHandlerRectangle>().configFileUrl = rig.Server.Url("/desc.json");
        rig.Host.Step(2);
        // The panel stays inactive until the test switches it on, so its cycle first becomes
        // active with the list already assigned and the handler two frames old.
        var panel = new GameObject("RectangleCP");
        panel.SetActive(false);
        var list = panel.AddComponent<MoreAppsListView>();
        var cycle = panel.AddComponent<RandomActivationRectangle>();
        cycle.masControllerRectangle = list;
        return (cycle, list);
    }

    [Fact]
    public void ASingleAppPanel_ShowsItsFirstAppAtOnce_AndChangesItEvery3To9WholeSeconds()
    {
        using var rig = new PromoRig(online: false);
        var (cycle, list) = RectanglePanel(rig);
        cycle.GameObject.SetActive(true);
        rig.Host.Step(2);
        Assert.Equal(1, list.ItemCount);

        // Each entry is the time between two swaps. A swap is seen by the identity of the card
        // object, so it counts even if the same app is drawn twice running.
        var changes = new List<float>();
        var shown = list.Transform.GetChild(0).GameObject;
        float started = Time.RealtimeSinceStartup;
        while (changes.Count < 4)
        {
            rig.Host.Step(1, 0.05f);
            // The count is checked first because the list may be empty in the middle of a swap,
            // when there is no child 0 to read.
            if (list.ItemCount == 1 && !ReferenceEquals(list.Transform.GetChild(0).GameObject, shown))
            {
                changes.Add(Time.RealtimeSinceStartup - started);
                shown = list.Transform.GetChild(0).GameObject;
                started = Time.RealtimeSinceStartup;
                Assert.Equal(cycle.waitTime, MathF.Round(cycle.waitTime));
            }
            // Bounds the loop by the game's clock: four waits of at most 9 s take about 36 s, well
            // under 60.
            Assert.True(Time.RealtimeSinceStartup < 60f, "the panel changes its app within a minute");
        }
        // Swaps are noticed on 0.05 s steps, so a 9 s wait may be seen late; 9.11 leaves room for
        // two such steps and 0.01 of rounding.
        Assert.All(changes, gap => Assert.InRange(gap, 2.99f, 9.11f));
    }

    [Fact]
    public void TheRectanglePanel_SwitchesItselfOffAtItsFirstTurn_WhenRemotelyDisabled()
    {
        using var rig = new PromoRig(online: false);
        var remote = new GameObject("RemoteConfig").AddComponent<RemoteConfig_Script>();
        remote.Enabled = false; // holds the switch as fetched; no fetch of its own here
        remote.disableLandscapeCP = true;
        var (cycle, list) = RectanglePanel(rig);
        cycle.GameObject.SetActive(true);
        rig.Host.Step(1);
        Assert.False(cycle.GameObject.ActiveSelf);
        Assert.Equal(0, list.ItemCount);
    }

    [Fact]
    public void ANativePanel_NeverStarts_WhenOnlyItsOwnDescriptorIsCached()
    {
        using var rig = new PromoRig(online: false);
        File.WriteAllText(rig.Data(MoreAppsHandlerNativeAds.FileName), rig.Descriptor(1, 2));
        File.WriteAllBytes(rig.Data("NativeAdsMoreAppIcon_0.png"), PromoRig.Icon);
        new GameObject("Native").AddComponent<MoreAppsHandlerNativeAds>();
        var panel = new GameObject("NativeCP");
        var list = panel.AddComponent<MoreAppsListView>();
        var cycle = panel.AddComponent<RandomActivationNative>();
        cycle.masControllerNative = list;
        // The panel was active while it was put together, so switching it off and on gives the
        // cycle a fresh activation with its list in place.
        panel.SetActive(false);
        panel.SetActive(true);
        // Longer than the 9 s maximum wait of the rectangle panel, so a late start would show too.
        rig.Host.RunFor(12f);
        Assert.False(cycle.isActive);
        Assert.Equal(0, list.ItemCount);
    }

    [Fact]
    public void TappingAnApp_OpensItsStorePage_AndTheGamesOwnAppIsNeverShown()
    {
        using var rig = new PromoRig();
        // App 1 gets this game's own id, so of three apps two remain. The descriptor must be on
        // the server before ListPage, which activates the handler as its last step.
        rig.Server.Set("/desc.json", rig.Descriptor(1, 3, i => i == 1 ? GameInfo.Identity.Identifier : $"com.maker.app{i}"));
        var (_, list, _) = rig.ListPage();
        // The download runs over a real socket, so the limit is in wall-clock time and not in game
        // time.
        rig.Host.RunUntilWallClock(() => list.ItemCount == 2, "the page shows the two other apps", TimeSpan.FromSeconds(20));
        foreach (var b in list.GetComponentsInChildren<Engine.UI.Button>()) b.Press();
        Assert.Equal(["market://details?id=com.maker.app0", "market://details?id=com.maker.app2"], rig.Host.Engine.Application.OpenedLinks);
    }
}
