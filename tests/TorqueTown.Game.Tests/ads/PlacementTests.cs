using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Platform.Ads;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Ads;

public class PlacementTests
{
    [Fact]
    public void LoadingText_ShowsEachTextThreeSeconds_AndKeepsTheLast()
    {
        using var host = new EngineHost();
        var canvas = UiFactory.Canvas();
        var label = UiFactory.Label(canvas.Transform, "t", "");
        var go = new GameObject("loading");
        go.SetActive(false);
        var lt = go.AddComponent<LoadingText>();
        lt.text = label;
        lt.loadingStrings = ["a", "b", "c", "d", "e"];
        go.SetActive(true);
        Assert.Equal("a", label.Value);
        var seen = new List<(float t, string v)>();
        for (int i = 0; i < 60 * 16; i++)
        {
            host.Step(1);
            if (seen.Count == 0 || seen[^1].v != label.Value) seen.Add((Time.GameTime, label.Value));
        }
        Assert.Equal(["a", "b", "c", "d", "e"], seen.Select(s => s.v));
        Assert.Equal(3f, seen[1].t, 1);
        Assert.Equal(12f, seen[4].t, 1);
    }

    [Fact]
    public void InterstitialPanel_AsksEveryTimeItOpens()
    {
        using var rig = new AdRig();
        rig.RunUntilLoaded();
        var panel = new GameObject("panel");
        panel.SetActive(false);
        panel.AddComponent<ShowInterOnEnable>();
        int asked = 0;
        rig.Host.Engine.Logger.Written += e => { if (e.Text == "Showing...") asked++; };
        panel.SetActive(true);
        rig.Host.RunFor(2.1f);
        rig.Network.CloseShowing(); // the next interstitial loads on dismissal
        panel.SetActive(false);
        rig.Host.RunFor(1f);
        panel.SetActive(true);
        Assert.Equal(2, asked);
        Assert.Equal(AdFormat.Interstitial, rig.Network.Showing?.Format);
    }

    [Fact]
    public void RectanglePanel_ClosedInAGameplayScene_HidesTheRectangleAndShowsTheGameplayBanner()
    {
        using var rig = new AdRig();
        var e = rig.Host.Engine;
        e.Scenes.Register("Start", _ => null);
        e.Scenes.Register("Menu", _ => null);
        e.Scenes.Register("Gameplay", _ => null);
        SceneManager.LoadScene("Gameplay");
        rig.RunUntilLoaded();
        rig.Ads.maxBigBannerPriorty = true;
        rig.Ads.GPmaxTopBannerPriorty = true;
        var panel = new GameObject("panel");
        panel.SetActive(false);
        panel.AddComponent<TorqueTown.Ads.ShowMRec>();
        panel.SetActive(true);
        rig.Host.Step(1);
        Assert.True(rig.Network.IsViewShowing(AdsIDS.MaxMRecAdId));
        panel.SetActive(false);
        rig.Host.RunFor(1.1f);
        Assert.False(rig.Network.IsViewShowing(AdsIDS.MaxMRecAdId));
        Assert.True(rig.Network.IsViewShowing(AdsIDS.MaxBannerAdId));
    }

    [Fact]
    public void StartScene_MovesOnToTheWorldAfterThreeSeconds_BehindALoadingScreenWhoseBarMoves()
    {
        using var host = new EngineHost();
        MaxAdManager.ResetRewardedSubscribers();
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(0);
        host.Step(1);
        Assert.Equal(StartScene.Name, SceneManager.GetActiveScene().Name);
        Assert.NotNull(MaxAdManager.Instance);
        Assert.Equal(StartScene.LoadingTexts[0], GameObject.Find("LoadingText")!.GetComponent<Text>()!.Value);

        host.RunFor(2.9f);
        Assert.Equal(StartScene.Name, SceneManager.GetActiveScene().Name);
        var fills = new List<float>();
        host.RunUntil(() =>
        {
            if (SceneLoader.Instance is { IsLoading: true } l) fills.Add(l.ProgressBar.FillAmount);
            return SceneManager.GetActiveScene().Name == GameplayScene.Name && SceneLoader.Instance is { IsLoading: false };
        }, "the loading screen has brought up the open world", 10f);
        Assert.True(fills.Distinct().Count() >= 3, $"the bar showed {string.Join(", ", fills.Distinct())}");
        Assert.False(SceneLoader.Instance!.Screen.ActiveSelf);
        Assert.NotNull(MaxAdManager.Instance); // kept across the load
        Assert.NotNull(GameObject.Find("World"));
    }

    [Fact]
    public void AdvertTestScene_ButtonsReachTheAdManager_AndMoveToTheBannerSceneAndBack()
    {
        using var host = new EngineHost();
        MaxAdManager.ResetRewardedSubscribers();
        BuildList.Register(host.Engine);
        Assert.Equal(1, host.Engine.Scenes.GetBuildIndex(AdsTestingScene.Name));
        SceneManager.LoadScene(AdsTestingScene.Name);
        host.Step(1);
        Button B(string name) => GameObject.Find("AdsTestingCanvas/" + name)!.GetComponent<Button>()!;
        B("Log switches").Press();
        Assert.True(host.Engine.Logger.Contains("max gamePlayMaxPriorty True", LogLevel.Error));
        B("Gameplay test scene").Press();
        host.Step(2);
        Assert.Equal(AdsTestingScene.GameplayTestName, SceneManager.GetActiveScene().Name);
        GameObject.Find("GpSceneCanvas/Back")!.GetComponent<Button>()!.Press();
        host.Step(2);
        Assert.Equal(AdsTestingScene.Name, SceneManager.GetActiveScene().Name);
    }
}
