using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The sun's depth picture of the area around the view, in two cascades side by side in one depth
/// texture (an atlas): a near one, fine-grained, round the foreground where the player's car and
/// its shadow are seen close up, and a far one, coarser and wider, for buildings, trees and ramps
/// ahead. A pixel looks up the near cascade where it lies inside it and the far one elsewhere, so
/// the shadow still costs one texture read a pixel. Casters are the opaque lit geometry that asks
/// to cast. Only their faces turned away from the sun are drawn (two-sided ones whole), so a lit
/// face never meets its own depth (no acne) and the sun's picture takes half the filling; the
/// depths are slope-offset away from the light as well.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    /// <summary>The near cascade's radius as a share of the far one's, and how far ahead of the eye it sits.</summary>
    private const float NearShare = 0.25f, NearAhead = 0.75f, FarAhead = 0.45f;

    private const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        void main() { }
        """;

    private const int CullGlFront = 0, CullGlBack = 1;

    private readonly GlFunctions gl;
    private Shader depthShader;
    private RlMaterial depthMaterial;
    private uint framebuffer;
    private Raylib_cs.Texture2D depth;
    private bool failed;

    public ShadowMap(GlFunctions gl) => this.gl = gl;

    /// <summary>The fine cascade round the foreground (left tile of the atlas).</summary>
    public ShadowCascade Near { get; } = new();

    /// <summary>The wide cascade over the whole shadowed area (right tile).</summary>
    public ShadowCascade Far { get; } = new();

    /// <summary>Side of one cascade in texels; 0 before the first use.</summary>
    public int Size { get; private set; }

    /// <summary>The depth atlas, read through a comparing sampler.</summary>
    public Raylib_cs.Texture2D Texture => depth;

    /// <summary>Shadow casters drawn into the cascades at the last render (a caster in both counts twice).</summary>
    public int Casters { get; private set; }

    /// <summary>Triangles drawn into the cascades at the last render.</summary>
    public int Triangles { get; private set; }

    /// <summary>Makes the map of this size (again, if the size changed); false where the GL cannot.</summary>
    public bool Ensure(int size)
    {
        if (failed) return false;
        if (size == Size && framebuffer != 0) return true;
        Release();
        if (!gl.CanShadow)
        {
            Fail("the GL lacks depth-compare textures");
            return false;
        }
        int max = gl.GetInteger(GlFunctions.MaxTextureSize);
        if (max > 0) size = Math.Min(size, max / 2);
        depth = new Raylib_cs.Texture2D { Id = gl.CreateDepthTexture(GlFunctions.DepthComponent24, 2 * size, size), Width = 2 * size, Height = size, Mipmaps = 1 };
        framebuffer = Rlgl.LoadFramebuffer();
        if (depth.Id == 0 || framebuffer == 0)
        {
            Fail("no depth texture or framebuffer could be made");
            return false;
        }
        // Attaching binds and then unbinds the framebuffer; the draw and read buffers are its own state.
        Rlgl.FramebufferAttach(framebuffer, depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.EnableFramebuffer(framebuffer);
        gl.DepthOnlyBuffers();
        bool complete = gl.FramebufferIsComplete();
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Fail("the depth-only framebuffer is incomplete");
            return false;
        }
        gl.MakeShadowSampler(depth.Id, filtered: true);
        if (depthShader.Id == 0)
        {
            depthShader = Rl.LoadShaderFromMemory(DepthVertex, DepthFragment);
            depthMaterial = Rl.LoadMaterialDefault();
            depthMaterial.Shader = depthShader;
        }
        Size = size;
        (Near.TileX, Near.TileSize) = (0, size);
        (Far.TileX, Far.TileSize) = (size, size);
        return true;
    }

    private void Fail(string why)
    {
        failed = true;
        Release();
        Log.Error($"Sun shadows are off: {why}");
    }

    /// <summary>
    /// Places the cascades: the far one a square of the shadow distance's radius a little ahead of
    /// the eye along the level view direction, the near one a quarter as wide just ahead of the eye.
    /// </summary>
    public void Fit(Vector3 eye, Vector3 viewForward, Vector3 lightDirection, float radius)
    {
        var level = new Vector3(viewForward.X, 0f, viewForward.Z);
        var ahead = level.LengthSquared() > 1e-6f ? Vector3.Normalize(level) : Vector3.Zero;
        float nearRadius = radius * NearShare;
        Near.Fit(eye + ahead * (nearRadius * NearAhead), lightDirection, nearRadius, 2 * Size);
        Far.Fit(eye + ahead * (radius * FarAhead), lightDirection, radius, 2 * Size);
    }

    /// <summary>Starts drawing casters into the atlas (depth only, offset away from the light).</summary>
    public void Begin()
    {
        Casters = 0;
        Triangles = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, 2 * Size, Size);
        gl.ClearDepth();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        gl.DepthOffset(true, 1.1f, 2f);
    }

    /// <summary>Draws what follows into one cascade's tile, seen from the sun.</summary>
    public void Into(ShadowCascade cascade)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(cascade.TileX, 0, cascade.TileSize, cascade.TileSize);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToRl(cascade.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(Convert.ToRl(cascade.View));
    }

    /// <summary>
    /// Draws a caster's faces turned away from the sun, or all of them when it is two-sided; a
    /// mirrored one winds the other way. (The sun's view winds like a camera's: the engine's front
    /// faces are GL's back faces, so keeping GL's front faces keeps the engine's back faces.)
    /// </summary>
    public void Draw(Raylib_cs.Mesh[] chunks, Matrix4x4 model, bool twoSided, bool mirrored)
    {
        if (chunks.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        if (twoSided) Rlgl.DisableBackfaceCulling();
        else
        {
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(mirrored ? CullGlFront : CullGlBack);
        }
        var m = Convert.ToRl(model);
        foreach (var c in chunks)
        {
            Rl.DrawMesh(c, depthMaterial, m);
            Triangles += c.TriangleCount;
        }
        Casters++;
    }

    /// <summary>Back to the screen's framebuffer and its viewport.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        gl.DepthOffset(false);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>Frees the map (the quality level turned shadows off); the next Ensure makes it again.</summary>
    public void Release()
    {
        // Unloading a framebuffer frees the depth texture attached to it.
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        else if (depth.Id != 0) Rlgl.UnloadTexture(depth.Id);
        framebuffer = 0;
        depth = default;
        Size = 0;
    }

    public void Dispose()
    {
        Release();
        if (depthShader.Id != 0)
        {
            // The material owns the shader; unloading it frees both.
            Rl.UnloadMaterial(depthMaterial);
            depthShader = default;
        }
    }
}
