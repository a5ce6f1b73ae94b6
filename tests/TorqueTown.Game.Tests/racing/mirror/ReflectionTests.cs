/*
 * Runs the planar mirror without a window and inspects what it leaves behind: its texture, its
 * hidden cameras and their matrices. Floor sets up a mirror and one viewer, and a test then
 * triggers a draw in one of two ways. NotifyWillRender goes through the render world, which also
 * decides whether the surface is in view, while OnWillRenderObject calls the mirror directly and
 * leaves only its own checks. The mirror makes its texture and a camera for each viewer on the
 * first draw and gives them up when it is disabled, so tests that look at these must draw first.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Game.Tests.Racing.Mirror;

/// <summary>The planar mirror's workings without a window: its texture, its hidden cameras, the mirrored view and the bent near plane.</summary>
public class ReflectionTests
{
    /// <summary>A mirror floor at height 1 and a camera above it looking across it, its reflection told the camera is about to draw.</summary>
    private static (EngineHost host, Reflection mirror, Camera cam) Floor(bool material = true)
    {
        var host = new EngineHost();
        var floor = Primitives.CreateObject("Floor", Primitives.Plane(20f, 20f), new Material("Polish"));
        floor.Transform.Position = new Vector3(0f, 1f, 0f);
        // Without a material the mirror has nowhere to put its texture; otherwise the slot is
        // emptied, so a texture found there later was set by the mirror.
        if (!material) floor.GetComponent<MeshRenderer>()!.SharedMaterial = null;
        else floor.GetComponent<MeshRenderer>()!.SharedMaterial!.SetTexture(Reflection.TextureName, null);
        var mirror = floor.AddComponent<Reflection>();
        var cam = new GameObject("Viewer").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 4f, -12f);
        cam.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, 1f, 0f) - cam.Transform.Position, Vector3.UnitY);
        // Lets the new components start before a test asks for a draw.
        host.Step();
        return (host, mirror, cam);
    }

    [Fact]
    public void TheMirrorsCamera_IsToldThePartOfTheScreenTheSurfaceCovers_OrTheWholeViewWhenItReachesBehindTheEye()
    {
        var (host, mirror, cam) = Floor();
        using var _h = host;
        // A 4 m pool beyond the point the camera looks at: a narrow band just over the middle of the screen.
        var pool = Bounds.FromMinMax(new Vector3(-2f, 0.9f, 4f), new Vector3(2f, 1.1f, 8f));
        var part = Reflection.ScreenPart(cam, pool)!.Value;
        // X and Y are the low edges and Z and W the high ones, as fractions of the screen, so 0.5
        // is the middle.
        Assert.True(part.X > 0.3f && part.Z < 0.7f && part.X < part.Z, $"across: {part}");
        Assert.True(part.Y > 0.5f && part.W < 0.65f && part.Y < part.W, $"up the screen: {part}");
        // One corner of the box is projected separately and must fall inside the rectangle, which
        // guards against bounds that are plausible but too tight.
        var corner = cam.WorldToViewportPoint(new Vector3(2f, 1.1f, 4f));
        Assert.InRange(corner.X, part.X, part.Z);
        Assert.InRange(corner.Y, part.Y, part.W);
        // The whole floor runs under the camera: no part of the screen can be left out.
        Assert.Null(Reflection.ScreenPart(cam, Bounds.FromMinMax(new Vector3(-10f, 0.9f, -20f), new Vector3(10f, 1.1f, 10f))));

        RenderWorld.Of(host.Engine).NotifyWillRender(cam);
        var mirrorCam = Assert.Single(mirror.m_ReflectionCameras).Value;
        // The same calculation on the renderer's own bounds must reach the mirror's camera,
        // including a null that stands for the whole view.
        Assert.Equal(Reflection.ScreenPart(cam, mirror.GetComponent<MeshRenderer>()!.Bounds), mirrorCam.NeededRect);
    }

    [Fact]
    public void ACameraAboutToDrawTheFloor_DrawsTheMirroredViewIntoTheFloorsTexture()
    {
        var (host, mirror, cam) = Floor();
        using var _h = host;
        RenderWorld.Of(host.Engine).NotifyWillRender(cam);
        Assert.Equal(1, mirror.Rendered);
        var texture = mirror.m_ReflectionTexture!;
        // The size at the default quality, which the quality test later raises to 1024.
        Assert.Equal((256, 256, 16), (texture.Width, texture.Height, texture.DepthBits));
        Assert.StartsWith("__MirrorReflection", texture.Name);
        Assert.Equal(1, texture.RenderedFrames);
        var mirrorCam = Assert.Single(mirror.m_ReflectionCameras).Value;
        Assert.False(mirrorCam.Enabled, "the mirror's camera is drawn by the mirror alone");
        Assert.StartsWith("Mirror Refl Camera id", mirrorCam.Name);
        Assert.Same(texture, mirror.GetComponent<MeshRenderer>()!.SharedMaterial!.GetTexture(Reflection.TextureName));
        Assert.Equal(cam.Aspect, mirrorCam.Aspect);
        // The transform is simply the viewer's; the mirroring lies in the view matrix, so the
        // checks below compare matrices and not poses.
        Assert.Equal(cam.Transform.Position, mirrorCam.Transform.Position);

        // The mirrored view sees a point above the floor where the viewer sees its mirror image
        // below it (the mirror lies the clip offset above the floor).
        float plane = 1f + mirror.m_ClipPlaneOffset;
        var above = new Vector3(2f, 3f, 4f);
        // Reflects the height about the mirror plane: with no clip offset, 3 becomes 2 × 1 - 3 =
        // -1, and x and z stay as they are.
        var image = above with { Y = 2f * plane - above.Y };
        // Both points are taken into view space; if the mirrored matrix is right they land on the
        // same spot.
        var a = Vector3.Transform(above, mirrorCam.WorldToCameraMatrix);
        var b = Vector3.Transform(image, cam.WorldToCameraMatrix);
        Assert.True(Vector3.Distance(a, b) < 1e-3f, $"{a} against {b}");

        // The near plane lies on the floor: what is above it is drawn, what is below it is not.
        bool Drawn(Vector3 world)
        {
            // Goes through view and projection to clip space, where a point lies between the near
            // and far planes when z is between -w and w. Only depth is tested, so a point off to
            // the side would still count as drawn.
            var c = Vector4.Transform(new Vector4(Vector3.Transform(world, mirrorCam.WorldToCameraMatrix), 1f), mirrorCam.ProjectionMatrix);
            return c.Z >= -c.W && c.Z <= c.W;
        }
        Assert.True(Drawn(new Vector3(0f, 2.5f, 3f)));
        Assert.False(Drawn(new Vector3(0f, 0.5f, 3f)));

        // A second viewer gets a camera of its own; the texture is shared.
        var other = new GameObject("Second viewer").AddComponent<Camera>();
        other.Transform.Position = new Vector3(5f, 3f, -8f);
        other.Transform.Rotation = MathEx.LookRotation(new Vector3(0f, 1f, 0f) - other.Transform.Position, Vector3.UnitY);
        RenderWorld.Of(host.Engine).NotifyWillRender(other);
        // The first viewer's camera is kept, so alternating between viewers need not rebuild
        // either one.
        Assert.Equal(2, mirror.m_ReflectionCameras.Count);
        Assert.Same(texture, mirror.m_ReflectionTexture);
    }

    [Fact]
    public void SwitchingQualityFromLowToHigh_ReplacesTheTextureWithA1024OneOnTheNextDraw()
    {
        var (host, mirror, cam) = Floor();
        using var _h = host;
        mirror.OnWillRenderObject(cam);
        var low = mirror.m_ReflectionTexture!;
        mirror.reflectionQuality = ReflectionQuality.High;
        // Setting the quality alone changes nothing yet; the texture is swapped at the next draw.
        Assert.Same(low, mirror.m_ReflectionTexture);
        mirror.OnWillRenderObject(cam);
        Assert.Equal(1024, mirror.m_ReflectionTexture!.Width);
        Assert.True(low.Released, "the old texture is freed");
        // A further draw at the same quality must leave the remembered size at 1024, which is what
        // a change is judged against.
        mirror.OnWillRenderObject(cam);
        Assert.Equal(1024, mirror.m_OldReflectionTextureSize);
    }

    [Fact]
    public void ASurfaceWithoutMaterial_OrWithItsRendererOff_OrOutOfView_DrawsNoReflection()
    {
        var (host, bare, cam) = Floor(material: false);
        using var _h = host;
        RenderWorld.Of(host.Engine).NotifyWillRender(cam);
        Assert.Equal(0, bare.Rendered);
        Assert.Null(bare.m_ReflectionTexture);

        var (host2, mirror, cam2) = Floor();
        using var _h2 = host2;
        var renderer = mirror.GetComponent<MeshRenderer>()!;
        renderer.Enabled = false;
        // Called directly, so it is the mirror's own check of its renderer that is tested and not
        // the render world's.
        mirror.OnWillRenderObject(cam2);
        Assert.Equal(0, mirror.Rendered);
        // Switched on again, so that the direction of view is the only reason left for not
        // drawing.
        renderer.Enabled = true;
        // Looks straight up, away from the floor. The up vector has to be Z here, because Y would
        // be parallel to the view direction and leave the rotation undefined.
        cam2.Transform.Rotation = MathEx.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        RenderWorld.Of(host2.Engine).NotifyWillRender(cam2);
        Assert.Equal(0, mirror.Rendered);
    }

    [Fact]
    public void LayerFourNeverAppearsInAReflection_AndAMirrorsCameraDrawsNoMirrors()
    {
        var (host, mirror, cam) = Floor();
        using var _h = host;
        mirror.OnWillRenderObject(cam);
        // The mirror keeps its cameras by viewer, so the viewer is the key.
        var mirrorCam = mirror.m_ReflectionCameras[cam];
        Assert.False(mirrorCam.SeesLayer(Reflection.HiddenLayer));
        Assert.True(mirrorCam.SeesLayer(0));
        mirror.m_ReflectionCameras.Clear();
        // Drawn from inside another camera's own drawing, a mirror draws nothing more.
        var inner = new GameObject("Inner").AddComponent<Camera>();
        // Switched off so that it draws only when Render is called below.
        inner.Enabled = false;
        var world = RenderWorld.Of(host.Engine);
        // Stands in for the drawing itself: the mirror is asked to draw while inner.Render is
        // still running, which is the nesting it must refuse.
        world.OnDemandRenderer = c => mirror.OnWillRenderObject(cam);
        int before = mirror.Rendered;
        inner.Render();
        Assert.Equal(before, mirror.Rendered);
        world.OnDemandRenderer = null;
    }

    [Fact]
    public void ACameraDrawingIntoATexture_GetsNoReflectionOfItsOwn_UnlessTheMirrorAsks()
    {
        var (host, mirror, cam) = Floor();
        using var _h = host;
        // The viewer is otherwise the same as in the other tests, so the target texture alone must
        // stop the reflection.
        cam.TargetTexture = new RenderTexture(64, 64);
        mirror.OnWillRenderObject(cam);
        Assert.Equal(0, mirror.Rendered);
        mirror.reflectIntoTextures = true;
        mirror.OnWillRenderObject(cam);
        Assert.Equal(1, mirror.Rendered);
    }

    [Fact]
    public void PutAway_TheMirrorFreesItsTextureAndItsCameras()
    {
        var (host, mirror, cam) = Floor();
        using var _h = host;
        mirror.OnWillRenderObject(cam);
        // Both are held on to before the mirror is disabled, because it clears its own references
        // to them.
        var texture = mirror.m_ReflectionTexture!;
        var mirrorCam = mirror.m_ReflectionCameras[cam];
        mirror.Enabled = false;
        Assert.True(texture.Released);
        Assert.Null(mirror.m_ReflectionTexture);
        Assert.Empty(mirror.m_ReflectionCameras);
        // The C# reference outlives the engine object, so a null check would not show that the
        // camera was destroyed.
        Assert.False(EngineObject.Alive(mirrorCam));
        // A draw notice that arrives after the mirror is disabled must not bring the texture back.
        RenderWorld.Of(host.Engine).NotifyWillRender(cam);
        Assert.Null(mirror.m_ReflectionTexture);
    }
}
