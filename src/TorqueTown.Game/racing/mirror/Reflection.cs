using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>How sharp a mirror is: its texture is 256, 512 or 1024 pixels square.</summary>
public enum ReflectionQuality { Low = 0, Medium = 1, High = 2 }

/// <summary>
/// A flat surface that mirrors the world (a wet stretch of track, a polished floor, a mirror).
/// Whenever a camera is about to draw it, the scene is drawn once more into a texture from the
/// viewpoint mirrored in the surface, with the near plane bent onto the surface so nothing below
/// it shows, and the surface's materials look that texture up where each of their pixels falls on
/// the screen ("_ReflectionTex"). The surface's up direction is the mirror's normal.
/// </summary>
public sealed class Reflection : Behaviour, IWillRenderObject
{
    public ReflectionQuality reflectionQuality = ReflectionQuality.Low;
    public bool m_DisablePixelLights = true;
    public int m_TextureSize = 256;
    /// <summary>The mirror plane lies this far above the surface, so the surface itself never clips its own reflection.</summary>
    public float m_ClipPlaneOffset = 0.02f;
    /// <summary>The layers drawn in the mirror.</summary>
    public int m_ReflectLayers = -1;

    /// <summary>Cameras drawing into a texture (the minimap, previews) get reflections too.</summary>
    public bool reflectIntoTextures;

    /// <summary>A camera farther away than this draws the surface without a new reflection (a car's rear-view mirror matters only from the driver's seat).</summary>
    public float maxViewDistance = float.PositiveInfinity;

    /// <summary>One hidden camera for each camera that sees the mirror.</summary>
    public Dictionary<Camera, Camera> m_ReflectionCameras = new();
    public RenderTexture? m_ReflectionTexture;
    public int m_OldReflectionTextureSize;

    /// <summary>The layer never drawn in a reflection (the mirrors' own, in the original's layer table).</summary>
    public const int HiddenLayer = 4;

    /// <summary>The texture property the surface's materials read the reflection from.</summary>
    public const string TextureName = "_ReflectionTex";

    private MeshRenderer? surface;

    /// <summary>Frames this mirror drew its reflection.</summary>
    public int Rendered { get; private set; }

    public Renderer? WatchedRenderer => surface ??= GetComponent<MeshRenderer>();

    public static int TextureSizeOf(ReflectionQuality q) => q switch { ReflectionQuality.High => 1024, ReflectionQuality.Medium => 512, _ => 256 };

    protected override void OnEnable()
    {
        surface = GetComponent<MeshRenderer>();
        RenderWorld.Of(TorqueTown.Engine.Engine.Current).AddWillRender(this);
    }

    protected override void OnDisable()
    {
        RenderWorld.Of(TorqueTown.Engine.Engine.Current).RemoveWillRender(this);
        m_ReflectionTexture?.Release();
        m_ReflectionTexture = null;
        m_OldReflectionTextureSize = 0;
        foreach (var cam in m_ReflectionCameras.Values)
            if (Alive(cam)) DestroyImmediate(cam.GameObject);
        m_ReflectionCameras.Clear();
    }

    public void OnWillRenderObject(Camera cam)
    {
        var world = RenderWorld.Of(TorqueTown.Engine.Engine.Current);
        // A mirror's own camera draws no mirrors: no reflections within reflections.
        if (!IsActiveAndEnabled || world.RenderingOnDemand > 0 || cam is null) return;
        // Only views of the screen get a reflection of their own: the minimap looking down on the
        // water every third frame would pay a whole scene for a few pixels of blue.
        if (cam.TargetTexture is not null && !reflectIntoTextures) return;
        if (WatchedRenderer is not { IsActiveAndEnabled: true } r || r.SharedMaterial is null) return;
        if (Vector3.DistanceSquared(cam.Transform.Position, Transform.Position) > maxViewDistance * maxViewDistance) return;

        var reflectionCamera = CreateMirrorObjects(cam);
        var p = Transform.Position;
        var n = Vector3.Normalize(Transform.Up);
        // Pixel lights: the game's scenes have one sun, drawn by every camera alike; the setting is kept for the scene.
        CopyCamera(cam, reflectionCamera);

        float d = -Vector3.Dot(n, p) - m_ClipPlaneOffset;
        var reflection = ReflectionMatrix(new Vector4(n, d));
        var view = reflection * cam.WorldToCameraMatrix;
        reflectionCamera.WorldToCameraOverride = view;
        reflectionCamera.ObliqueClipPlane = CameraSpacePlane(view, p, n, m_ClipPlaneOffset);
        reflectionCamera.CullingMask = m_ReflectLayers & ~(1 << HiddenLayer);
        reflectionCamera.TargetTexture = m_ReflectionTexture;
        // The surface shows its texture at its own place on the screen: the reflection is needed
        // there only, and the rest of the view goes undrawn.
        reflectionCamera.NeededRect = r is MeshRenderer mesh ? ScreenPart(cam, mesh.Bounds) : null;

        var camPos = cam.Transform.Position;
        var mirrored = Vector3.Transform(camPos, reflection);
        var e = cam.Transform.EulerAngles;
        reflectionCamera.Transform.SetPositionAndRotation(mirrored, MathEx.Euler(0f, e.Y, e.Z));
        reflectionCamera.Render();
        reflectionCamera.Transform.Position = camPos;
        Rendered++;

        foreach (var m in r.SharedMaterials)
            if (m is not null && m.HasProperty(TextureName)) m.SetTexture(TextureName, m_ReflectionTexture);
    }

    /// <summary>The part of a camera's view (0..1, x min, y min, x max, y max) a box covers; null when it reaches behind the eye.</summary>
    internal static Vector4? ScreenPart(Camera cam, Bounds b)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var v = cam.WorldToViewportPoint(corner);
            if (v.Z <= cam.NearClipPlane) return null;
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        min = Vector2.Clamp(min, Vector2.Zero, Vector2.One);
        max = Vector2.Clamp(max, Vector2.Zero, Vector2.One);
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    protected override void OnCloned(Component original, CloneMap map)
    {
        // A copy (a ghost of a car with its mirror) draws its own reflection with its own cameras.
        m_ReflectionCameras = new Dictionary<Camera, Camera>();
        m_ReflectionTexture = null;
        m_OldReflectionTextureSize = 0;
        surface = null;
        Rendered = 0;
    }

    /// <summary>The texture at the quality's size (made again when the size changes) and the hidden camera for a viewing camera.</summary>
    private Camera CreateMirrorObjects(Camera current)
    {
        m_TextureSize = TextureSizeOf(reflectionQuality);
        if (m_ReflectionTexture is null || m_OldReflectionTextureSize != m_TextureSize)
        {
            m_ReflectionTexture?.Release();
            m_ReflectionTexture = new RenderTexture(m_TextureSize, m_TextureSize, 16) { Name = "__MirrorReflection" + GetHashCode(), WrapMode = TextureWrapMode.Clamp };
            m_OldReflectionTextureSize = m_TextureSize;
        }
        if (m_ReflectionCameras.TryGetValue(current, out var existing) && Alive(existing)) return existing;
        var go = new GameObject("Mirror Refl Camera id" + GetHashCode() + " for " + current.GetHashCode());
        go.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        var cam = go.AddComponent<Camera>();
        cam.Enabled = false;
        m_ReflectionCameras[current] = cam;
        return cam;
    }

    private static void CopyCamera(Camera src, Camera dest)
    {
        dest.ClearFlags = src.ClearFlags;
        dest.BackgroundColor = src.BackgroundColor;
        dest.FarClipPlane = src.FarClipPlane;
        dest.NearClipPlane = src.NearClipPlane;
        dest.Orthographic = src.Orthographic;
        dest.FieldOfView = src.FieldOfView;
        dest.AspectOverride = src.Aspect;
        dest.OrthographicSize = src.OrthographicSize;
    }

    /// <summary>
    /// The reflection in a plane (n, d) as a matrix for row vectors (the engine's): the 3x3 part
    /// I - 2nnᵀ, the translation -2dn.
    /// </summary>
    public static Matrix4x4 ReflectionMatrix(Vector4 plane)
    {
        float x = plane.X, y = plane.Y, z = plane.Z, w = plane.W;
        return new Matrix4x4(
            1f - 2f * x * x, -2f * x * y, -2f * x * z, 0f,
            -2f * y * x, 1f - 2f * y * y, -2f * y * z, 0f,
            -2f * z * x, -2f * z * y, 1f - 2f * z * z, 0f,
            -2f * w * x, -2f * w * y, -2f * w * z, 1f);
    }

    /// <summary>The mirror plane in the mirrored camera's space, as (normal, distance), lifted by the offset; the side kept is the one the world above the mirror lands on.</summary>
    public static Vector4 CameraSpacePlane(Matrix4x4 worldToCamera, Vector3 pos, Vector3 normal, float offset)
    {
        var q = Vector3.Transform(pos + normal * offset, worldToCamera);
        var c = Vector3.TransformNormal(normal, worldToCamera);
        float len = c.Length();
        c = len < 1e-5f ? Vector3.Zero : c / len;
        return new Vector4(c, -Vector3.Dot(q, c));
    }
}
