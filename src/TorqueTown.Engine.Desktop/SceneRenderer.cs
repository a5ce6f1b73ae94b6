using System.Numerics;
using System.Runtime.InteropServices;
using TorqueTown.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EColor = TorqueTown.Engine.Color;
using Texture2D = Raylib_cs.Texture2D;
using EMaterial = TorqueTown.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Draws every enabled camera in depth order into the screen or its render texture: clear (sky
/// gradient, solid colour or depth only), merged static geometry, dynamic meshes, then lines,
/// trails and particles, then transparent meshes back to front.
/// The engine's world is left-handed and OpenGL's clip space does not care: the camera's own
/// projection maps camera-space +X to the right of the screen, so faces that wind clockwise on
/// screen (the engine's front faces) are OpenGL's back faces, and culling drops GL front faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullGlFront = 0, CullGlBack = 1;

    private readonly Engine engine;
    private readonly GpuResources gpu;
    private readonly StaticBatches statics = new();
    private readonly LitProgram?[] programs = new LitProgram?[8];
    private readonly List<(float Dist, MeshRenderer R, int SubMesh)> transparent = new();
    private Texture2D particleTexture;

    public SceneRenderer(Engine engine, GpuResources gpu)
    {
        this.engine = engine;
        this.gpu = gpu;
        particleTexture = MakeParticleTexture();
    }

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public StaticBatches Statics => statics;

    private static Texture2D MakeParticleTexture()
    {
        // A soft round spot: smoke and sparks read as blobs, not squares.
        var img = Rl.GenImageColor(32, 32, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                float dx = (x - 15.5f) / 15.5f, dy = (y - 15.5f) / 15.5f;
                float a = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
                Rl.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * a * 255)));
            }
        var tex = Rl.LoadTextureFromImage(img);
        Rl.UnloadImage(img);
        return tex;
    }

    private readonly List<Camera> cameraScratch = new();
    private readonly Effects effects = new();

    public void RenderAll(int screenW, int screenH)
    {
        DrawCalls = 0;
        Triangles = 0;
        var world = RenderWorld.Of(engine);
        statics.Refresh(world);
        world.SortCameras();
        // A copy, since drawing a camera may switch cameras on or off; kept between frames.
        cameraScratch.Clear();
        cameraScratch.AddRange(world.Cameras);
        foreach (var cam in cameraScratch)
        {
            try { RenderCamera(cam, screenW, screenH); }
            catch (Exception e) { Log.Exception(e, $"drawing camera '{cam.Name}'"); }
        }
    }

    private void RenderCamera(Camera cam, int screenW, int screenH)
    {
        var world = RenderWorld.Of(engine);
        RenderTexture2D? target = null;
        int tw = screenW, th = screenH;
        if (cam.TargetTexture is { } rt)
        {
            target = gpu.Target(rt);
            if (target is null) return;
            tw = rt.Width;
            th = rt.Height;
            Rl.BeginTextureMode(target.Value);
        }
        var (px, py, pw, ph) = cam.PixelRect;
        int vx = (int)px, vy = (int)py, vw = Math.Max(1, (int)pw), vh = Math.Max(1, (int)ph);
        bool partial = vx != 0 || vy != 0 || vw != tw || vh != th;

        Rlgl.DrawRenderBatchActive();
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, vy, vw, vh);
        }
        Clear(cam, world.Settings, tw, th, vx, vy, vw, vh);

        Rlgl.Viewport(vx, vy, vw, vh);
        var view = cam.WorldToCameraMatrix;
        var proj = cam.ProjectionMatrix;
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToRl(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToRl(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        // A mirrored view (reflections) flips which way faces wind on screen.
        bool mirroredView = view.GetDeterminant() < 0f;
        var frustum = new Frustum(view * cam.NonObliqueProjectionMatrix);
        Matrix4x4.Invert(view, out var camToWorld);
        var camPos = camToWorld.Translation;
        SetSceneUniforms(world, camPos);

        // Facing tests need an eye point; orthographic views see faces by direction, so they skip it.
        bool faceCull = !cam.Orthographic;
        foreach (var b in statics.Batches)
        {
            if (!cam.SeesLayer(b.Layer) || !frustum.Intersects(b.Bounds)) continue;
            if (b.Material is { Transparent: true }) continue;
            if (faceCull && b.Material is not { DoubleSided: true } && !b.MayFace(camPos)) continue;
            DrawChunks(b.Chunks, Matrix4x4.Identity, b.Material, mirroredView);
        }
        transparent.Clear();
        foreach (var r in world.DynamicRendererSet)
        {
            if (r is not MeshRenderer mr || !cam.SeesLayer(r.GameObject.Layer)) continue;
            var mesh = mr.Filter?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            if (!frustum.Intersects(mr.Bounds)) continue;
            var model = mr.Transform.LocalToWorldMatrix;
            bool flip = mirroredView ^ (model.GetDeterminant() < 0f);
            RlMesh[][]? parts = null;
            for (int i = 0; i < mesh.SubMeshCount; i++)
            {
                var mat = MaterialOf(mr, i);
                if (mat is { Transparent: true })
                {
                    transparent.Add((Vector3.DistanceSquared(camPos, mr.Transform.Position), mr, i));
                    continue;
                }
                parts ??= gpu.Get(mesh);
                DrawChunks(parts[i], model, mat, flip);
            }
        }
        foreach (var b in statics.Batches)
        {
            if (b.Material is not { Transparent: true } || !cam.SeesLayer(b.Layer) || !frustum.Intersects(b.Bounds)) continue;
            BeginTransparent();
            DrawChunks(b.Chunks, Matrix4x4.Identity, b.Material, mirroredView);
            EndTransparent();
        }

        effects.Draw(world, cam, camToWorld, gpu, particleTexture);

        if (transparent.Count > 0)
        {
            // By render queue, then far to near.
            transparent.Sort((a, b) =>
            {
                int qa = MaterialOf(a.R, a.SubMesh)?.RenderQueue ?? 0, qb = MaterialOf(b.R, b.SubMesh)?.RenderQueue ?? 0;
                return qa != qb ? qa.CompareTo(qb) : b.Dist.CompareTo(a.Dist);
            });
            BeginTransparent();
            foreach (var (_, r, sub) in transparent)
            {
                var model = r.Transform.LocalToWorldMatrix;
                DrawChunks(gpu.Get(r.Filter!.SharedMesh!)[sub], model, MaterialOf(r, sub), mirroredView ^ (model.GetDeterminant() < 0f));
            }
            EndTransparent();
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.SetCullFace(CullGlBack);
        if (partial) Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, tw, th);
        if (target is not null)
        {
            Rl.EndTextureMode();
            cam.TargetTexture!.RenderedFrames++;
        }
        cam.RenderedFrames++;
    }

    /// <summary>The material of a sub-mesh: the renderer's material at that index, or its last one.</summary>
    internal static EMaterial? MaterialOf(Renderer r, int subMesh)
    {
        var m = r.MaterialsRaw;
        return m[Math.Min(subMesh, m.Length - 1)];
    }

    private static void BeginTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.EnableColorBlend();
    }

    private static void EndTransparent()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private void Clear(Camera cam, RenderSettingsState s, int tw, int th, int vx, int vy, int vw, int vh)
    {
        switch (cam.ClearFlags)
        {
            case CameraClearFlags.SolidColor:
                Rl.ClearBackground(Convert.ToRl(cam.BackgroundColor));
                break;
            case CameraClearFlags.Skybox:
                Rl.ClearBackground(Convert.ToRl(s.SkyHorizonColor));
                DrawSky(cam, s, th, vx, vy, vw, vh);
                break;
            case CameraClearFlags.Depth:
                Gl.ClearDepth();
                break;
        }
    }

    /// <summary>A vertical gradient from the zenith colour to the horizon, with the ground colour below the horizon line.</summary>
    private static void DrawSky(Camera cam, RenderSettingsState s, int th, int vx, int vy, int vw, int vh)
    {
        var t = cam.Transform;
        var flat = new Vector3(t.Forward.X, 0f, t.Forward.Z);
        float horizonY; // pixels from the bottom of the target
        if (flat.LengthSquared() < 1e-6f) horizonY = t.Forward.Y > 0f ? vy - 1f : vy + vh + 1f;
        else
        {
            var p = cam.Transform.Position + Vector3.Normalize(flat) * cam.FarClipPlane * 0.5f;
            p.Y = cam.Transform.Position.Y;
            var sp = cam.WorldToScreenPoint(p);
            horizonY = sp.Z > 0f ? sp.Y : (t.Forward.Y > 0f ? vy - 1f : vy + vh + 1f);
        }
        int top = th - (vy + vh);             // raylib 2D: top-left origin
        int horizonTop = th - (int)horizonY;
        int skyH = Math.Clamp(horizonTop - top, 0, vh);
        if (skyH > 0) Rl.DrawRectangleGradientV(vx, top, vw, skyH, Convert.ToRl(s.SkyTopColor), Convert.ToRl(s.SkyHorizonColor));
        int groundH = vh - skyH;
        if (groundH > 0) Rl.DrawRectangleGradientV(vx, top + skyH, vw, groundH, Convert.ToRl(s.SkyHorizonColor), Convert.ToRl(s.SkyGroundColor));
        Rlgl.DrawRenderBatchActive();
    }

    private RenderWorld? sceneWorld;
    private Vector3 sceneEye;
    private int sceneStamp;

    private void SetSceneUniforms(RenderWorld world, Vector3 camPos)
    {
        sceneWorld = world;
        sceneEye = camPos;
        sceneStamp++;
    }

    /// <summary>The shader variant for a surface, made on first use, with this camera's scene values set.</summary>
    private LitProgram Program(EMaterial? mat, bool worldSpace)
    {
        bool textured = mat?.Texture is not null, unlit = mat is { Unlit: true };
        int i = (textured ? 1 : 0) | (worldSpace ? 2 : 0) | (unlit ? 4 : 0);
        var p = programs[i] ??= new LitProgram(LitShader.Source(textured, worldSpace, unlit));
        if (p.SceneStamp != sceneStamp)
        {
            p.SetScene(sceneWorld!, sceneEye);
            p.SceneStamp = sceneStamp;
        }
        return p;
    }

    private void DrawChunks(Raylib_cs.Mesh[] chunks, Matrix4x4 model, EMaterial? mat, bool flipCulling)
    {
        if (chunks.Length == 0) return;
        var program = Program(mat, worldSpace: model.IsIdentity);
        program.SetSurface(mat, gpu);
        if (mat is { DoubleSided: true }) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(flipCulling ? CullGlBack : CullGlFront);
        }
        var m = Convert.ToRl(model);
        foreach (var c in chunks)
        {
            Rl.DrawMesh(c, program.Material, m);
            DrawCalls++;
            Triangles += c.TriangleCount;
        }
        if (mat is { DoubleSided: true }) Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        statics.Dispose();
        Rl.UnloadTexture(particleTexture);
        foreach (var p in programs) p?.Dispose();
    }
}

/// <summary>The six planes of a view, for skipping boxes outside it; held inline, so making one each camera each frame allocates nothing.</summary>
internal readonly struct Frustum
{
    private readonly Planes planes;

    [System.Runtime.CompilerServices.InlineArray(6)]
    private struct Planes
    {
        private Vector4 first;
    }

    public Frustum(Matrix4x4 viewProj)
    {
        var m = viewProj;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c4 + c1;
        planes[1] = c4 - c1;
        planes[2] = c4 + c2;
        planes[3] = c4 - c2;
        planes[4] = c4 + c3;
        planes[5] = c4 - c3;
    }

    public bool Intersects(Bounds b)
    {
        ReadOnlySpan<Vector4> all = planes;
        foreach (var p in all)
        {
            var n = new Vector3(p.X, p.Y, p.Z);
            var e = b.Extents;
            float r = e.X * MathF.Abs(n.X) + e.Y * MathF.Abs(n.Y) + e.Z * MathF.Abs(n.Z);
            if (Vector3.Dot(n, b.Center) + p.W + r < 0f) return false;
        }
        return true;
    }
}

/// <summary>The one OpenGL call raylib does not wrap: clearing depth alone.</summary>
internal static class Gl
{
    private const uint DepthBufferBit = 0x00000100;
    private static bool unavailable;

    [DllImport("libGL.so.1", EntryPoint = "glClear")]
    private static extern void GlClearLinux(uint mask);

    [DllImport("opengl32.dll", EntryPoint = "glClear")]
    private static extern void GlClearWindows(uint mask);

    public static void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (unavailable) return;
        try
        {
            if (OperatingSystem.IsWindows()) GlClearWindows(DepthBufferBit);
            else GlClearLinux(DepthBufferBit);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            unavailable = true;
            Log.Error($"Depth-only camera clears are unavailable ({e.Message}); such cameras draw over the previous image without clearing depth");
        }
    }
}

/// <summary>One variant of the scene shader with its uniform locations and the raylib material that carries it.</summary>
internal sealed unsafe class LitProgram : IDisposable
{
    private readonly Shader shader;
    private readonly int locUv, locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogParams, locDoubleSided;
    public RlMaterial Material;
    public int SceneStamp = -1;

    public LitProgram((string Vertex, string Fragment) source)
    {
        shader = Rl.LoadShaderFromMemory(source.Vertex, source.Fragment);
        Material = Rl.LoadMaterialDefault();
        Material.Shader = shader;
        locUv = Rl.GetShaderLocation(shader, "uvTransform");
        locLightDir = Rl.GetShaderLocation(shader, "lightDir");
        locLightColor = Rl.GetShaderLocation(shader, "lightColor");
        locAmbient = Rl.GetShaderLocation(shader, "ambient");
        locViewPos = Rl.GetShaderLocation(shader, "viewPos");
        locFogColor = Rl.GetShaderLocation(shader, "fogColor");
        locFogParams = Rl.GetShaderLocation(shader, "fogParams");
        locDoubleSided = Rl.GetShaderLocation(shader, "doubleSided");
    }

    public void SetScene(RenderWorld world, Vector3 camPos)
    {
        var s = world.Settings;
        var sun = world.Sun;
        Vector3 dir = sun is null ? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)) : sun.Transform.Forward;
        var lc = sun is null ? new EColor(1f, 0.96f, 0.88f) : sun.Color * sun.Intensity;
        Set(locLightDir, dir);
        Set(locLightColor, new Vector3(lc.R, lc.G, lc.B));
        Set(locAmbient, new Vector3(s.AmbientLight.R, s.AmbientLight.G, s.AmbientLight.B));
        Set(locViewPos, camPos);
        Set(locFogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
        Set(locFogParams, new Vector3(s.FogStartDistance, s.FogEndDistance, s.Fog ? 1f : 0f));
    }

    public void SetSurface(EMaterial? mat, GpuResources gpu)
    {
        Material.Maps[0].Color = Convert.ToRl(mat?.Color ?? EColor.White);
        Material.Maps[0].Texture = gpu.Texture(mat?.Texture);
        if (locUv >= 0)
        {
            var off = mat?.TextureOffset ?? Vector2.Zero;
            var scale = mat?.TextureScale ?? Vector2.One;
            var uvt = new Vector4(off.X, off.Y, scale.X, scale.Y);
            Rl.SetShaderValue(shader, locUv, &uvt, ShaderUniformDataType.Vec4);
        }
        if (locDoubleSided >= 0)
        {
            float ds = mat is { DoubleSided: true } ? 1f : 0f;
            Rl.SetShaderValue(shader, locDoubleSided, &ds, ShaderUniformDataType.Float);
        }
    }

    private void Set(int loc, Vector3 v)
    {
        if (loc >= 0) Rl.SetShaderValue(shader, loc, &v, ShaderUniformDataType.Vec3);
    }

    public void Dispose() => Rl.UnloadShader(shader);
}
