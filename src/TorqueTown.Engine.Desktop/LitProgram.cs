/*
 * Compiles one variant of the scene shader, looks up its uniform locations once, and then hands it
 * values at two rates. SceneRenderer makes an instance when a variant is first needed and reuses
 * it for every surface of that variant. For each view it calls SetScene once, guarded by
 * SceneStamp, and before each group of meshes SetSurface, then draws with Material. Both write
 * into state the surfaces share, so the draw has to follow its own SetSurface before another one
 * runs.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EColor = TorqueTown.Engine.Color;
using EMaterial = TorqueTown.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// One variant of the scene shader with its uniform locations and the raylib material that carries
/// it. The material's first map is the surface's texture, the second the sun's shadow map: raylib
/// binds each map to the texture unit of its index.
/// </summary>
internal sealed unsafe class LitProgram : IDisposable
{
    /// <summary>
    /// Index 1 is raylib's metalness map, which is why the constructor files the shadow sampler's
    /// location under MapMetalness.
    /// </summary>
    private const int ShadowMapSlot = 1;

    private readonly Shader shader;
    private readonly LitVariant variant;
    /// <summary>
    /// A location is -1 where the compiled variant has no such active uniform, as with uvTransform
    /// in an untextured one; the setters test for that before uploading.
    /// </summary>
    private readonly int locUv, locLightDir, locLightColor, locAmbient, locViewPos, locFogColor, locFogParams, locDoubleSided;
    private readonly int locShadowNear, locShadowFar, locShadowParams;
    private readonly int locReflectionView, locReflectionMix;
    /// <summary>
    /// Index 2 is raylib's normal map, matching the MapNormal entry the constructor fills.
    /// </summary>
    private const int ReflectionSlot = 2;

    /// <summary>The material property a mirror's texture goes in, and the two that say how much it shows.</summary>
    public const string ReflectionTexture = "_ReflectionTex", Reflectivity = "_Reflectivity", GrazeReflectivity = "_GrazeReflectivity";
    public RlMaterial Material;
    /// <summary>
    /// The renderer raises its own stamp before a view's first draw, so it never equals -1 and a
    /// new program always gets its scene values.
    /// </summary>
    public int SceneStamp = -1;

    public LitProgram(LitVariant variant)
    {
        this.variant = variant;
        var source = LitShader.Source(variant);
        shader = Rl.LoadShaderFromMemory(source.Vertex, source.Fragment);
        Material = Rl.LoadMaterialDefault();
        // This copies the struct, but Locs is a pointer both copies share, so the sampler
        // locations written below reach the material too.
        Material.Shader = shader;
        locUv = Rl.GetShaderLocation(shader, "uvTransform");
        locLightDir = Rl.GetShaderLocation(shader, "lightDir");
        locLightColor = Rl.GetShaderLocation(shader, "lightColor");
        locAmbient = Rl.GetShaderLocation(shader, "ambient");
        locViewPos = Rl.GetShaderLocation(shader, "viewPos");
        locFogColor = Rl.GetShaderLocation(shader, "fogColor");
        locFogParams = Rl.GetShaderLocation(shader, "fogParams");
        locDoubleSided = Rl.GetShaderLocation(shader, "doubleSided");
        locShadowNear = Rl.GetShaderLocation(shader, "shadowNear");
        locShadowFar = Rl.GetShaderLocation(shader, "shadowFar");
        locShadowParams = Rl.GetShaderLocation(shader, "shadowParams");
        locReflectionView = Rl.GetShaderLocation(shader, "reflectionView");
        locReflectionMix = Rl.GetShaderLocation(shader, "reflectionMix");
        // raylib sets a map's sampler through the location of its slot.
        shader.Locs[(int)ShaderLocationIndex.MapMetalness] = Rl.GetShaderLocation(shader, "shadowMap");
        if (variant.HasFlag(LitVariant.Reflective)) shader.Locs[(int)ShaderLocationIndex.MapNormal] = Rl.GetShaderLocation(shader, "reflectionTex");
    }

    /// <param name="viewport">The camera's view in pixels of its target: x, y from the bottom left, width, height.</param>
    public void SetScene(RenderWorld world, Vector3 camPos, ShadowMap shadows, Vector4 viewport)
    {
        if (locReflectionView >= 0)
        {
            // Sizes go over as reciprocals, so the pixel shader only subtracts and multiplies: in
            // an 800 by 600 view at the origin, pixel (400, 300) looks up (0.5, 0.5). The floor of
            // 1 prevents a division by zero.
            var v = new Vector4(viewport.X, viewport.Y, 1f / MathF.Max(1f, viewport.Z), 1f / MathF.Max(1f, viewport.W));
            Rl.SetShaderValue(shader, locReflectionView, &v, ShaderUniformDataType.Vec4);
        }
        var s = world.Settings;
        var sun = world.Sun;
        // This is the way the light travels; the shader negates it to measure how far a face turns
        // towards the sun.
        Vector3 dir = sun is null ? SceneRenderer.DefaultSunDirection : sun.Transform.Forward;
        var lc = sun is null ? new EColor(1f, 0.96f, 0.88f) : sun.Color * sun.Intensity;
        Set(locLightDir, dir);
        Set(locLightColor, new Vector3(lc.R, lc.G, lc.B));
        Set(locAmbient, new Vector3(s.AmbientLight.R, s.AmbientLight.G, s.AmbientLight.B));
        Set(locViewPos, camPos);
        Set(locFogColor, new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B));
        // The third value multiplies the fog amount, so 0 turns fog off without needing another
        // variant.
        Set(locFogParams, new Vector3(s.FogStartDistance, s.FogEndDistance, s.Fog ? 1f : 0f));
        if (variant.HasFlag(LitVariant.Shadowed))
        {
            Rl.SetShaderValueMatrix(shader, locShadowNear, Convert.ToRl(shadows.Near.WorldToAtlas));
            Rl.SetShaderValueMatrix(shader, locShadowFar, Convert.ToRl(shadows.Far.WorldToAtlas));
            // The shader reads x for the near cascade and y for the far one; each pushes the
            // receiving point along its normal in metres.
            var p = new Vector4(shadows.Near.NormalOffset, shadows.Far.NormalOffset, 0f, 0f);
            Rl.SetShaderValue(shader, locShadowParams, &p, ShaderUniformDataType.Vec4);
            // The map is remade when the quality changes its size: take its texture afresh.
            Material.Maps[ShadowMapSlot].Texture = shadows.Texture;
        }
    }

    /// <summary>
    /// Every value is written on each call, with defaults for a null material, because otherwise
    /// the previous surface's settings would still apply.
    /// </summary>
    public void SetSurface(EMaterial? mat, GpuResources gpu)
    {
        Material.Maps[0].Color = Convert.ToRl(mat?.Color ?? EColor.White);
        Material.Maps[0].Texture = gpu.Texture(mat?.Texture);
        if (locUv >= 0)
        {
            var off = mat?.TextureOffset ?? Vector2.Zero;
            var scale = mat?.TextureScale ?? Vector2.One;
            // The shader computes uv * scale + offset: with offset (0.5, 0) and scale (2, 2), the
            // point (0.25, 0.25) samples (1, 0.5).
            var uvt = new Vector4(off.X, off.Y, scale.X, scale.Y);
            Rl.SetShaderValue(shader, locUv, &uvt, ShaderUniformDataType.Vec4);
        }
        if (variant.HasFlag(LitVariant.Reflective))
        {
            Material.Maps[ReflectionSlot].Texture = gpu.Texture(mat?.GetTexture(ReflectionTexture));
            // The defaults show half the mirror face on and up to 0.5 + 0.4 = 0.9 of it edge on;
            // the shader clamps the sum to 0..1.
            var mix = new Vector2(mat?.HasProperty(Reflectivity) == true ? mat.GetFloat(Reflectivity) : 0.5f,
                mat?.HasProperty(GrazeReflectivity) == true ? mat.GetFloat(GrazeReflectivity) : 0.4f);
            if (locReflectionMix >= 0) Rl.SetShaderValue(shader, locReflectionMix, &mix, ShaderUniformDataType.Vec2);
        }
        if (locDoubleSided >= 0)
        {
            // At 1 the vertex shader turns the normal towards the eye, so back faces, which the
            // renderer leaves unculled for such materials, are lit as well.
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
