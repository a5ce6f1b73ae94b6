/*
 * Draw walks the dynamic renderers for one camera and turns those that are not meshes and lie on a
 * layer it sees into textured quads. A line or trail takes two steps: LinePoints or TrailPoints
 * refills the shared lists, then Ribbon reads them, so the two calls must stay together and in
 * that order. Particles skip the lists and go straight from the system's span to quads. The render
 * state is changed at the first effect found and put back after the last.
 */
using System.Numerics;
using TorqueTown.Engine.Rendering;
using Raylib_cs;
using EColor = TorqueTown.Engine.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Lines, trails and particles as camera-facing quads in raylib's immediate batch: many effects cost
/// a few draw calls, not one each. The ribbon buffers live here between frames, so drawing
/// allocates nothing.
/// </summary>
internal sealed class Effects
{
    /// <summary>
    /// Parallel lists: index i in all three is the same ribbon point, so whatever adds to one must
    /// add to the others before Ribbon runs.
    /// </summary>
    private readonly List<Vector3> points = new();
    private readonly List<float> widths = new();
    private readonly List<EColor> colors = new();

    public void Draw(RenderWorld world, Camera cam, Matrix4x4 camToWorld, GpuResources gpu, Texture2D particleTexture)
    {
        var camPos = camToWorld.Translation;
        // Normalized so that a scale in the camera's matrix cannot change the size of particles.
        var camRight = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, camToWorld));
        var camUp = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, camToWorld));
        bool any = false;
        foreach (var r in world.DynamicRendererSet)
        {
            if (r is MeshRenderer || !cam.SeesLayer(r.GameObject.Layer)) continue;
            if (!any)
            {
                // Flushes what is already batched, since batched quads are drawn with the state in
                // force at the flush. With depth writes off, effects are still hidden by the world
                // but do not cut holes in each other.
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
                    LinePoints(line, tint);
                    Ribbon(camPos, gpu.Texture(mat?.Texture).Id);
                    break;
                case TrailRenderer trail:
                    if (trail.PositionCount < 2) break;
                    TrailPoints(trail, tint);
                    Ribbon(camPos, gpu.Texture(mat?.Texture).Id);
                    break;
                case ParticleSystem ps:
                    Particles(ps, camRight, camUp, mat?.Texture is { } t ? gpu.Texture(t).Id : particleTexture.Id, tint);
                    break;
            }
        }
        if (!any) return;
        // The effects must be flushed before the state is restored, or they would be drawn writing
        // depth and culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Place of point i along the ribbon: 5 points give 0, 0.25, 0.5, 0.75 and 1. The guard avoids
    /// dividing by zero for a single point.
    /// </summary>
    private static float T(int n, int i) => n <= 1 ? 0f : (float)i / (n - 1);

    private void Clear()
    {
        points.Clear();
        widths.Clear();
        colors.Clear();
    }

    /// <summary>The line's points, widths and colours from start to end (and back to the start for a loop).</summary>
    private void LinePoints(LineRenderer line, EColor tint)
    {
        Clear();
        line.AppendWorldPositions(points);
        // Closing happens before counting, so the repeated first point gets t = 1 and the end
        // width and colour.
        if (line.Loop && points.Count > 2) points.Add(points[0]);
        int n = points.Count;
        for (int i = 0; i < n; i++)
        {
            float t = T(n, i);
            widths.Add(line.StartWidth + (line.EndWidth - line.StartWidth) * t);
            colors.Add(EColor.Lerp(line.StartColor, line.EndColor, t) * tint);
        }
    }

    /// <summary>The trail newest first, ending at the object itself so the trail stays attached.</summary>
    private void TrailPoints(TrailRenderer trail, EColor tint)
    {
        Clear();
        int n = trail.PositionCount;
        points.Add(trail.Transform.Position);
        widths.Add(trail.StartWidth);
        colors.Add(trail.StartColor * tint);
        for (int i = 0; i < n; i++)
        {
            // Positions are stored oldest first, so they are read backwards: with 3 of them, 2, 1,
            // 0. Width and colour follow age, not distance along the trail.
            float age = trail.GetAge01(n - 1 - i);
            points.Add(trail.GetPosition(n - 1 - i));
            widths.Add(trail.StartWidth + (trail.EndWidth - trail.StartWidth) * age);
            colors.Add(EColor.Lerp(trail.StartColor, trail.EndColor, age) * tint);
        }
    }

    private void Ribbon(Vector3 camPos, uint texture)
    {
        int n = points.Count;
        if (n < 2) return;
        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        Vector3 prevL = default, prevR = default;
        for (int i = 0; i < n; i++)
        {
            // The last point has no next one and reuses the direction of the segment before it.
            var dir = i < n - 1 ? points[i + 1] - points[i] : points[i] - points[i - 1];
            // Perpendicular to both the ribbon and the view, which turns its flat side to the
            // camera; a width of 2 reaches 1 to each side.
            var side = Vector3.Cross(dir, camPos - points[i]).Normalized() * (widths[i] * 0.5f);
            var l = points[i] - side;
            var r = points[i] + side;
            // The first point only sets an edge, so n points make n - 1 quads. Neighbours share an
            // edge, and the texture spans each segment anew.
            if (i > 0)
            {
                var c0 = colors[i - 1];
                var c1 = colors[i];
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
        // Only positions go through this matrix; particle size stays in world units whatever the
        // object's scale.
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
        // Colour and texture coordinate come first because Vertex3f records the current ones with
        // the vertex.
        Rlgl.Color4ub(c.R8, c.G8, c.B8, c.A8);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
