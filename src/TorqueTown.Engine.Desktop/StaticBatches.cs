using System.Numerics;
using TorqueTown.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Static geometry merged into a few large meshes: one group per material, layer and 128 m cell of
/// the ground (so groups far outside the view are skipped whole), each split under the 16-bit index
/// limit. Rebuilt when the scene's static set changes.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const float CellSize = 128f;

    public sealed class Batch
    {
        public required Material? Material;
        public required int Layer;
        public required RlMesh[] Chunks;
        public required Bounds Bounds;
        public required int Triangles;
    }

    private readonly List<Batch> batches = new();
    private int builtVersion = -1;

    public IReadOnlyList<Batch> Batches => batches;
    public int Rebuilds { get; private set; }

    public void Refresh(RenderWorld world)
    {
        if (world.StaticVersion == builtVersion) return;
        builtVersion = world.StaticVersion;
        Clear();
        Rebuilds++;
        var groups = new Dictionary<(int material, int layer, int cx, int cz), List<MeshRenderer>>();
        var materials = new Dictionary<int, Material?>();
        foreach (var r in world.StaticRenderers)
        {
            var mesh = r.Filter?.SharedMesh;
            if (mesh is null || mesh.VertexCount == 0) continue;
            var mat = r.MaterialsRaw[0];
            int id = mat?.Id ?? 0;
            materials[id] = mat;
            var p = r.Transform.Position;
            var key = (id, r.GameObject.Layer, (int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (key, list) in groups)
        {
            var pos = new List<Vector3>(); var nrm = new List<Vector3>(); var col = new List<Color>(); var uv = new List<Vector2>(); var tri = new List<int>();
            Bounds? bounds = null;
            foreach (var r in list)
            {
                var mesh = r.Filter!.SharedMesh!;
                var m = r.Transform.LocalToWorldMatrix;
                bool flip = m.GetDeterminant() < 0f;
                int baseIndex = pos.Count;
                var vs = mesh.VertexSpan; var ns = mesh.NormalSpan; var cs = mesh.ColorSpan; var us = mesh.UVSpan; var ts = mesh.TriangleSpan;
                Matrix4x4.Invert(m, out var inv);
                var normalMatrix = Matrix4x4.Transpose(inv);
                for (int i = 0; i < vs.Length; i++)
                {
                    pos.Add(Vector3.Transform(vs[i], m));
                    nrm.Add(i < ns.Length ? Vector3.TransformNormal(ns[i], normalMatrix).Normalized() : Vector3.UnitY);
                    col.Add(i < cs.Length ? cs[i] : Color.White);
                    uv.Add(i < us.Length ? us[i] : Vector2.Zero);
                }
                // A mirrored object turns its faces inside out: swap two corners to keep them facing out.
                for (int i = 0; i + 2 < ts.Length; i += 3)
                {
                    tri.Add(baseIndex + ts[i]);
                    tri.Add(baseIndex + (flip ? ts[i + 2] : ts[i + 1]));
                    tri.Add(baseIndex + (flip ? ts[i + 1] : ts[i + 2]));
                }
                var b = r.Bounds;
                if (bounds is { } bb) { bb.Encapsulate(b); bounds = bb; } else bounds = b;
            }
            var chunks = GpuResources.Upload(pos.ToArray(), nrm.ToArray(), col.ToArray(), uv.ToArray(), tri.ToArray(), dynamic: false);
            batches.Add(new Batch { Material = materials[key.material], Layer = key.layer, Chunks = chunks, Bounds = bounds ?? default, Triangles = tri.Count / 3 });
        }
    }

    private void Clear()
    {
        foreach (var b in batches) GpuResources.Free(b.Chunks);
        batches.Clear();
    }

    public void Dispose()
    {
        Clear();
        builtVersion = -1;
    }
}
