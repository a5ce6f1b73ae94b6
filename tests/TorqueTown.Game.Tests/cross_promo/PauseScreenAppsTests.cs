/*
 * Builds the real pause menu with its promo parts from the shipped settings and checks them with
 * and without a connection. Control runs from Build, through some frames for the handlers to load,
 * to opening the pause menu; only then are the panels' slots and the more-apps button examined.
 * The two tests mirror each other: the single-app panels fill up only online, while the list page
 * fills up in both.
 */
using TorqueTown.CrossPromo;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Desktop;
using TorqueTown.Scenes.MoreApps;
using Xunit;

namespace TorqueTown.Game.Tests.CrossPromo;

/// <summary>The pause screen's apps as the game builds them, on the shipped list.</summary>
public class PauseScreenAppsTests
{
    /// <summary>
    /// The pause menu comes first because the promo parts are built onto it.
    /// </summary>
    private static (PauseMenu pause, MoreAppsUi.Parts parts) Build(PromoRig rig)
    {
        var pause = PauseMenu.Build();
        var parts = MoreAppsUi.Build(pause, MoreAppsSettings.Load(rig.Host.Engine.ContentFolder));
        return (pause, parts);
    }

    private static MoreAppsListView Slot(MoreAppsUi.Parts parts, GameObject panel) => panel.Transform.Find("Slot")!.GetComponent<MoreAppsListView>()!;

    [Fact]
    public void Online_EachSingleAppPanelShowsAShippedApp_AndMoreGamesOpensTheList()
    {
        using var rig = new PromoRig();
        var (pause, parts) = Build(rig);
        // Waiting for both handlers before the menu opens keeps download time out of the 0.5 s
        // allowed to the panels below.
        rig.Host.RunUntil(() => parts.Native.CPDownloadedCopy.Count > 0 && parts.Rectangle.CPDownloadedCopy.Count > 0,
            "both single-app handlers have an icon of the shipped list", 10f);
        pause.Open();
        var native = Slot(parts, parts.NativeCycle.GameObject);
        var rect = Slot(parts, parts.RectangleCycle.GameObject);
        rig.Host.RunUntil(() => native.ItemCount == 1 && rect.ItemCount == 1, "each panel shows one app at once", 0.5f);
        rig.Host.Step(); // the card is drawn from the frame's end
        Assert.True(parts.NativeCycle.GetComponent<Image>()!.Enabled);
        Assert.True(parts.RectangleCycle.GetComponent<Image>()!.Enabled);

        // The button stays hidden until the page has apps, so its visibility is the sign that the
        // list can be opened.
        rig.Host.RunUntil(() => parts.MoreAppsButton.GameObject.ActiveInHierarchy, "the list page has the shipped apps and shows its button", 5f);
        Assert.True(parts.MoreAppsButton.Press());
        Assert.True(parts.Page.ActiveSelf);
        Assert.True(parts.Page.GetComponentInChildren<MoreAppsListView>()!.ItemCount >= 3);
    }

    [Fact]
    public void OfflineOnAFirstStart_TheSingleAppPanelsDrawNoEmptyCard_AndTheListStillComesFromTheShippedFile()
    {
        using var rig = new PromoRig(online: false);
        var (pause, parts) = Build(rig);
        rig.Host.RunFor(1f);
        pause.Open();
        // Twice the 0.5 s that the online test allows, so an empty slot here is not just a panel
        // that had too little time.
        rig.Host.RunFor(1f);
        foreach (var panel in new[] { parts.NativeCycle.GameObject, parts.RectangleCycle.GameObject })
        {
            Assert.Equal(0, Slot(parts, panel).ItemCount);
            // The panel objects still exist, so it is the card image and the tag text that must be
            // switched off for nothing to be drawn.
            Assert.False(panel.GetComponent<Image>()!.Enabled);
            Assert.False(panel.Transform.Find("Tag")!.GetComponent<Text>()!.Enabled);
        }
        // The list page reads the shipped file, which needs no connection.
        rig.Host.RunUntil(() => parts.MoreAppsButton.GameObject.ActiveInHierarchy, "the list page has the shipped apps and shows its button", 5f);
    }
}
