using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Garage;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>The garage drawn in the real window: each page, the purchase prompt, and the world at two quality levels.</summary>
[Collection("Window")]
public sealed class GarageWindowTests(WindowFixture fixture)
{
    private (EngineHost Host, DesktopSystem System) OpenWorld()
    {
        var (host, system) = fixture.Begin();
        fixture.Window!.Resize(1280, 720);
        host.RunUntil(() => Rl.GetScreenWidth() == 1280 && Rl.GetScreenHeight() == 720, "the window takes the size 1280x720", 1f);
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        return (host, system);
    }

    [SkippableFact]
    public void Every_garage_page_and_the_prompt_are_drawn()
    {
        var (host, system) = OpenWorld();
        using var _ = host;
        var zone = GameManager.instance!.Garage!;
        zone.EnterThroughFade();
        host.RunUntil(() => zone.IsInGarage, "the garage comes up", 5f);
        host.RunUntil(() => !UIManager.instance!.fadeImage!.GameObject.ActiveSelf, "the fade clears", 10f);
        var menu = MenuManager.Instance!;
        host.Step(30);
        fixture.Shoot(host, system, "garage-cars");
        menu.NextArrow(); menu.NextArrow();
        host.Step(40);
        fixture.Shoot(host, system, "garage-locked-car");
        menu.Buy();
        host.Step(10);
        fixture.Shoot(host, system, "garage-prompt");
        menu.ClosePromptPanel();
        menu.TuningSelect();
        host.Step(10);
        fixture.Shoot(host, system, "garage-tuning");
        menu.Settings();
        host.Step(10);
        fixture.Shoot(host, system, "garage-settings");
        menu.Settings();
        menu.exit();
        host.Step(10);
        fixture.Shoot(host, system, "garage-exit");
    }
}
