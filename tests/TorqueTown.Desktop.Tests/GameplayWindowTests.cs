/*
 * Drives the player's car through the open world in the real window, then judges one screenshot by
 * its pixels. The fixture supplies the engine host and the desktop system; stepping the host
 * advances the game and draws it. The colour counts only tell a drawn scene from a blank or flat
 * one, so they don't depend on exact colours.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

[Collection("Window")]
public sealed class GameplayWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void OpenWorld_renders_300_frames_with_the_car_driving_and_the_interface_drawn()
    {
        var (host, system) = fixture.BeginInOpenWorld();
        using var _ = host;
        var car = VehicleRegistry.ActivePlayerVehicle;
        Assert.NotNull(car);
        var start = car!.Transform.Position;
        car.OverrideInputs(new VehicleInputs(0.8f, 0f, 0.1f, 0f, 0f));
        host.Step(300);
        Assert.True(System.Numerics.Vector3.Distance(start, car.Transform.Position) > 20f, "the car drove off");

        // The request is met by a later frame, so a step has to come before LastScreenshot is
        // read.
        system.RequestScreenshot();
        host.Step();
        var shot = system.LastScreenshot!;
        File.Copy(system.LastScreenshotPath!, Path.Combine(fixture.ShotFolder, "gameplay.png"), overwrite: true);

        // The world is drawn: many colours across the view.
        var colours = new HashSet<(byte, byte, byte)>();
        // Every ninth pixel each way gives 67 rows of 87, 5829 samples, clear of the panels at the
        // left edge.
        for (int y = 100; y < 700; y += 9)
            for (int x = 260; x < 1040; x += 9)
            {
                var c = shot.Pixel(x, y);
                colours.Add((c.R8, c.G8, c.B8));
            }
        Assert.True(colours.Count > 60, $"only {colours.Count} colours in the view");

        // The balance panel's coin icon is drawn at its place in the top-left corner.
        var coin = shot.Pixel(52, 50);
        // The low blue limit keeps a white or grey pixel from passing as orange.
        Assert.True(coin.R > 0.8f && coin.G > 0.45f && coin.B < 0.3f, $"expected the orange coin at the top left, saw {coin}");
        // The minimap shows the streets round the car: several colours in its square.
        var map = new HashSet<(byte, byte, byte)>();
        for (int y = 140; y < 330; y += 6)
            for (int x = 30; x < 220; x += 6)
            {
                var c = shot.Pixel(x, y);
                map.Add((c.R8, c.G8, c.B8));
            }
        Assert.True(map.Count > 8, $"only {map.Count} colours in the minimap");
    }
}
