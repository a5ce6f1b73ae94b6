/*
 * Checks the camera's mapping between world, screen and ray against values worked out by hand for
 * the host's 1280x720 screen. Pixels count from the bottom left, and the third screen component is
 * the depth in front of the camera. Each test creates an EngineHost first, then places a camera
 * with MakeCamera and compares projected points within a small tolerance. The later tests cover
 * the pixel area, the choice and order of cameras, and the slanted near plane.
 */
using System.Numerics;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The position is set before LookAt because the direction to the target depends on where the
    /// camera stands.
    /// </summary>
    private static Camera MakeCamera(Vector3 position, Vector3 lookAt, string tag = "Untagged")
    {
        var go = new GameObject("Camera") { Tag = tag };
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// The two expected columns only tell on which side of the centre the point falls, through the
    /// sign checks at the end. The exact pixel is worked out in the body from the field of view.
    /// </summary>
    [Theory]
    // A camera at the origin looking along +Z: +X is right, +Y is up, on a 1280x720 screen.
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(3f, 0f, 10f, 1000f, 360f)]
    [InlineData(-3f, 0f, 10f, 280f, 360f)]
    [InlineData(0f, 2f, 10f, 640f, 600f)]
    public void World_points_land_on_the_screen_with_x_right_and_y_up(float x, float y, float z, float expectX, float expectY)
    {
        using var host = new EngineHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        cam.FieldOfView = 60f;
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Half the height spans tan(30°) * distance.
        float pxPerUnit = 360f / (MathF.Tan(30f * MathEx.Deg2Rad) * z);
        // At z = 10 a unit covers 360 / (0.577 * 10), about 62.4 pixels, so x = 3 is expected near
        // 827. The same scale serves both axes because pixels are square.
        float ex = 640f + x * pxPerUnit, ey = 360f + y * pxPerUnit;
        Assert.Equal(ex, s.X, 0.5f);
        Assert.Equal(ey, s.Y, 0.5f);
        // Depth is measured along the viewing direction and not as the straight distance to the
        // point, so a point off to the side keeps its z.
        Assert.Equal(z, s.Z, 1e-3f);
        Assert.Equal(Math.Sign(expectX - 640f), Math.Sign(s.X - 640f));
        Assert.Equal(Math.Sign(expectY - 360f), Math.Sign(s.Y - 360f));
    }

    [Fact]
    public void A_turned_camera_sees_to_its_right_what_lies_clockwise_from_above()
    {
        using var host = new EngineHost();
        // Facing +X (yaw 90, a right turn from +Z): the world's -Z side is on its right.
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitX);
        // The points lie 2 units to either side of the axis at the same depth, so a mirrored x
        // axis would swap the two results.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10f, 0f, -2f)).X > 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10f, 0f, 2f)).X < 640f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(-10f, 0f, 0f)).Z < 0f, "a point behind has negative depth");
    }

    /// <summary>
    /// Goes from pixel to ray to world point and back, with a camera that is both moved and tilted,
    /// so an error in only one of the directions cannot cancel out.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f)]
    [InlineData(10f, 700f)]
    [InlineData(1200f, 40f)]
    public void Screen_rays_pass_back_through_the_points_they_came_from(float sx, float sy)
    {
        using var host = new EngineHost();
        var cam = MakeCamera(new Vector3(4f, 3f, -7f), new Vector3(0f, 1f, 5f));
        var ray = cam.ScreenPointToRay(new Vector2(sx, sy));
        var p = ray.GetPoint(25f);
        var back = cam.WorldToScreenPoint(p);
        Assert.Equal(sx, back.X, 0.05f);
        Assert.Equal(sy, back.Y, 0.05f);
        // ScreenToWorldPoint needs the depth in back.Z. The 25 used above is a distance along the
        // ray, which is more than the depth for a pixel off the centre.
        var again = cam.ScreenToWorldPoint(back);
        Assert.True(Vector3.Distance(p, again) < 1e-2f, $"{p} vs {again}");
    }

    [Fact]
    public void An_orthographic_camera_shows_its_size_whatever_the_distance()
    {
        using var host = new EngineHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        cam.Orthographic = true;
        // The size is half the visible height, so y = 5 lands on the top edge at 720. Half the
        // width is 5 * 1280 / 720, about 8.89 units, which lands on the right edge at 1280.
        cam.OrthographicSize = 5f;
        foreach (var z in new[] { 2f, 50f })
        {
            var top = cam.WorldToScreenPoint(new Vector3(0f, 5f, z));
            var right = cam.WorldToScreenPoint(new Vector3(5f * 1280f / 720f, 0f, z));
            Assert.Equal(720f, top.Y, 0.01f);
            Assert.Equal(1280f, right.X, 0.01f);
        }
        // Taken at the corner, where a perspective ray would lean furthest from the viewing
        // direction.
        var ray = cam.ScreenPointToRay(new Vector2(1280f, 720f));
        Assert.True(Vector3.Distance(Vector3.UnitZ, ray.Direction) < 1e-4f, "orthographic rays are parallel");
    }

    [Fact]
    public void Viewport_rect_and_target_texture_set_the_pixel_area()
    {
        using var host = new EngineHost();
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        // The rect holds x, y, width and height as fractions of the target: half of 1280x720
        // starting at x = 640 gives 640x360 pixels. Its centre is at 640 + 320 = 960 and 180,
        // where a point straight ahead must land.
        cam.Rect = new Vector4(0.5f, 0f, 0.5f, 0.5f);
        Assert.Equal((640f, 0f, 640f, 360f), cam.PixelRect);
        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        Assert.Equal(960f, centre.X, 0.01f);
        Assert.Equal(180f, centre.Y, 0.01f);
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, 1f), cam.ScreenPointToRay(new Vector2(960f, 180f)).Direction) < 1e-4f);
        cam.TargetTexture = new RenderTexture(256, 128);
        // The full rect is put back so that the aspect depends on the texture alone: 256 / 128 =
        // 2.
        cam.Rect = new Vector4(0f, 0f, 1f, 1f);
        Assert.Equal((256, 128), cam.TargetSize);
        Assert.Equal(2f, cam.Aspect, 1e-4f);
    }

    [Fact]
    public void Main_is_the_enabled_camera_tagged_main_else_the_first_and_cameras_draw_by_depth()
    {
        using var host = new EngineHost();
        var a = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        a.Depth = 5f;
        var b = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        b.Depth = -1f;
        // With no tagged camera the lowest depth wins: b was made after a, but -1 comes before 5.
        Assert.Same(b, Camera.Main);
        var tagged = MakeCamera(Vector3.Zero, Vector3.UnitZ, "MainCamera");
        tagged.Depth = 2f;
        Assert.Same(tagged, Camera.Main);
        // Sorted by depth, -1, 2, 5, and not by the order of creation.
        Assert.Equal([b, tagged, a], Camera.AllCameras);
        tagged.Enabled = false;
        Assert.Same(b, Camera.Main);
        // Switching off the object has to count as much as disabling the component. With the
        // tagged camera disabled too, only a is left.
        b.GameObject.SetActive(false);
        Assert.Same(a, Camera.Main);
        Assert.Single(Camera.AllCameras);
    }

    [Fact]
    public void An_oblique_clip_plane_cuts_away_what_lies_behind_it()
    {
        using var host = new EngineHost();
        var cam = MakeCamera(new Vector3(0f, 2f, -10f), new Vector3(0f, 0f, 0f));
        // A mirror floor at y = 0: keep what is above it.
        var view = cam.WorldToCameraMatrix;
        // The plane is handed over in camera space as a normal n and an offset -n·p, where p is a
        // point on it. The sum n·x + offset is then 0 on the floor and positive above it, for
        // example 0.5 for a point half a unit up. TransformNormal leaves out the camera's
        // position, which must not affect a direction.
        var nCam = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, view));
        var pCam = Vector3.Transform(Vector3.Zero, view);
        cam.ObliqueClipPlane = new Vector4(nCam, -Vector3.Dot(nCam, pCam));
        var proj = cam.ProjectionMatrix;
        bool Kept(Vector3 world)
        {
            var c = Vector4.Transform(new Vector4(Vector3.Transform(world, view), 1f), proj);
            // Clip space here keeps depths from -w to w, so a point counts as kept only between
            // the near and far planes. The sides of the view are not tested.
            return c.Z >= -c.W && c.Z <= c.W;
        }
        Assert.True(Kept(new Vector3(0f, 0.5f, 0f)));
        Assert.True(Kept(new Vector3(1f, 3f, 20f)));
        Assert.False(Kept(new Vector3(0f, -0.5f, 0f)));
        // This point is well in front of the camera, so only the slanted plane can remove it.
        Assert.False(Kept(new Vector3(0f, -2f, 10f)));
        // Screen positions are not changed by the bent near plane.
        var plain = cam.NonObliqueProjectionMatrix;
        var p = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(1f, 1f, 3f), view), 1f), plain);
        var q = Vector4.Transform(new Vector4(Vector3.Transform(new Vector3(1f, 1f, 3f), view), 1f), proj);
        // Bending the near plane may change only the depth, so x / w and y / w must agree with the
        // plain projection. Otherwise a reflection would shift against the scene.
        Assert.Equal(p.X / p.W, q.X / q.W, 1e-4f);
        Assert.Equal(p.Y / p.W, q.Y / q.W, 1e-4f);
    }
}
