using TorqueTown.Platform.Ads;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>The game waits under a full-screen advert, as it would on a phone: offer clocks hold still.</summary>
public class AdCoverTests
{
    [Fact]
    public void RandomOfferCountdown_HoldsWhileAnAdvertCoversTheGame()
    {
        using var w = new MissionWorld(ads: true);
        w.Popup.intervalOfPopup = 30f;
        w.Popup.resetTimer();
        w.Rig!.Ads.ShowRewardedAd();
        Assert.NotNull(w.Rig.Network.Showing);
        w.Host.RunFor(5f);
        Assert.Equal(30f, w.Popup.tempTime);
        w.Rig.Network.CloseShowing();
        w.Host.RunFor(3.05f);
        Assert.Equal(27f, w.Popup.tempTime);
    }

    [Fact]
    public void OfferCountdown_HoldsUnderAnAdvert_SoTheMissionDoesNotStartBehindIt()
    {
        using var w = new MissionWorld(ads: true);
        var level = w.Levels.jumpLevels[0];
        w.MakeCurrent(level);
        w.PutInside(level.mission!);
        w.Host.Step(3);
        Assert.True(w.Ui.popUpPanel!.ActiveSelf);
        w.Rig!.Ads.ShowRewardedAd();
        w.Host.RunFor(12f); // longer than the offer's ten seconds, all under the advert
        Assert.Null(w.Game.currentLevel);
        Assert.True(w.Ui.popUpPanel.ActiveSelf);
        w.Rig.Network.CloseShowing();
        w.Host.RunFor(11f);
        Assert.Same(level, w.Game.currentLevel);
    }
}
