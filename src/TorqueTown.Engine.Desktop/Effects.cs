using System.Numerics;
using TorqueTown.Engine.Rendering;
using Raylib_cs;
using EColor = TorqueTown.Engine.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Lines, trails and particles as camera-facing quads in raylib's immediate batch: many effects cost
/// a few draw calls, not one each.
/// </summary>
internal static class Effects
{
    public static void Draw(RenderWorld world, Camera cam, Matrix4x4 camToWorld, GpuResources gpu, Texture2D particleTexture)
    {
        var camPos = camToWorld.Translation;
        var camRight = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, camToWorld));
        var camUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, camToWorld));
        bool any = false;
        foreach (var r in world.DynamicRenderers)
        {
            if (r is MeshRenderer || !cam.SeesLayer(r.GameObject.Layer)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            var mat = r.MaterialsRaw[0];
            var tint = mat?.Color ?? EColor.White;
            switch (r)
            {
                case LineRenderer line:
                {
                    var pts = line.WorldPositions();
                    if (line.Loop && pts.Length > 2) pts = [.. pts, pts[0]];
                    Ribbon(pts, i => Lerp(line.StartWidth, line.EndWidth, pts.Length, i), i => EColor.Lerp(line.StartColor, line.EndColor, T(pts.Length, i)) * tint, camPos, gpu.Texture(mat?.Texture).Id);
                    break;
                }
                case TrailRenderer trail:
                {
                    int n = trail.PositionCount;
                    if (n < 2) break;
                    var pts = new Vector3[n + 1];
                    var ages = new float[n + 1];
                    // Newest first, ending at the object itself so the trail stays attached.
                    pts[0] = trail.Transform.Position;
                    for (int i = 0; i < n; i++)
                    {
                        pts[i + 1] = trail.GetPosition(n - 1 - i);
                        ages[i + 1] = trail.GetAge01(n - 1 - i);
                    }
                    Ribbon(pts, i => trail.StartWidth + (trail.EndWidth - trail.StartWidth) * ages[i], i => EColor.Lerp(trail.StartColor, trail.EndColor, ages[i]) * tint, camPos, gpu.Texture(mat?.Texture).Id);
                    break;
                }
                case ParticleSystem ps:
                    Particles(ps, camRight, camUp, mat?.Texture is { } t ? gpu.Texture(t).Id : particleTexture.Id, tint);
                    break;
            }
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    private static float T(int n, int i) => n <= 1 ? 0f : (float)i / (n - 1);
    private static float Lerp(float a, float b, int n, int i) => a + (b - a) * T(n, i);

    private static void Ribbon(Vector3[] pts, Func<int, float> width, Func<int, EColor> color, Vector3 camPos, uint texture)
    {
        if (pts.Length < 2) return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prevL = default, prevR = default;
        for (int i = 0; i < pts.Length; i++)
        {
            var dir = i < pts.Length - 1 ? pts[i + 1] - pts[i] : pts[i] - pts[i - 1];
            var side = Vector3.Cross(dir, camPos - pts[i]).Normalized() * (width(i) * 0.5f);
            var l = pts[i] - side;
            var r = pts[i] + side;
            if (i > 0)
            {
                var c0 = color(i - 1);
                var c1 = color(i);
                Vertex(prevL, c0, 0f, 0f);
                Vertex(l, c1, 1f, 0f);
                Vertex(r, c1, 1f, 1f);
                Vertex(prevR, c0, 0f, 1f);
            }
            prevL = l;
            prevR = r;
        }
        Rlgl.End();
    }

    private static void Particles(ParticleSystem ps, Vector3 right, Vector3 up, uint texture, EColor tint)
    {
        var span = ps.Particles;
        if (span.Length == 0) return;
        var local = ps.SimulationSpace == ParticleSimulationSpace.Local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        foreach (ref readonly var p in span)
        {
            var (size, c) = ps.Appearance(p);
            c *= tint;
            var pos = ps.SimulationSpace == ParticleSimulationSpace.Local ? Vector3.Transform(p.Position, local) : p.Position;
            var rr = right * (size * 0.5f);
            var uu = up * (size * 0.5f);
            Vertex(pos - rr - uu, c, 0f, 1f);
            Vertex(pos + rr - uu, c, 1f, 1f);
            Vertex(pos + rr + uu, c, 1f, 0f);
            Vertex(pos - rr + uu, c, 0f, 0f);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector3 p, EColor c, float u, float v)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
