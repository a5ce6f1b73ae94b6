using System.Numerics;
using TorqueTown.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Static geometry merged into a few large meshes: one group per material, layer, shadow flags, 256 m
/// cell of the ground (so groups outside the view, or outside the sun's shadowed area, are skipped
/// whole) and facing. A big mesh (a forest) is cut along the cells, each triangle going to the cell
/// its middle lies in. Faces that look exactly along
/// an axis (walls, roofs, box sides, road tops) are grouped by that axis, so a camera skips the
/// groups that all face away from it: software OpenGL pays for every triangle it is handed, seen or
/// not. Each group is split under the 16-bit index limit.
/// </summary>
internal sealed class StaticBatches : IDisposable
{
    private const float CellSize = 256f;
    private const float AxisDot = 0.9995f;

    /// <summary>Which way the faces of a batch look: +X, -X, +Y, -Y, +Z, -Z, or mixed.</summary>
    public enum Facing { PosX, NegX, PosY, NegY, PosZ, NegZ, Mixed }

    public sealed class Batch
    {
        public required Material? Material;
        public required int Layer;
        public required Facing Facing;
        public required RlMesh[] Chunks;
        public required Bounds Bounds;
        public required int Triangles;
        public required bool CastShadows;
        public required bool ReceiveShadows;

        /// <summary>Distance to the eye of the view being drawn, for ordering.</summary>
        public float SortDistance;

        /// <summary>False when every face of the batch faces away from an eye at this point.</summary>
        public bool MayFace(Vector3 eye)
        {
            const float e = 1e-3f;
            var min = Bounds.Min;
            var max = Bounds.Max;
            return Facing switch
            {
                Facing.PosX => eye.X > min.X - e,
                Facing.NegX => eye.X < max.X + e,
                Facing.PosY => eye.Y > min.Y - e,
                Facing.NegY => eye.Y < max.Y + e,
                Facing.PosZ => eye.Z > min.Z - e,
                Facing.NegZ => eye.Z < max.Z + e,
                _ => true,
            };
        }
    }

    private sealed class Builder
    {
        public readonly List<Vector3> Pos = new();
        public readonly List<Vector3> Nrm = new();
        public readonly List<Color> Col = new();
        public readonly List<Vector2> Uv = new();
        public readonly List<int> Tri = new();
        public Material? Material;
    }

    private readonly record struct CellKey(int Material, int Layer, bool Casts, bool Receives, int Cx, int Cz);

    private readonly record struct Signature(Mesh Mesh, int MeshVersion, int Materials, int Layer, bool Casts, bool Receives, int TransformVersion);

    private readonly Dictionary<MeshRenderer, ((int SubMesh, CellKey Key)[] Keys, Signature Sig)> members = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<CellKey, List<Batch>> cells = new();
    private readonly List<Batch> batches = new();

    /// <summary>World-space vertices of the renderers merged during one refresh, made once each.</summary>
    private readonly Dictionary<MeshRenderer, (Vector3[] Pos, Vector3[] Nrm, bool Flip)> worldVertices = new(ReferenceEqualityComparer.Instance);
    private int builtVersion = -1;

    /// <summary>The merged batches; the list itself, so the drawing loops box no enumerator.</summary>
    public List<Batch> Batches => batches;

    /// <summary>Times the static set changed and was merged again.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>Cells merged again at the last change (only those whose objects changed).</summary>
    public int LastCellsRebuilt { get; private set; }

    /// <summary>
    /// Merges again only the cells whose objects came, went, moved or changed mesh or material since
    /// the last merge, so hiding one building does not rebuild the town. A big mesh (a forest, the
    /// ground) is cut along the cells by where each triangle's centre lies, so a view or the sun's
    /// shadow draws only the cells it sees.
    /// </summary>
    public void Refresh(RenderWorld world)
    {
        if (world.StaticVersion == builtVersion) return;
        builtVersion = world.StaticVersion;
        Rebuilds++;
        var dirty = new HashSet<CellKey>();
        var seen = new HashSet<MeshRenderer>(ReferenceEqualityComparer.Instance);
        var touched = new HashSet<CellKey>();
        try
        {
            foreach (var r in world.StaticRenderers)
            {
                var mesh = r.Filter?.SharedMesh;
                if (mesh is null || mesh.VertexCount == 0) continue;
                seen.Add(r);
                var materials = new HashCode();
                for (int i = 0; i < mesh.SubMeshCount; i++) materials.Add(SceneRenderer.MaterialOf(r, i)?.Id ?? 0);
                var sig = new Signature(mesh, mesh.Version, materials.ToHashCode(), r.GameObject.Layer, r.CastShadows, r.ReceiveShadows, r.Transform.Version);
                if (members.TryGetValue(r, out var old))
                {
                    if (old.Sig == sig) continue;
                    foreach (var k in old.Keys) dirty.Add(k.Key);
                }
                var keys = KeysOf(r, mesh, touched);
                members[r] = (keys, sig);
                foreach (var k in keys) dirty.Add(k.Key);
            }
            foreach (var r in members.Keys.ToArray())
            {
                if (seen.Contains(r)) continue;
                foreach (var k in members[r].Keys) dirty.Add(k.Key);
                members.Remove(r);
            }
            if (dirty.Count == 0) return;
            var byCell = new Dictionary<CellKey, List<(MeshRenderer, int)>>();
            foreach (var (r, m) in members)
                foreach (var (subMesh, key) in m.Keys)
                {
                    if (!dirty.Contains(key)) continue;
                    if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new List<(MeshRenderer, int)>();
                    list.Add((r, subMesh));
                }
            foreach (var key in dirty)
            {
                if (cells.Remove(key, out var oldBatches))
                    foreach (var b in oldBatches) GpuResources.Free(b.Chunks);
                if (byCell.TryGetValue(key, out var list)) cells[key] = BuildCell(key, list);
            }
            LastCellsRebuilt = dirty.Count;
            batches.Clear();
            foreach (var list in cells.Values) batches.AddRange(list);
        }
        finally
        {
            worldVertices.Clear();
        }
    }

    /// <summary>
    /// The cells each sub-mesh of a renderer goes into: a mesh of many triangles into every cell it
    /// has triangles in (by where each triangle's middle lies), a small one whole into the cell of
    /// its middle, since cutting it would only add draw calls.
    /// </summary>
    private (int SubMesh, CellKey Key)[] KeysOf(MeshRenderer r, Mesh mesh, HashSet<CellKey> scratch)
    {
        var keys = new List<(int, CellKey)>();
        bool cut = IsCut(mesh);
        var wp = cut ? WorldVertices(r, mesh).Pos : null;
        var whole = CellOf(r.Bounds.Center);
        for (int i = 0; i < mesh.SubMeshCount; i++)
        {
            var mat = SceneRenderer.MaterialOf(r, i);
            var ts = mesh.SubMeshSpan(i);
            scratch.Clear();
            for (int t = 0; t + 2 < ts.Length; t += 3)
            {
                var (cx, cz) = wp is null ? whole : CellOf((wp[ts[t]] + wp[ts[t + 1]] + wp[ts[t + 2]]) / 3f);
                var key = new CellKey(mat?.Id ?? 0, r.GameObject.Layer, r.CastShadows, r.ReceiveShadows, cx, cz);
                if (scratch.Add(key)) keys.Add((i, key));
                if (wp is null) break;
            }
        }
        return keys.ToArray();
    }

    /// <summary>Meshes of more triangles than this are cut along the cells.</summary>
    private const int CutAbove = 4096;

    private static bool IsCut(Mesh mesh) => mesh.TriangleSpan.Length / 3 > CutAbove;

    private static (int X, int Z) CellOf(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private (Vector3[] Pos, Vector3[] Nrm, bool Flip) WorldVertices(MeshRenderer r, Mesh mesh)
    {
        if (worldVertices.TryGetValue(r, out var w)) return w;
        var m = r.Transform.LocalToWorldMatrix;
        Matrix4x4.Invert(m, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        var vs = mesh.VertexSpan;
        var ns = mesh.NormalSpan;
        var pos = new Vector3[vs.Length];
        var nrm = new Vector3[vs.Length];
        for (int i = 0; i < vs.Length; i++)
        {
            pos[i] = Vector3.Transform(vs[i], m);
            nrm[i] = i < ns.Length ? Vector3.TransformNormal(ns[i], normalMatrix).Normalized() : Vector3.UnitY;
        }
        w = (pos, nrm, m.GetDeterminant() < 0f);
        worldVertices[r] = w;
        return w;
    }

    private List<Batch> BuildCell(CellKey key, List<(MeshRenderer Renderer, int SubMesh)> parts)
    {
        var groups = new Dictionary<Facing, Builder>();
        var remap = new Dictionary<(Facing, int), int>();
        Material? material = null;
        foreach (var (r, subMesh) in parts)
        {
            var mesh = r.Filter!.SharedMesh!;
            material = SceneRenderer.MaterialOf(r, subMesh);
            var (wp, wn, flip) = WorldVertices(r, mesh);
            bool cut = IsCut(mesh);
            var cs = mesh.ColorSpan; var us = mesh.UVSpan; var ts = mesh.SubMeshSpan(subMesh);
            // Indices into a group are only reused within one renderer's sub-mesh.
            remap.Clear();
            for (int t = 0; t + 2 < ts.Length; t += 3)
            {
                // A mirrored object turns its faces inside out: swap two corners to keep them facing out.
                int a = ts[t], b = flip ? ts[t + 2] : ts[t + 1], c = flip ? ts[t + 1] : ts[t + 2];
                if (cut && CellOf((wp[a] + wp[b] + wp[c]) / 3f) != (key.Cx, key.Cz)) continue;
                var facing = FacingOf(Vector3.Cross(wp[b] - wp[a], wp[c] - wp[a]));
                if (!groups.TryGetValue(facing, out var g)) groups[facing] = g = new Builder { Material = material };
                foreach (int src in (ReadOnlySpan<int>)[a, b, c])
                {
                    if (!remap.TryGetValue((facing, src), out int dst))
                    {
                        dst = g.Pos.Count;
                        remap[(facing, src)] = dst;
                        g.Pos.Add(wp[src]);
                        g.Nrm.Add(wn[src]);
                        g.Col.Add(src < cs.Length ? cs[src] : Color.White);
                        g.Uv.Add(src < us.Length ? us[src] : Vector2.Zero);
                    }
                    g.Tri.Add(dst);
                }
            }
        }
        var result = new List<Batch>();
        // Splitting by facing pays only for big groups: a small one is drawn in one call.
        int tris = groups.Values.Sum(g => g.Tri.Count / 3);
        if (tris < SplitAbove)
        {
            var all = new Builder { Material = material };
            foreach (var g in groups.Values) Append(all, g);
            result.Add(MakeBatch(all, key, Facing.Mixed));
        }
        else
            foreach (var (facing, g) in groups) result.Add(MakeBatch(g, key, facing));
        return result;
    }

    /// <summary>Groups with fewer triangles than this are not split by facing.</summary>
    private const int SplitAbove = 4096;

    private static void Append(Builder to, Builder from)
    {
        int offset = to.Pos.Count;
        to.Pos.AddRange(from.Pos);
        to.Nrm.AddRange(from.Nrm);
        to.Col.AddRange(from.Col);
        to.Uv.AddRange(from.Uv);
        foreach (var t in from.Tri) to.Tri.Add(t + offset);
    }

    private static Batch MakeBatch(Builder g, CellKey key, Facing facing)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var v in g.Pos) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
        var chunks = GpuResources.Upload(g.Pos.ToArray(), g.Nrm.ToArray(), g.Col.ToArray(), g.Uv.ToArray(), g.Tri.ToArray(), dynamic: false);
        return new Batch
        {
            Material = g.Material, Layer = key.Layer, Facing = facing, Chunks = chunks,
            Bounds = Bounds.FromMinMax(min, max), Triangles = g.Tri.Count / 3,
            CastShadows = key.Casts, ReceiveShadows = key.Receives,
        };
    }

    private static Facing FacingOf(Vector3 faceNormal)
    {
        var n = faceNormal.Normalized();
        if (n.X > AxisDot) return Facing.PosX;
        if (n.X < -AxisDot) return Facing.NegX;
        if (n.Y > AxisDot) return Facing.PosY;
        if (n.Y < -AxisDot) return Facing.NegY;
        if (n.Z > AxisDot) return Facing.PosZ;
        if (n.Z < -AxisDot) return Facing.NegZ;
        return Facing.Mixed;
    }

    private void Clear()
    {
        foreach (var b in batches) GpuResources.Free(b.Chunks);
        batches.Clear();
        cells.Clear();
        members.Clear();
    }

    public void Dispose()
    {
        Clear();
        builtVersion = -1;
    }
}
