using System.Numerics;
using TorqueTown.Engine.Rendering;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Texture2D = Raylib_cs.Texture2D;
using EMaterial = TorqueTown.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Draws every enabled camera in depth order into the screen or its render texture: clear (sky
/// gradient, solid colour or depth only), merged static geometry, dynamic meshes, then lines,
/// trails and particles, then transparent meshes back to front. The application's quality level
/// says whether the sun's shadow map is drawn first (once a frame, around the screen's main view)
/// and whether the screen's views go through a multisampled buffer.
/// The engine's world is left-handed and OpenGL's clip space does not care: the camera's own
/// projection maps camera-space +X to the right of the screen, so faces that wind clockwise on
/// screen (the engine's front faces) are OpenGL's back faces, and culling drops GL front faces.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullGlFront = 0, CullGlBack = 1;

    /// <summary>The light of a scene without a directional light: from above, a little to one side.</summary>
    internal static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    private readonly Engine engine;
    private readonly GpuResources gpu;
    private readonly GlFunctions gl;
    private readonly StaticBatches statics = new();
    private readonly LitProgram?[] programs = new LitProgram?[(int)LitVariant.All + 1];
    private readonly List<(float Dist, MeshRenderer R, int SubMesh)> transparent = new();
    private readonly ShadowMap shadows;
    private readonly ShadowPass shadowPass;
    private readonly BatchOrder order = new();
    private readonly MultisampleTarget multisample;
    private Texture2D particleTexture;
    private bool shadowsReady, multisampleOn, multisampleCleared, multisampleDrawn;

    public SceneRenderer(Engine engine, GpuResources gpu, GlFunctions gl)
    {
        this.engine = engine;
        this.gpu = gpu;
        this.gl = gl;
        shadows = new ShadowMap(gl);
        shadowPass = new ShadowPass(gpu, statics, shadows);
        multisample = new MultisampleTarget(gl);
        particleTexture = MakeParticleTexture();
    }

    public int DrawCalls { get; private set; }
    public int Triangles { get; private set; }
    public StaticBatches Statics => statics;

    /// <summary>What the last frame was drawn with.</summary>
    public RenderQuality Quality { get; private set; } = RenderQuality.Medium;

    /// <summary>True when the last frame's screen views received the sun's shadow.</summary>
    public bool ShadowsDrawn => shadowsReady;

    /// <summary>Samples per pixel of the last frame's screen views (0: none).</summary>
    public int MultisampleSamples => multisampleOn ? multisample.Samples : 0;

    public ShadowMap Shadows => shadows;

    private static Texture2D MakeParticleTexture()
    {
        // A soft round spot: smoke and sparks read as blobs, not squares. Smoke puffs fill a good part
        // of the screen, so the spot is filtered, not stepped into texel blocks.
        const int size = 64;
        const float half = (size - 1) / 2f;
        var img = Rl.GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x - half) / half, dy = (y - half) / half;
                float a = MathF.Max(0f, 1f - MathF.Sqrt(dx * dx + dy * dy));
                Rl.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color(255, 255, 255, (int)(a * a * 255)));
            }
        var tex = Rl.LoadTextureFromImage(img);
        Rl.SetTextureFilter(tex, Raylib_cs.TextureFilter.Bilinear);
        Rl.UnloadImage(img);
        return tex;
    }

    private readonly List<Camera> cameraScratch = new();
    private readonly Effects effects = new();

    private int frameW = 1, frameH = 1;
    private Action<Camera>? onDemand;

    public void RenderAll(int screenW, int screenH)
    {
        DrawCalls = 0;
        Triangles = 0;
        var world = RenderWorld.Of(engine);
        frameW = screenW;
        frameH = screenH;
        // A mirror draws its hidden camera from inside another camera's turn, into its texture.
        world.OnDemandRenderer = onDemand ??= cam => RenderCamera(cam, frameW, frameH);
        statics.Refresh(world);
        world.SortCameras();
        var quality = Quality = RenderQuality.ForLevel(engine.Application.QualityLevel);
        shadowsReady = false;
        if (quality.Shadows)
        {
            try { shadowsReady = shadowPass.Render(world, quality, screenW, screenH); }
            catch (Exception e) { Log.Exception(e, "drawing the sun's shadow map"); }
        }
        else shadows.Release();
        multisampleOn = quality.Msaa > 0 && multisample.Ensure(quality.Msaa, screenW, screenH);
        if (quality.Msaa == 0) multisample.Release();
        multisampleCleared = multisampleDrawn = false;
        // A copy, since drawing a camera may switch cameras on or off; kept between frames.
        cameraScratch.Clear();
        cameraScratch.AddRange(world.Cameras);
        foreach (var cam in cameraScratch)
        {
            try { RenderCamera(cam, screenW, screenH); }
            catch (Exception e) { Log.Exception(e, $"drawing camera '{cam.Name}'"); }
        }
        if (multisampleDrawn) multisample.ResolveToScreen();
    }

    private void RenderCamera(Camera cam, int screenW, int screenH)
    {
        var world = RenderWorld.Of(engine);
        // Before anything of this camera is bound: a mirror in its view draws its reflection now.
        world.NotifyWillRender(cam);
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
        else if (multisampleOn)
        {
            // A view drawn into a texture before this one has bound the window's buffer again.
            multisample.Bind();
            if (!multisampleCleared)
            {
                Rl.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
                multisampleCleared = true;
            }
            multisampleDrawn = true;
        }
        // Shadows are for the player's view; views into textures (the map, mirrors) are small and go without.
        bool shadowed = shadowsReady && target is null;
        var (px, py, pw, ph) = cam.PixelRect;
        int vx = (int)px, vy = (int)py, vw = Math.Max(1, (int)pw), vh = Math.Max(1, (int)ph);
        bool partial = vx != 0 || vy != 0 || vw != tw || vh != th;

        Rlgl.DrawRenderBatchActive();
        if (cam.NeededRect is { } rect)
        {
            // Only the needed part is cleared and drawn (a pixel's margin for filtering).
            int sx = Math.Clamp(vx + (int)MathF.Floor(rect.X * vw) - 1, vx, vx + vw);
            int sy = Math.Clamp(vy + (int)MathF.Floor(rect.Y * vh) - 1, vy, vy + vh);
            int ex = Math.Clamp(vx + (int)MathF.Ceiling(rect.Z * vw) + 1, sx, vx + vw);
            int ey = Math.Clamp(vy + (int)MathF.Ceiling(rect.W * vh) + 1, sy, vy + vh);
            partial = true;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(sx, sy, ex - sx, ey - sy);
        }
        else if (partial)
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
        var needed = cam.NeededRect is { } part ? part : new Vector4(0f, 0f, 1f, 1f);
        var frustum = new Frustum(view * cam.NonObliqueProjectionMatrix, needed);
        Matrix4x4.Invert(view, out var camToWorld);
        var camPos = camToWorld.Translation;
        SetSceneUniforms(world, camPos, shadowed, new Vector4(vx, vy, vw, vh));

        // Facing tests need an eye point; orthographic views see faces by direction, so they skip it.
        bool faceCull = !cam.Orthographic;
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
                DrawChunks(parts[i], model, mat, flip, mr.ReceiveShadows);
            }
        }
        // Opaque statics after the moving things, which stand on them, and in their own order.
        order.Begin(camPos);
        foreach (var b in statics.Batches)
        {
            if (!cam.SeesLayer(b.Layer) || !frustum.Intersects(b.Bounds)) continue;
            if (b.Material is { Transparent: true }) continue;
            if (faceCull && b.Material is not { DoubleSided: true } && !b.MayFace(camPos)) continue;
            order.Add(b);
        }
        order.Sort();
        for (int i = 0; i < order.Count; i++)
        {
            var b = order[i];
            // Only what lies in the shadowed area pays for the shadow look-up.
            DrawChunks(b.Chunks, Matrix4x4.Identity, b.Material, mirroredView, b.ReceiveShadows && (!shadowed || shadows.Far.Touches(b.Bounds)));
        }
        foreach (var b in statics.Batches)
        {
            if (b.Material is not { Transparent: true } || !cam.SeesLayer(b.Layer) || !frustum.Intersects(b.Bounds)) continue;
            BeginTransparent();
            DrawChunks(b.Chunks, Matrix4x4.Identity, b.Material, mirroredView, receive: false);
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
                DrawChunks(gpu.Get(r.Filter!.SharedMesh!)[sub], model, MaterialOf(r, sub), mirroredView ^ (model.GetDeterminant() < 0f), receive: false);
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
                gl.ClearDepth();
                break;
        }
    }

    /// <summary>A vertical gradient from the zenith colour to the horizon, with the ground colour below the horizon line.</summary>
    private static void DrawSky(Camera cam, RenderSettingsState s, int th, int vx, int vy, int vw, int vh)
    {
        // A mirrored view (a mirror's camera) sees the sky below the horizon and the ground above it.
        bool mirrored = cam.WorldToCameraMatrix.GetDeterminant() < 0f;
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
        int groundH = vh - skyH;
        if (mirrored)
        {
            if (skyH > 0) Rl.DrawRectangleGradientV(vx, top, vw, skyH, Convert.ToRl(s.SkyGroundColor), Convert.ToRl(s.SkyHorizonColor));
            if (groundH > 0) Rl.DrawRectangleGradientV(vx, top + skyH, vw, groundH, Convert.ToRl(s.SkyHorizonColor), Convert.ToRl(s.SkyTopColor));
        }
        else
        {
            if (skyH > 0) Rl.DrawRectangleGradientV(vx, top, vw, skyH, Convert.ToRl(s.SkyTopColor), Convert.ToRl(s.SkyHorizonColor));
            if (groundH > 0) Rl.DrawRectangleGradientV(vx, top + skyH, vw, groundH, Convert.ToRl(s.SkyHorizonColor), Convert.ToRl(s.SkyGroundColor));
        }
        Rlgl.DrawRenderBatchActive();
    }

    private RenderWorld? sceneWorld;
    private Vector3 sceneEye;
    private int sceneStamp;
    private bool sceneShadowed;

    private Vector4 sceneViewport;

    private void SetSceneUniforms(RenderWorld world, Vector3 camPos, bool shadowed, Vector4 viewport)
    {
        sceneWorld = world;
        sceneEye = camPos;
        sceneViewport = viewport;
        sceneShadowed = shadowed;
        sceneStamp++;
    }

    /// <summary>The shader variant for a surface, made on first use, with this camera's scene values set.</summary>
    private LitProgram Program(EMaterial? mat, bool worldSpace, bool receive)
    {
        var variant = LitShader.VariantFor(mat?.Texture is not null, mat is { GroundPaint: true }, worldSpace, mat is { Unlit: true },
            sceneShadowed && receive, mat?.GetTexture(LitProgram.ReflectionTexture) is not null);
        var p = programs[(int)variant] ??= new LitProgram(variant);
        if (p.SceneStamp != sceneStamp)
        {
            p.SetScene(sceneWorld!, sceneEye, shadows, sceneViewport);
            p.SceneStamp = sceneStamp;
        }
        return p;
    }

    private void DrawChunks(Raylib_cs.Mesh[] chunks, Matrix4x4 model, EMaterial? mat, bool flipCulling, bool receive)
    {
        if (chunks.Length == 0) return;
        var program = Program(mat, worldSpace: model.IsIdentity, receive);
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
        shadows.Dispose();
        multisample.Dispose();
        Rl.UnloadTexture(particleTexture);
        foreach (var p in programs) p?.Dispose();
    }
}
