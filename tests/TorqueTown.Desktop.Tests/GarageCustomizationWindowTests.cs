/*
 * Takes the car through the garage's rims, paint and decal pages, then back out to town, with a
 * screenshot at each stage. The decal is judged by counting flame-coloured pixels: first bare
 * against tried on, then tried on against applied, then on the car in the world. Each count rests
 * on the stage before it, so the order of the menu calls matters.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Garage;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>The rims, paint and decal pages in the real window, and a painted decal on the car in the hall and out in town.</summary>
[Collection("Window")]
public sealed class GarageCustomizationWindowTests(WindowFixture fixture)
{
    /// <summary>Flame-coloured pixels (warm orange to yellow, lit or in shade) in the car's part of the view; the hatchback is blue.</summary>
    private static int Fiery(ScreenImage shot, int x0 = 340, int y0 = 200, int x1 = 1020, int y1 = 500)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var p = shot.Pixel(x, y);
                // Orange such as (1, 0.5, 0.1) passes with differences of 0.9 and 0.4. Pure red
                // fails on the second test, as its green is no higher than its blue, and so do
                // greys and blues.
                if (p.R - p.B > 0.3f && p.G - p.B > 0.05f) n++;
            }
        return n;
    }

    [SkippableFact]
    public void Rims_paint_and_a_decal_show_on_the_car_and_the_decal_drives_out_with_it()
    {
        var (host, system) = fixture.BeginInOpenWorld();
        using var _ = host;
        var zone = GameManager.instance!.Garage!;
        zone.EnterThroughFade();
        host.RunUntil(() => zone.IsInGarage, "the garage comes up", 5f);
        // The garage is already up while the fade still covers it, so pixels mean nothing until
        // the fade image is inactive.
        host.RunUntil(() => !UIManager.instance!.fadeImage!.GameObject.ActiveSelf, "the fade clears", 10f);
        var menu = MenuManager.Instance!;

        menu.RimsSelect();
        menu.PickRim(3);
        host.Step(20);
        fixture.Shoot(host, system, "garage-rims");
        menu.PaintSelect();
        // Looked up by name so that the order of the paints doesn't matter; FindIndex gives -1 if
        // the name is gone.
        menu.PickPaint(menu.paints.FindIndex(p => p.name == "Racing Red"));
        host.Step(20);
        fixture.Shoot(host, system, "garage-paint");

        menu.DecalSelect();
        host.Step(20);
        var bare = fixture.Shoot(host, system, "garage-decals");
        menu.decalManager!.selectDecal(1);
        host.Step(5);
        var trial = fixture.Shoot(host, system, "garage-decal-trial");
        int before = Fiery(bare), tried = Fiery(trial);
        // Compared with the bare car, so warm pixels that belong to the hall cancel out.
        Assert.True(tried > before + 1500, $"the flames tried on show on the car ({before} fiery pixels before, {tried} after)");
        menu.decalManager.applyDecal();
        host.Step(5);
        var painted = fixture.Shoot(host, system, "garage-decal-painted");
        int kept = Fiery(painted);
        // Allows a fifth either way: with 2000 pixels tried, 1601 to 2399 painted will pass.
        Assert.True(Math.Abs(kept - tried) < tried / 5, $"the painted flames look as they did when tried on ({tried} fiery pixels tried, {kept} painted)");

        menu.Play();
        host.RunUntil(() => !zone.IsInGarage && zone.Gameplay!.ActiveSelf, "the world comes back", 5f);
        host.RunUntil(() => !UIManager.instance!.fadeImage!.GameObject.ActiveSelf, "the fade clears over the world", 10f);
        // The cinematic camera circles the car: the best of a few views shows a flank.
        Platform.Vehicle.VehicleRegistry.ActivePlayerCamera!.SetCameraMode(Platform.Vehicle.VehicleCamera.Cinematic);
        int best = 0;
        // Looks at up to ten views, 0.6 seconds apart, and stops early once one shows 800 fiery
        // pixels.
        for (int i = 0; i < 10 && best < 800; i++)
        {
            host.RunFor(0.6f);
            best = Math.Max(best, Fiery(fixture.Shoot(host, system, "world-car-with-decal"), 300, 260, 980, 520));
        }
        Assert.True(best >= 800, $"the flames drive out of the garage on the car (at best {best} fiery pixels)");
    }
}
