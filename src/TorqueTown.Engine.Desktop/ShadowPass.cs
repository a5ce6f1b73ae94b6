using System.Numerics;
using TorqueTown.Engine.Rendering;
using EMaterial = TorqueTown.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The sun's depth picture of a frame, drawn before any view: its cascades fitted round the
/// screen's view, each drawn with the casters that can shade what is looked up in it.
/// </summary>
internal sealed class ShadowPass(GpuResources gpu, StaticBatches statics, ShadowMap shadows)
{
    /// <summary>The view the shadowed area follows: the main camera when it draws to the screen, else the first that does.</summary>
    private static Camera? ShadowViewer(RenderWorld world)
    {
        if (world.MainCamera is { TargetTexture: null } main) return main;
        var cams = world.Cameras;
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture is null) return cams[i];
        return null;
    }

    /// <summary>Draws the casters round the screen's view into the shadow map; false when there is nothing to shadow or the GL cannot.</summary>
    public bool Render(RenderWorld world, RenderQuality quality, int screenW, int screenH)
    {
        var viewer = ShadowViewer(world);
        if (viewer is null || !shadows.Ensure(quality.ShadowMapSize)) return false;
        var sun = world.Sun;
        var t = viewer.Transform;
        shadows.Fit(t.Position, t.Forward, sun is null ? SceneRenderer.DefaultSunDirection : sun.Transform.Forward, quality.ShadowDistance);
        shadows.Begin();
        try
        {
            DrawCasters(shadows.Near, viewer, world);
            DrawCasters(shadows.Far, viewer, world);
        }
        finally
        {
            shadows.End(screenW, screenH);
        }
        return true;
    }

    /// <summary>
    /// The share of the near cascade's square inside which the far one is never looked up: the
    /// shader turns to the near picture within 0.98 of it, less a far texel's filtering.
    /// </summary>
    private const float NearHolds = 0.95f;

    private void DrawCasters(ShadowCascade cascade, Camera viewer, RenderWorld world)
    {
        shadows.Into(cascade);
        // What the near square holds whole shades only what is looked up there: the far picture
        // goes without it (the pack round the player's car, most of all).
        var near = cascade == shadows.Far ? shadows.Near : null;
        foreach (var b in statics.Batches)
        {
            if (!b.CastShadows || !viewer.SeesLayer(b.Layer) || !CastsWith(b.Material) || !cascade.Touches(b.Bounds)) continue;
            if (near is not null && near.Holds(b.Bounds, NearHolds)) continue;
            shadows.Draw(b.Chunks, Matrix4x4.Identity, b.Material is { DoubleSided: true }, mirrored: false);
        }
        foreach (var r in world.DynamicRendererSet)
        {
            if (r is not MeshRenderer { CastShadows: true } mr || !viewer.SeesLayer(r.GameObject.Layer)) continue;
            var mesh = mr.Filter?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0 || !cascade.Touches(mr.Bounds)) continue;
            if (near is not null && near.Holds(mr.Bounds, NearHolds)) continue;
            var model = mr.Transform.LocalToWorldMatrix;
            bool mirrored = model.GetDeterminant() < 0f;
            RlMesh[][]? parts = null;
            for (int i = 0; i < mesh.SubMeshCount; i++)
            {
                var mat = SceneRenderer.MaterialOf(mr, i);
                if (!CastsWith(mat)) continue;
                parts ??= gpu.Get(mesh);
                shadows.Draw(parts[i], model, mat is { DoubleSided: true }, mirrored);
            }
        }
    }

    /// <summary>Glass, water, glows and markers let the sun through.</summary>
    private static bool CastsWith(EMaterial? mat) => mat is not ({ Transparent: true } or { Unlit: true });
}
