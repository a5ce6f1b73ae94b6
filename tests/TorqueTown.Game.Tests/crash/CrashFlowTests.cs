/*
 * Follows the crash scene from one build to the next and checks which layout is stored, shown and
 * loaded each time. A test puts a layout number into the preferences through the scene's before
 * callback, triggers one way out, then steps the host until a new game manager or the open world
 * is there. Layout numbers run from 0 to 8, and going on from 8 wraps to 0. The stored
 * CurrentLevel value carries the choice across the reload.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Platform.Ads;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash scene's layouts and its ways on: skipping for a video, the next layout, a restart, a fall into the gap, and home.</summary>
public sealed class CrashFlowTests
{
    /// <summary>
    /// A rebuilt crash scene has the same name as the last, so a reload is recognised by a
    /// different manager object. The car must exist and the loader be idle too, before a test reads
    /// the new scene. Callers must keep the old manager from before the action that reloads.
    /// </summary>
    private static bool Loaded(CrashScene s, C_GameManager old) =>
        C_GameManager.instance is { } g && !ReferenceEquals(g, old) && g.playerVehicle is not null && !TorqueTown.Platform.SceneLoader.Get().IsLoading;

    [Fact]
    public void The_nine_layouts_are_built_only_the_stored_one_is_shown_and_each_is_its_own()
    {
        using var s = new CrashScene(before: () => CrashScene.StoreLayout(4));
        var levels = s.Levels;
        Assert.Equal(9, levels.TotalLevel);
        Assert.Equal(4, levels.currentLevel);
        for (int i = 0; i < 9; i++) Assert.Equal(i == 4, levels.Levels[i]!.ActiveSelf);
        // The label counts from 1 while the stored number counts from 0, so layout 4 reads as
        // level 5.
        Assert.Equal("LEVEL 5 / 9   THE LOOP", s.Game.mainMenu!.GetComponent<CrashShopView>()!.layoutName!.Value);
        // Every layout stands its own props: no two have the same kinds in the same numbers.
        var looks = levels.Levels.Select(l => string.Join(",",
            l!.GetComponentsInChildren<C_Obstable>(true).GroupBy(o => o.obstacleName).OrderBy(g => g.Key).Select(g => g.Key + g.Count())
              .Concat([l.GetComponentsInChildren<C_Fragments>(true).Count + "f", l.GetComponentsInChildren<levelFail>(true).Count + "gap"]))).ToList();
        Assert.Equal(9, looks.Distinct().Count());
        Assert.All(levels.Levels, l => Assert.Single(l!.GetComponentsInChildren<C_Finisher>(true)));
        Assert.Contains(levels.Levels, l => l!.GetComponentsInChildren<levelFail>(true).Count > 0);
        Assert.Contains(levels.Levels, l => l!.GetComponentsInChildren<C_Fragments>(true).Count > 0);
    }

    [Fact]
    public void Skipping_on_the_last_layout_after_the_video_stores_layout_0_and_builds_the_scene_again()
    {
        using var s = new CrashScene(ads: true, before: () => CrashScene.StoreLayout(8));
        var old = s.Game;
        Assert.Equal(8, s.Levels.currentLevel);
        old.Skip();
        s.Host.RunUntil(() => s.Rig!.Network.Showing is not null, "the skip's rewarded video comes up", 5f);
        // Layout 8 must still be stored while the video is up: the skip is earned by the video,
        // not by the press.
        Assert.Equal(8, PlayerPrefs.GetInt("CurrentLevel"));
        s.Host.RunUntil(() => s.Rig!.Network.Showing is { CanClose: true }, "the video may be closed", 20f);
        s.Rig!.Network.CloseShowing();
        s.Host.RunUntil(() => PlayerPrefs.GetInt("CurrentLevel") == 0, "the skip is paid", 5f);
        s.Host.RunUntil(() => Loaded(s, old), "the crash scene is built again", 15f);
        Assert.Equal(0, s.Levels.currentLevel);
        Assert.True(s.Levels.Levels[0]!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, 4)]
    [InlineData(8, 0)]
    public void The_next_level_after_a_win_goes_on_to_the_next_layout_with_no_video(int layout, int next)
    {
        using var s = new CrashScene(ads: true, before: () => CrashScene.StoreLayout(layout));
        var old = s.Game;
        // Set by hand in place of a drive to the finish. It has to come before FinishGame, which
        // decides from it whether the next button is offered.
        old.gameCompleted = true;
        old.FinishGame();
        old.nextSceneButton!.Press();
        s.Host.RunUntil(() => Loaded(s, old), "the next layout is built", 15f);
        Assert.Equal(next, s.Levels.currentLevel);
        Assert.Equal(next, PlayerPrefs.GetInt("CurrentLevel"));
        // Adverts are enabled in this scene, so nothing showing means the win path asked for no
        // video.
        Assert.Null(s.Rig!.Network.Showing);
    }

    [Fact]
    public void The_layout_manager_s_next_level_on_layout_8_stores_0_and_goes_home()
    {
        using var s = new CrashScene(before: () => CrashScene.StoreLayout(8));
        // Called on the layout manager itself, this leads to the open world, unlike the finish
        // screen's button, which builds the crash scene again.
        s.Levels.NextLevel();
        Assert.Equal(0, PlayerPrefs.GetInt("CurrentLevel"));
        s.Host.RunUntil(() => SceneManager.GetActiveScene().Name == "Gameplay", "the open world loads", 20f);
    }

    [Fact]
    public void Restart_builds_the_same_layout_again_and_exit_goes_home_remembering_it()
    {
        using var s = new CrashScene(before: () => CrashScene.StoreLayout(2));
        var old = s.Game;
        old.StartGame();
        // Finished without completing the level, so the finish screen offers the restart.
        old.FinishGame();
        old.restartSceneButton!.Press();
        s.Host.RunUntil(() => Loaded(s, old), "the scene is built again", 15f);
        Assert.Equal(2, s.Levels.currentLevel);
        Assert.True(s.Game.mainMenu!.ActiveSelf);
        Assert.False(s.Game.gameStarted);

        // Only the value in memory changes here. The stored layout was 2, so reading 6 afterwards
        // shows that Exit wrote it.
        s.Levels.currentLevel = 6;
        s.Game.Exit();
        Assert.Equal(6, PlayerPrefs.GetInt("CurrentLevel"));
        s.Host.RunUntil(() => SceneManager.GetActiveScene().Name == "Gameplay", "the open world loads", 20f);
    }

    [Fact]
    public void A_car_that_falls_into_the_gap_starts_the_crash_scene_again_without_pay()
    {
        using var s = new CrashScene(before: () =>
        {
            CrashScene.StoreLayout(5);
            PlayerPrefs.SetInt("Currency", 300);
        });
        var old = s.Game;
        var fail = s.Layout.GetComponentInChildren<levelFail>()!;
        s.RunToLaunch();
        var car = s.Car;
        // With the boost spent, nothing pushes the car sideways off its drop into the gap.
        car.boostTime = 0f;
        var to = fail.Transform.Position + new Vector3(0f, 6f, 0f) - car.rigid!.Position;
        // The same offset goes to every body of the car, so its parts keep their places relative
        // to each other. Clearing the velocities makes it fall straight down from 6 m above the
        // gap's trigger.
        foreach (var b in car.GetComponentsInChildren<Rigidbody>(true)) { b.Position += to; b.Velocity = Vector3.Zero; }
        s.Host.RunUntil(() => Loaded(s, old), "the fall starts the scene again", 10f);
        Assert.Equal(5, s.Levels.currentLevel);
        Assert.Equal(300, PlayerPrefs.GetInt("Currency"));
    }
}
