using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using Xunit;
using EColor = TorqueTown.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>
/// The sun's shadows and the quality levels that switch them, seen in the real window: a grey
/// ground in full sun with a floating box and a box standing on it, drawn at each level.
/// </summary>
[Collection("Window")]
public sealed class ShadowWindowTests(WindowFixture fixture)
{
    private const int Low = 0, Medium = 1, High = 2;

    private sealed record Yard(Camera Camera, Vector3 LightDirection, MeshRenderer Ground, GameObject Floating, GameObject Standing);

    /// <summary>A level yard seen from above at a slant, the sun high and behind the boxes, so their shadows fall towards the camera.</summary>
    private static Yard BuildYard()
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathEx.Euler(55f, 150f, 0f);
        sun.Color = EColor.White;
        RenderSettings.Fog = false;
        RenderSettings.AmbientLight = new EColor(0.3f, 0.3f, 0.3f);
        var lit = new Material("Lit");
        var ground = Primitives.CreateObject("Ground", Primitives.Plane(80f, 80f, 8, new EColor(0.7f, 0.7f, 0.7f)), lit, isStatic: true);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        var floating = Primitives.CreateObject("Floating box", Primitives.Cube(2f, new EColor(0.8f, 0.3f, 0.2f)), lit);
        floating.Transform.Position = new Vector3(-4f, 3f, 2f);
        var standing = Primitives.CreateObject("Standing box", Primitives.Box(new Vector3(2f, 2f, 2f), new EColor(0.2f, 0.4f, 0.8f)), lit, isStatic: true);
        standing.Transform.Position = new Vector3(5f, 1f, 0f);
        var cam = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 14f, -16f);
        cam.Transform.LookAt(new Vector3(0f, 0f, 2f));
        return new Yard(cam, sun.Transform.Forward, ground.GetComponent<MeshRenderer>()!, floating, standing);
    }

    private (EngineHost Host, DesktopSystem System, Yard Yard) Start()
    {
        var (host, system) = fixture.BeginAtReferenceSize();
        return (host, system, BuildYard());
    }

    private ScreenImage ShootAt(EngineHost host, DesktopSystem system, int level, string name)
    {
        host.Engine.Application.SetQualityLevel(level);
        host.Step(3);
        return fixture.Shoot(host, system, name);
    }

    /// <summary>Where a point of the ground shows on the screen.</summary>
    private static (int X, int Y) Screen(Camera cam, Vector3 world)
    {
        var s = cam.WorldToScreenPoint(world);
        return ((int)s.X, (int)s.Y);
    }

    /// <summary>The ground point the sun's ray through a point meets.</summary>
    private static Vector3 OnGround(Vector3 p, Vector3 light) => p - light * (p.Y / light.Y);

    private static float Brightness(ScreenImage shot, (int X, int Y) p)
    {
        var c = shot.PixelFromBottom(p.X, p.Y);
        return (c.R + c.G + c.B) / 3f;
    }

    [SkippableFact]
    public void A_box_throws_its_shadow_on_the_ground_from_its_foot_and_lit_faces_stay_clean()
    {
        var (host, system, yard) = Start();
        using var _ = host;
        var cam = yard.Camera;
        var light = yard.LightDirection;
        var floatingShadow = Screen(cam, OnGround(yard.Floating.Transform.Position, light));
        // Just beside the standing box's foot on the side away from the sun: shadowed at once, no gap of light.
        var away = Vector3.Normalize(new Vector3(light.X, 0f, light.Z));
        var foot = yard.Standing.Transform.Position + new Vector3(0f, -1f, 0f);
        var besideFoot = Screen(cam, foot + away * 1.35f);
        var openGround = Screen(cam, new Vector3(-6f, 0f, -8f));
        var boxTop = Screen(cam, yard.Standing.Transform.Position + new Vector3(0f, 1f, 0f));

        var plain = ShootAt(host, system, Low, "shadows-low");
        Assert.False(system.ShadowsDrawn, "Low draws no shadows");
        var shaded = ShootAt(host, system, Medium, "shadows-medium");
        Assert.True(system.ShadowsDrawn, "Medium draws the sun's shadows");
        Assert.True(system.ShadowCasters >= 2, $"{system.ShadowCasters} casters drawn into the shadow map");

        float ratio = Brightness(shaded, floatingShadow) / Brightness(plain, floatingShadow);
        Assert.True(ratio < 0.7f, $"the ground under the floating box keeps {ratio:P0} of its light");
        float foot1 = Brightness(shaded, besideFoot) / Brightness(plain, besideFoot);
        Assert.True(foot1 < 0.7f, $"the ground at the standing box's foot keeps {foot1:P0} of its light (shadow lifted off its caster)");
        // Full sun stays as bright as without shadows: no speckled self-shadowing on the ground or the box top.
        Assert.InRange(Brightness(shaded, openGround) / Brightness(plain, openGround), 0.96f, 1.04f);
        Assert.InRange(Brightness(shaded, boxTop) / Brightness(plain, boxTop), 0.96f, 1.04f);
    }

    [SkippableFact]
    public void A_caster_that_moves_takes_its_shadow_along_and_one_that_casts_none_leaves_the_ground_lit()
    {
        var (host, system, yard) = Start();
        using var _ = host;
        var light = yard.LightDirection;
        var before = Screen(yard.Camera, OnGround(yard.Floating.Transform.Position, light));
        var first = ShootAt(host, system, Medium, "shadow-before-move");
        yard.Floating.Transform.Position += new Vector3(0f, 0f, 6f);
        var after = Screen(yard.Camera, OnGround(yard.Floating.Transform.Position, light));
        var moved = ShootAt(host, system, Medium, "shadow-after-move");
        Assert.True(Brightness(moved, before) > Brightness(first, before) * 1.3f, "the old shadow went with the box");
        Assert.True(Brightness(moved, after) < Brightness(first, after) * 0.75f, "the shadow arrived where the box is now");

        yard.Floating.GetComponent<MeshRenderer>()!.CastShadows = false;
        var none = ShootAt(host, system, Medium, "shadow-not-cast");
        Assert.True(Brightness(none, after) > Brightness(moved, after) * 1.3f, "a renderer that casts no shadow darkens nothing");
    }

    [SkippableFact]
    public void High_smooths_edges_with_multisampling_and_Low_and_Medium_do_not()
    {
        var (host, system, yard) = Start();
        using var _ = host;
        // A dark slanted box edge over the bright ground: count pixels that are neither. The ground
        // takes no shadow here, so soft shadow edges do not count as smoothed ones.
        yard.Standing.Transform.Rotation = MathEx.Euler(0f, 27f, 0f);
        yard.Ground.ReceiveShadows = false;
        int Blended(ScreenImage shot)
        {
            var centre = Screen(yard.Camera, yard.Standing.Transform.Position);
            int count = 0;
            for (int y = centre.Y - 60; y < centre.Y + 60; y++)
                for (int x = centre.X - 90; x < centre.X + 90; x++)
                {
                    var a = shot.PixelFromBottom(x, y);
                    var b = shot.PixelFromBottom(x + 1, y);
                    var c = shot.PixelFromBottom(x + 2, y);
                    // A pixel between two neighbours that differ a lot, and unlike both: an edge blend.
                    float ab = Diff(a, b), bc = Diff(b, c), ac = Diff(a, c);
                    if (ac > 0.3f && ab > 0.08f && bc > 0.08f) count++;
                }
            return count;
        }

        var low = ShootAt(host, system, Low, "msaa-low");
        Assert.Equal(0, system.MultisampleSamples);
        ShootAt(host, system, Medium, "msaa-medium");
        Assert.Equal(0, system.MultisampleSamples);
        var high = ShootAt(host, system, High, "msaa-high");
        Skip.If(system.MultisampleSamples == 0, "this GL offers no multisampled render buffers");
        Assert.True(system.MultisampleSamples >= 2);
        int lowBlends = Blended(low), highBlends = Blended(high);
        Assert.True(highBlends > lowBlends * 3 + 20, $"edge blends: {lowBlends} at Low, {highBlends} at High");

        // Back to Low: the buffer goes and the screen is drawn directly again.
        ShootAt(host, system, Low, "msaa-low-again");
        Assert.Equal(0, system.MultisampleSamples);
        Assert.False(system.ShadowsDrawn);
    }

    private static float Diff(EColor a, EColor b) => (MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B)) / 3f;
}
