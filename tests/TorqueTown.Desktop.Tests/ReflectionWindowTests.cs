using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.Scenes;
using TorqueTown.World;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>The wet stretch of the circuit in the window: standing water that mirrors what stands in it.</summary>
[Collection("Window")]
public sealed class ReflectionWindowTests(WindowFixture fixture)
{
    [SkippableFact]
    public void The_wet_stretch_mirrors_a_post_standing_in_it()
    {
        var (host, system) = fixture.BeginInOpenWorld();
        using var _ = host;
        var race = GameManager.instance!.levelsManager!.racingLevels[0].Race!;
        var circuit = race.pathContainer!.GetComponent<WaypointCircuit>()!;
        var water = GameObject.Find("Wet Stretch")!.GetComponent<Reflection>()!;
        Assert.NotNull(water);
        float level = water.Transform.Position.Y;

        // A magenta post in the middle of the water, and a camera a little way back looking at its foot.
        var at = circuit.GetRoutePoint(70f);
        var foot = at.position with { Y = level };
        var post = Primitives.CreateObject("Post", Primitives.Box(new Vector3(1.2f, 6f, 1.2f)), new Material("Post") { Color = new Color(1f, 0f, 1f), Unlit = true });
        post.Transform.Position = foot + new Vector3(0f, 3f, 0f);
        var dir = Vector3.Normalize(at.direction with { Y = 0f });
        var camGo = new GameObject("Test Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.Depth = 50f;
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1000f;
        camGo.Transform.Position = foot - dir * 22f + new Vector3(0f, 2.2f, 0f);
        camGo.Transform.Rotation = MathEx.LookRotation(foot - camGo.Transform.Position, Vector3.UnitY);
        host.Step(4);
        var shot = fixture.Shoot(host, system, "replay-reflection");
        Assert.True(water.Rendered > 0, "the water drew no reflection");
        Assert.Equal(256, water.m_ReflectionTexture!.Width);

        // Below the post's foot only the mirror can show magenta: the water lies there, not the post.
        var mirroredMiddle = cam.WorldToScreenPoint(foot - new Vector3(0f, 1.5f, 0f));
        int x = (int)mirroredMiddle.X, y = (int)mirroredMiddle.Y;
        int hits = 0, seen = 0;
        for (int dy = -6; dy <= 6; dy += 2)
            for (int dx = -6; dx <= 6; dx += 2)
            {
                var c = shot.PixelFromBottom(x + dx, y + dy);
                seen++;
                if (c.R > 0.4f && c.B > 0.4f && c.G < 0.3f) hits++;
            }
        Assert.True(hits > seen / 2, $"the water below the post shows no mirrored post ({hits} of {seen} pixels magenta around {x},{y})");
        // Above the foot is the post itself; beside the reflection the water is dark.
        var beside = shot.PixelFromBottom(x + 120, y);
        Assert.False(beside.R > 0.4f && beside.B > 0.4f && beside.G < 0.3f, "the whole water is magenta");
    }
}
