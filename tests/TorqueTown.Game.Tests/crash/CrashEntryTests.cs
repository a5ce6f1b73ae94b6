/*
 * Checks the way from the open world into the crash arena and back, by running a MissionWorld and
 * stepping its host by hand. One test drives the car into the yard's zone and times the
 * invitation. Others switch the invitation panel on directly and call its CrashModeManager's
 * accept or decline, so they need no driving. The last one plays a run and exits to compare the
 * coin balance on both sides of the scene change. Adverts are judged by the rig's network and by
 * the world's list of shown formats.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform;
using TorqueTown.Platform.Ads;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash arena's door in the open world: the yard's zone, the invitation and its advert rules, and the coins coming home.</summary>
public sealed class CrashEntryTests
{
    /// <summary>
    /// Looked up afresh at each use rather than kept, so it follows whichever world is loaded at
    /// that moment.
    /// </summary>
    private static crashModetrigger Zone => EngineObject.FindObjectOfType<crashModetrigger>()!;

    private static bool InCrashScene => SceneManager.GetActiveScene().Name == C_GameManager.CrashSceneName;

    [Fact]
    public void Driving_into_the_crash_yard_shows_the_invitation_for_three_seconds_and_the_yard_is_on_the_map()
    {
        using var w = new MissionWorld();
        var panel = w.Ui.CrashModeCall!;
        Assert.False(panel.ActiveSelf);
        // Marked like a mission: a beam over the zone and an icon on the minimap.
        Assert.NotNull(Zone.GetComponentInChildren<BeaconPulse>());
        var map = EngineObject.FindObjectOfType<NavigationHud>()!;
        var blip = map.Blips.Single(b => b.Place.IsChildOf(Zone.Transform));
        w.Host.Step();
        Assert.True(blip.Shown);
        // The zone stands inside the crash yard of the layout.
        var yard = TorqueTown.Scenes.OpenWorld.WorldLayout.Load().CrashZone;
        // Center and Size are two-element arrays: index 0 runs along world X and index 1 along
        // world Z. The size is a full width, hence the halves on either side.
        Assert.InRange(Zone.Transform.Position.X, yard.Center[0] - yard.Size[0] / 2f, yard.Center[0] + yard.Size[0] / 2f);
        Assert.InRange(Zone.Transform.Position.Z, yard.Center[1] - yard.Size[1] / 2f, yard.Center[1] + yard.Size[1] / 2f);

        // Driven in at speed: the world holds under the invitation, for three real seconds.
        w.PutInside(Zone);
        w.Car.Rigidbody.Velocity = w.Car.Transform.Forward * 15f;
        w.Host.RunUntil(() => panel.ActiveSelf, "the invitation comes up as the car drives in", 2f);
        // Real time is taken because the time scale drops to 0 under the invitation, so scaled
        // time cannot measure how long it stays.
        double shownAt = w.Host.Engine.Time.RealtimeSinceStartup;
        var heldAt = w.Car.Transform.Position;
        Assert.Equal(0f, Time.TimeScale);
        w.Host.RunFor(1.5f);
        // At 15 m/s a world still running would carry the car about 22 m in these 1.5 seconds, so
        // 5 cm separates held from moving.
        Assert.True(System.Numerics.Vector3.Distance(heldAt, w.Car.Transform.Position) < 0.05f, "the car rolled on under the invitation");
        w.Host.RunUntil(() => !panel.ActiveSelf, "the invitation goes again", 5f);
        Assert.InRange(w.Host.Engine.Time.RealtimeSinceStartup - shownAt, 2.9, 3.2);
        Assert.Equal(1f, Time.TimeScale);
        w.Host.RunFor(2f);
        Assert.False(panel.ActiveSelf, "staying in the zone does not bring it back");

        // During a mission the yard's beam and blip are put away, and driving in invites no one.
        var level = w.AllLevels.First(l => l.mode == Level.modes.Trial);
        w.Start(level);
        w.Host.Step(2);
        Assert.False(blip.Shown);
        // The true argument includes inactive objects in the search. The beam is expected to be
        // switched off here, and the assertion needs to find it to read its state.
        Assert.False(Zone.GetComponentInChildren<BeaconPulse>(true)!.GameObject.ActiveSelf);
        // The car is taken 40 m out and stepped there before going back in, so that this is a new
        // entry. Without it the panel could stay hidden merely because the car had never left the
        // zone.
        w.Put(Zone.Transform.Position + new Vector3(0f, 0f, 40f));
        w.Host.Step(3);
        w.PutInside(Zone);
        w.Host.RunFor(1f);
        Assert.False(panel.ActiveSelf);
    }

    public static TheoryData<bool, bool, bool> AcceptCases => new()
    {
        // ShowRewadedForMission, disableallads10, then: a rewarded video is shown before the crash arena loads
        { false, false, false },
        { true, true, false },
        { true, false, true },
    };

    [Theory]
    [MemberData(nameof(AcceptCases))]
    public void Accepting_goes_to_the_crash_arena_after_a_video_only_when_the_switch_asks_and_adverts_are_on(bool rewardedForMission, bool adsOff, bool video)
    {
        using var w = new MissionWorld(ads: true);
        // Both switches are set before the panel is activated, since the advert icon is read
        // straight after that with no step between.
        w.Rig!.Ads.ShowRewadedForMission = rewardedForMission;
        w.Rig.Ads.disableallads10 = adsOff;
        var panel = w.Ui.CrashModeCall!;
        panel.SetActive(true);
        // The icon follows the rewarded switch alone: in the second case it is shown although
        // adverts are off and no video will play.
        Assert.Equal(rewardedForMission, w.Ui.AdIcon1!.ActiveSelf);
        panel.GetComponent<CrashModeManager>()!.onAccept();
        if (video)
        {
            w.Host.RunUntil(() => w.Rig.Network.Showing is not null, "the rewarded video comes up", 5f);
            w.Host.RunFor(1f);
            Assert.False(InCrashScene, "the arena waits for the video");
            w.Host.RunUntil(() => w.Rig.Network.Showing is { CanClose: true }, "the video may be closed", 20f);
            w.Rig.Network.CloseShowing();
        }
        // Waits for the manager as well as the scene name, so the test does not end on a scene
        // that is active but not yet set up.
        w.Host.RunUntil(() => InCrashScene && C_GameManager.instance is not null, "the crash arena loads", 15f);
        // The count also covers the cases without a video: one shown unexpectedly on the way to
        // the arena would make it 1 instead of 0.
        Assert.Equal(video ? 1 : 0, w.Shown.Count(f => f == AdFormat.Rewarded));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Declining_closes_the_invitation_with_an_interstitial_after_the_loading_overlay_when_online(bool online, int interstitials)
    {
        using var w = new MissionWorld(ads: true);
        // Reachability is forced before declining, because the decline is what chooses between
        // overlay with advert and a plain close.
        w.Host.Engine.Application.ReachabilityOverride = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var panel = w.Ui.CrashModeCall!;
        panel.SetActive(true);
        panel.GetComponent<CrashModeManager>()!.onDecline();
        Assert.False(panel.ActiveSelf);
        var overlay = w.Game.LoadingAd!;
        if (online)
        {
            w.Host.Step();
            Assert.True(overlay.ActiveSelf, "the loading overlay stands first");
            double from = w.Host.Engine.Time.RealtimeSinceStartup;
            w.Host.RunUntil(() => !overlay.ActiveSelf, "the overlay lifts", 5f);
            // The overlay is expected to stand for about two real seconds. The range leaves room
            // for the size of a step.
            Assert.InRange(w.Host.Engine.Time.RealtimeSinceStartup - from, 1.9, 2.2);
        }
        // Both cases wait, so an offline count of 0 means that no advert came up in that time, not
        // that it was counted too early.
        w.Host.RunFor(3f);
        Assert.Equal(interstitials, w.Shown.Count(f => f == AdFormat.Interstitial));
        Assert.False(InCrashScene);
    }

    [Fact]
    public void Coins_earned_in_the_crash_arena_are_the_balance_the_open_world_shows_back_home()
    {
        using var w = new MissionWorld();
        int before = TorqueTown.Progress.PlayerData.currency;
        w.Ui.CrashModeCall!.SetActive(true);
        w.Ui.CrashModeCall.GetComponent<CrashModeManager>()!.onAccept();
        w.Host.RunUntil(() => C_GameManager.instance is { playerVehicle: not null }, "the crash arena loads", 15f);
        var game = C_GameManager.instance!;
        // The starting coins the world showed came along, though the world had never stored them.
        Assert.Equal(before.ToString(), game.cashText[0].Value);
        game.StartGame();
        C_InputManager.Instance!.gas!.OnPress(true);
        w.Host.RunUntil(() => game.finishMenu!.ActiveSelf, "the run ends", 60f);
        Assert.True(game.score > 0);
        // The whole score is paid in: with 500 coins before and a score of 120, the stored balance
        // must be 620.
        int after = before + game.score;
        Assert.Equal(after, PlayerPrefs.GetInt("Currency"));

        game.Exit();
        // The scene name alone is not enough: the interface must exist and the loader must be idle
        // before the labels are read.
        w.Host.RunUntil(() => SceneManager.GetActiveScene().Name == "Gameplay" && UIManager.instance is not null && !SceneLoader.Get().IsLoading,
            "the open world comes back", 20f);
        w.Host.Step(2);
        Assert.Equal(after, TorqueTown.Progress.PlayerData.currency);
        var shown = EngineObject.FindObjectsOfType<CurrencyLabel>().Select(c => c.label!.Value).ToList();
        // Needed because Assert.All passes on an empty list, so a world without any currency label
        // would otherwise succeed.
        Assert.NotEmpty(shown);
        Assert.All(shown, v => Assert.Equal(after.ToString(), v));
    }
}
