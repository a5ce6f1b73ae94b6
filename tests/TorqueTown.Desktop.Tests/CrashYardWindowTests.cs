/*
 * Drives the player's car from the open world into the crash yard and on into the arena. The car
 * is parked short of the gate, where the invitation must still be hidden, then driven forward
 * until the panel opens. Accepting the invitation must load the crash scene and show its shop.
 * Yellow backs up the object checks by counting coloured pixels, first for the beam and then for
 * the panel's title.
 */
using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.UI;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using TorqueTown.Scenes.OpenWorld;
using TorqueTown.World;
using Xunit;

namespace TorqueTown.Desktop.Tests;

/// <summary>The way into the crash arena as a player finds it: driving through the crash yard's gate brings up the invitation, and LET'S CRASH opens the arena's shop.</summary>
[Collection("Window")]
public sealed class CrashYardWindowTests(WindowFixture fixture)
{
    /// <summary>Pixels of the yard's yellow (the beam, the invitation's title) in a screen rectangle.</summary>
    private static int Yellow(ScreenImage shot, UiRect r)
    {
        int n = 0;
        for (int y = (int)r.Y; y < (int)r.YMax; y += 2)
            for (int x = (int)r.X; x < (int)r.XMax; x += 2)
            {
                var c = shot.PixelFromBottom(x, y);
                // Strong red and green with little blue is yellow: (1, 0.85, 0.1) counts, while
                // white fails on blue and orange such as (1, 0.5, 0) fails on green.
                if (c.R > 0.8f && c.G > 0.65f && c.B < 0.35f) n++;
            }
        return n;
    }

    [SkippableFact]
    public void Driving_into_the_crash_yard_invites_the_player_and_accepting_opens_the_arena()
    {
        var (host, system) = fixture.BeginInOpenWorld(returningPlayer: true);
        using var _ = host;
        host.RunFor(1f);
        var car = VehicleRegistry.ActivePlayerVehicle!;
        var panel = UIManager.instance!.CrashModeCall!;
        var zone = EngineObject.FindObjectOfType<crashModetrigger>()!;
        var yard = WorldLayout.Load().CrashZone;

        // Parked on the way to the yard's gate in its south fence, facing it.
        float gateZ = yard.Center[1] - yard.Size[1] / 2f;
        // The layout's second coordinate is the world's Z, and the gate lies half the yard's depth
        // before its centre. With a centre at 100 and a depth of 40 the gate is at 80 and the car
        // starts at 58.
        var from = new Vector3(yard.Center[0], 40f, gateZ - 22f);
        // Casts down from a height of 40 to find the ground, ignoring triggers so that a trigger
        // volume cannot be taken for it.
        Assert.True(Physics.Raycast(from, -Vector3.UnitY, out var ground, 80f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore), "ground before the gate");
        PlayerCar.PlaceAt(car, ground.Point + new Vector3(0f, 0.4f, 0f), MathEx.Euler(0f, 0f, 0f));
        // Holds the car still, so the check that the panel is hidden is made before it can reach
        // the gate.
        car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 1f, 0f));
        host.RunFor(1.5f);
        var approach = fixture.Shoot(host, system, "crash-yard-approach");
        Assert.False(panel.ActiveSelf, "the invitation waits for the car to drive in");
        Assert.True(Yellow(approach, new UiRect(300f, 200f, 680f, 500f)) > 150, "the yard's yellow beam stands ahead");

        car.OverrideInputs(new VehicleInputs(0.55f, 0f, 0f, 0f, 0f));
        host.RunUntil(() => panel.ActiveSelf, "the invitation comes up as the car drives into the yard", 20f);
        // The panel must have opened between the gate and the yard's far side, not out on the
        // approach.
        Assert.InRange(car.Transform.Position.Z, gateZ, yard.Center[1] + yard.Size[1] / 2f);
        car.OverrideInputs(new VehicleInputs(0f, 1f, 0f, 1f, 0f));
        host.RunFor(0.6f);
        var invited = fixture.Shoot(host, system, "crash-yard-invitation");
        // The card's own screen rectangle limits the count to the panel, so the beam elsewhere in
        // the picture does not add to it.
        var card = panel.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(Yellow(invited, card) > 300, "the invitation's CRASH ARENA title is drawn");
        var accept = panel.GetComponentsInChildren<Button>().Single(b => b.Name == "Accept");

        // LET'S CRASH, with the real pointer where the machine has one to drive.
        if (XTest.Unavailable() is null) PointerClick.At(host, accept.RectTransform.ScreenRect.Center);
        else accept.Press();
        // The scene's name can change before its cars exist, so the wait also asks for a player
        // vehicle.
        host.RunUntil(() => SceneManager.GetActiveScene().Name == C_GameManager.CrashSceneName && C_GameManager.instance is { playerVehicle: not null },
            "the crash arena loads", 30f);
        host.RunUntil(() => C_GameManager.instance!.mainMenu!.ActiveInHierarchy, "the arena's shop shows", 5f);
        host.RunFor(1f);
        var shop = fixture.Shoot(host, system, "crash-yard-arena-shop");
        // The middle pixel lay in the open world before and must now show something else.
        Assert.NotEqual(shop.Pixel(640, 360), invited.Pixel(640, 360));
    }
}
