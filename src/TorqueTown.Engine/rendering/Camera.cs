using System.Numerics;

namespace TorqueTown.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A viewpoint that draws the scene into the screen or a render texture. Camera space here is
/// left-handed like the world: +X right, +Y up, +Z forward. Screen points are in pixels from the
/// bottom-left corner of the screen; their z is the distance along the camera's forward axis.
/// </summary>
public sealed class Camera : Behaviour
{
    private float fieldOfView = 60f;

    /// <summary>Cameras draw in increasing depth; a higher one draws over a lower one.</summary>
    public float Depth { get; set; }

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : fieldOfView;
    }

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000f;
    public bool Orthographic { get; set; }

    /// <summary>Half the vertical size of the view in world units when orthographic.</summary>
    public float OrthographicSize { get; set; } = 5f;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Layers drawn, one bit per layer (all by default).</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draws into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>Viewport in 0..1 of the target, from the bottom-left corner: x, y, width, height.</summary>
    public Vector4 Rect { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// When set, the only part of the view anyone looks at, in 0..1 of the viewport from the
    /// bottom-left (x min, y min, x max, y max): drawing skips what lies wholly outside it and
    /// touches no pixel beyond it. A mirror's camera sets the part of the screen its surface covers.
    /// </summary>
    public Vector4? NeededRect { get; set; }

    /// <summary>When set, replaces the projection's near plane by this plane, given in camera space as (normal, distance); points on the normal's side are kept (planar mirrors).</summary>
    public Vector4? ObliqueClipPlane { get; set; }

    /// <summary>When set, replaces the view built from the transform (a mirrored view for reflections).</summary>
    public Matrix4x4? WorldToCameraOverride { get; set; }

    /// <summary>Frames this camera was drawn by the window.</summary>
    public int RenderedFrames { get; internal set; }

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main => RenderWorld.Of(Engine.Current).MainCamera;

    public static IReadOnlyList<Camera> AllCameras => RenderWorld.Of(Engine.Current).Cameras;

    /// <summary>Size of what the camera draws into, in pixels.</summary>
    public (int Width, int Height) TargetSize
    {
        get
        {
            if (TargetTexture is { } t) return (t.Width, t.Height);
            var w = RenderWorld.Of(GameObject.Engine);
            return (w.ScreenWidth, w.ScreenHeight);
        }
    }

    /// <summary>The viewport in pixels of the target: x, y from the bottom-left, width, height.</summary>
    public (float X, float Y, float Width, float Height) PixelRect
    {
        get
        {
            var (tw, th) = TargetSize;
            var r = Rect;
            float x = Math.Clamp(r.X, 0f, 1f), y = Math.Clamp(r.Y, 0f, 1f);
            float w = Math.Clamp(r.Z, 0f, 1f - x), h = Math.Clamp(r.W, 0f, 1f - y);
            return (x * tw, y * th, w * tw, h * th);
        }
    }

    /// <summary>Width over height of the view; a camera drawing for another (a mirror's) takes that one's.</summary>
    public float Aspect
    {
        get
        {
            if (AspectOverride is { } a && float.IsFinite(a) && a > 0f) return a;
            var r = PixelRect;
            return r.Height <= 0f ? 1f : r.Width / r.Height;
        }
    }

    /// <summary>When set, the aspect used instead of the target's own shape.</summary>
    public float? AspectOverride { get; set; }

    /// <summary>Draws this camera now, enabled or not (a mirror's hidden camera); in the window, into its target texture.</summary>
    public void Render() => RenderWorld.Of(GameObject.Engine).RenderNow(this);

    /// <summary>True when a box in the world lies at least partly inside the view.</summary>
    public bool InView(Bounds b)
    {
        var m = WorldToCameraMatrix * NonObliqueProjectionMatrix;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return Inside(c4 + c1, b) && Inside(c4 - c1, b) && Inside(c4 + c2, b) && Inside(c4 - c2, b) && Inside(c4 + c3, b) && Inside(c4 - c3, b);
    }

    private static bool Inside(Vector4 p, Bounds b)
    {
        var e = b.Extents;
        float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
        return p.X * b.Center.X + p.Y * b.Center.Y + p.Z * b.Center.Z + p.W + r >= 0f;
    }

    /// <summary>World to camera space (row vectors, translation in M41..M43).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            if (WorldToCameraOverride is { } m) return m;
            var t = Transform;
            var rigid = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(rigid, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space with OpenGL depth (-1 at the near plane, 1 at the far plane), w = z.</summary>
    public Matrix4x4 NonObliqueProjectionMatrix
    {
        get
        {
            float n = MathF.Max(1e-4f, NearClipPlane), f = MathF.Max(n + 1e-3f, FarClipPlane);
            var p = new Matrix4x4();
            if (Orthographic)
            {
                float h = MathF.Max(1e-4f, OrthographicSize);
                p.M11 = 1f / (h * Aspect);
                p.M22 = 1f / h;
                p.M33 = 2f / (f - n);
                p.M43 = -(f + n) / (f - n);
                p.M44 = 1f;
                return p;
            }
            float cot = 1f / MathF.Tan(FieldOfView * MathEx.Deg2Rad * 0.5f);
            p.M11 = cot / Aspect;
            p.M22 = cot;
            p.M33 = (f + n) / (f - n);
            p.M34 = 1f;
            p.M43 = -2f * f * n / (f - n);
            return p;
        }
    }

    /// <summary>The projection the window draws with, bent by the oblique clip plane when one is set.</summary>
    public Matrix4x4 ProjectionMatrix => ObliqueClipPlane is { } plane ? CalculateObliqueMatrix(plane) : NonObliqueProjectionMatrix;

    /// <summary>
    /// The projection with its near plane replaced by a camera-space plane (Lengyel's method):
    /// clip z + w becomes the plane's equation, and the far plane is tilted as little as possible.
    /// </summary>
    public Matrix4x4 CalculateObliqueMatrix(Vector4 clipPlane)
    {
        var p = NonObliqueProjectionMatrix;
        if (!Matrix4x4.Invert(p, out var inv)) return p;
        var corner = new Vector4(MathF.Sign(clipPlane.X), MathF.Sign(clipPlane.Y), 1f, 1f);
        var q = Vector4.Transform(corner, inv);
        float d = Vector4.Dot(clipPlane, q);
        if (MathF.Abs(d) < 1e-12f) return p;
        var c = clipPlane * (2f / d);
        p.M13 = c.X - p.M14;
        p.M23 = c.Y - p.M24;
        p.M33 = c.Z - p.M34;
        p.M43 = c.W - p.M44;
        return p;
    }

    /// <summary>A world point in screen pixels (bottom-left origin) and its depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var cam = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(cam, 1f), NonObliqueProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        var r = PixelRect;
        float x = r.X + (clip.X / w * 0.5f + 0.5f) * r.Width;
        float y = r.Y + (clip.Y / w * 0.5f + 0.5f) * r.Height;
        return new Vector3(x, y, cam.Z);
    }

    /// <summary>A world point in viewport coordinates (0..1 across the camera's rect) and its depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = PixelRect;
        return new Vector3((s.X - r.X) / MathF.Max(1f, r.Width), (s.Y - r.Y) / MathF.Max(1f, r.Height), s.Z);
    }

    /// <summary>The ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        float nx = (screen.X - r.X) / MathF.Max(1f, r.Width) * 2f - 1f;
        float ny = (screen.Y - r.Y) / MathF.Max(1f, r.Height) * 2f - 1f;
        Matrix4x4.Invert(NonObliqueProjectionMatrix, out var invP);
        Matrix4x4.Invert(WorldToCameraMatrix, out var camToWorld);
        var nearC = Vector4.Transform(new Vector4(nx, ny, -1f, 1f), invP);
        var farC = Vector4.Transform(new Vector4(nx, ny, 1f, 1f), invP);
        var a = Vector3.Transform(new Vector3(nearC.X, nearC.Y, nearC.Z) / nearC.W, camToWorld);
        var b = Vector3.Transform(new Vector3(farC.X, farC.Y, farC.Z) / farC.W, camToWorld);
        return new Ray(a, (b - a).Normalized());
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    /// <summary>A screen point (pixels, z = distance in front) back in the world.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var fwd = Vector3.TransformNormal(Vector3.UnitZ, InverseView());
        float cos = Vector3.Dot(ray.Direction, fwd.Normalized());
        var camPos = Vector3.Transform(Vector3.Zero, InverseView());
        if (Orthographic) return ray.Origin + ray.Direction * (screen.Z - NearClipPlane);
        return camPos + ray.Direction * (screen.Z / MathF.Max(1e-6f, cos));
    }

    private Matrix4x4 InverseView()
    {
        Matrix4x4.Invert(WorldToCameraMatrix, out var inv);
        return inv;
    }

    /// <summary>True when the layer of an object is drawn by this camera.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << layer)) != 0;

    internal override void OnLiveChanged(bool isLive)
    {
        var w = RenderWorld.Of(GameObject.Engine);
        if (isLive) w.AddCamera(this);
        else w.RemoveCamera(this);
    }

    internal override void OnRemoved() => RenderWorld.Of(GameObject.Engine).RemoveCamera(this);
}
