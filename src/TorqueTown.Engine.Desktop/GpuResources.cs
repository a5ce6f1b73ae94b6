using System.Numerics;
using System.Runtime.InteropServices;
using TorqueTown.Engine.Rendering;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// GPU copies of the engine's meshes and textures, uploaded on first use and again when their
/// Version changes; dynamic meshes of unchanged size are updated in place. Copies not drawn for a
/// while are freed. A thing coming back into view after that (a checkpoint's flags on the next lap,
/// a racer's pointer back on the map) is uploaded again into the shell of a freed copy and through
/// one shared byte buffer, so a steady frame allocates nothing even when it uploads.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    /// <summary>16-bit indices: a GPU mesh holds at most this many vertices.</summary>
    public const int MaxChunkVertices = 65535;
    private const int EvictAfterFrames = 600;

    /// <summary>How many freed copies' shells are kept for the next uploads.</summary>
    private const int MaxSpareShells = 64;

    private sealed class GpuMesh
    {
        /// <summary>Per sub-mesh, its chunks.</summary>
        public required RlMesh[][] Chunks;
        public int Version;
        public int LastUsed;
    }

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public int Version;
        public int LastUsed;
        public bool Mipmapped;
    }

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, GpuTexture> textures = new();
    private readonly Dictionary<int, (Raylib_cs.RenderTexture2D Target, int W, int H)> targets = new();
    private int frame;
    private readonly List<Mesh> staleMeshes = new(MaxSpareShells);
    private readonly List<int> staleTextures = new(MaxSpareShells);
    private readonly List<GpuMesh> spareMeshes = new(MaxSpareShells);
    private readonly List<GpuTexture> spareTextures = new(MaxSpareShells);

    /// <summary>
    /// The RGBA bytes of a texture on their way to the GPU, for every texture in turn: the upload
    /// copies them at once. Grown to the largest texture, which the scene's first frame uploads.
    /// </summary>
    private byte[] rgba = [];

    public int MeshUploads { get; private set; }
    public int MeshUpdates { get; private set; }

    /// <summary>Of those, the ones that sent only the vertices written since.</summary>
    public int MeshPartUpdates { get; private set; }

    public void BeginFrame()
    {
        frame++;
        if (frame % 120 != 0) return;
        // Lists kept between sweeps: the sweep runs every two seconds of play and allocates nothing.
        staleMeshes.Clear();
        foreach (var (m, g) in meshes)
            if (frame - g.LastUsed > EvictAfterFrames) staleMeshes.Add(m);
        foreach (var m in staleMeshes)
        {
            var g = meshes[m];
            Free(g);
            meshes.Remove(m);
            if (spareMeshes.Count < MaxSpareShells) spareMeshes.Add(g);
        }
        staleTextures.Clear();
        foreach (var (id, t) in textures)
            if (frame - t.LastUsed > EvictAfterFrames) staleTextures.Add(id);
        foreach (var id in staleTextures)
        {
            var t = textures[id];
            Rl.UnloadTexture(t.Texture);
            textures.Remove(id);
            if (spareTextures.Count < MaxSpareShells) spareTextures.Add(t);
        }
    }

    /// <summary>The GPU chunks of each sub-mesh of a mesh, uploaded or refreshed as needed.</summary>
    public RlMesh[][] Get(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh, out var g))
        {
            g.LastUsed = frame;
            if (g.Version == mesh.Version) return g.Chunks;
            if (CanUpdateInPlace(g, mesh))
            {
                // Skid marks write a few quads of a long ring a frame: only those go up again.
                bool part = mesh.TakeChangedPart(g.Version, out int from, out int to);
                for (int i = 0; i < g.Chunks.Length; i++) UpdateInPlace(ref g.Chunks[i][0], mesh, from, to);
                g.Version = mesh.Version;
                MeshUpdates++;
                if (part) MeshPartUpdates++;
                return g.Chunks;
            }
            Free(g);
            meshes.Remove(mesh);
            // Its shell takes the new upload when the sub-meshes still fit it.
            if (g.Chunks.Length != mesh.SubMeshCount) g = null;
        }
        g ??= SpareMesh(mesh.SubMeshCount) ?? new GpuMesh { Chunks = new RlMesh[mesh.SubMeshCount][] };
        var chunks = g.Chunks;
        for (int i = 0; i < chunks.Length; i++)
            chunks[i] = Upload(mesh.VertexSpan, mesh.NormalSpan, mesh.ColorSpan, mesh.UVSpan, mesh.SubMeshSpan(i), mesh.Dynamic, chunks[i]);
        g.Version = mesh.Version;
        g.LastUsed = frame;
        meshes[mesh] = g;
        MeshUploads++;
        return chunks;
    }

    /// <summary>A freed copy's shell with room for that many sub-meshes, taken out of the spares; null when none fits.</summary>
    private GpuMesh? SpareMesh(int subMeshes)
    {
        for (int i = spareMeshes.Count - 1; i >= 0; i--)
        {
            var g = spareMeshes[i];
            if (g.Chunks.Length != subMeshes) continue;
            spareMeshes[i] = spareMeshes[^1];
            spareMeshes.RemoveAt(spareMeshes.Count - 1);
            return g;
        }
        return null;
    }

    /// <summary>Same vertex count and the same triangles: only positions, normals and colours moved.</summary>
    private static bool CanUpdateInPlace(GpuMesh g, Mesh mesh)
    {
        if (mesh.VertexCount == 0 || mesh.VertexCount > MaxChunkVertices || g.Chunks.Length != mesh.SubMeshCount) return false;
        for (int i = 0; i < g.Chunks.Length; i++)
        {
            var c = g.Chunks[i];
            if (c.Length != 1 || c[0].VertexCount != mesh.VertexCount || c[0].TriangleCount * 3 != mesh.SubMeshSpan(i).Length) return false;
        }
        return true;
    }

    /// <summary>Vertices [from, to) of the copy take the mesh's positions, normals and colours; the indices stay.</summary>
    private static void UpdateInPlace(ref RlMesh m, Mesh mesh, int from, int to)
    {
        int n = to - from;
        if (n <= 0) return;
        mesh.VertexSpan.Slice(from, n).CopyTo(m.VerticesAs<Vector3>().Slice(from, n));
        Rl.UpdateMeshBuffer(m, 0, (byte*)m.Vertices + from * 12, n * 12, from * 12);
        if (mesh.NormalSpan.Length == m.VertexCount && m.Normals != null)
        {
            mesh.NormalSpan.Slice(from, n).CopyTo(m.NormalsAs<Vector3>().Slice(from, n));
            Rl.UpdateMeshBuffer(m, 2, (byte*)m.Normals + from * 12, n * 12, from * 12);
        }
        if (mesh.ColorSpan.Length == m.VertexCount && m.Colors != null)
        {
            var c = m.ColorsAs<Raylib_cs.Color>();
            var src = mesh.ColorSpan;
            for (int i = from; i < to; i++) c[i] = Convert.ToRl(src[i]);
            Rl.UpdateMeshBuffer(m, 3, (byte*)m.Colors + from * 4, n * 4, from * 4);
        }
    }

    /// <summary>
    /// Splits geometry into chunks under the 16-bit index limit and uploads them. Geometry that fits
    /// one chunk goes into the array given, when it holds exactly one (a freed copy's).
    /// </summary>
    public static RlMesh[] Upload(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Color> col, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> tris, bool dynamic,
        RlMesh[]? into = null)
    {
        if (pos.Length == 0 || tris.Length < 3) return [];
        if (pos.Length <= MaxChunkVertices)
        {
            var one = into is { Length: 1 } ? into : new RlMesh[1];
            one[0] = UploadChunk(pos, nrm, col, uv, tris, dynamic);
            return one;
        }
        // Walk the triangles, remapping indices into chunks.
        var list = new List<RlMesh>();
        var map = new Dictionary<int, int>();
        var cp = new List<Vector3>(); var cn = new List<Vector3>(); var cc = new List<Color>(); var cu = new List<Vector2>(); var ct = new List<int>();
        void Flush()
        {
            if (ct.Count == 0) return;
            list.Add(UploadChunk(CollectionsMarshal.AsSpan(cp), CollectionsMarshal.AsSpan(cn), CollectionsMarshal.AsSpan(cc), CollectionsMarshal.AsSpan(cu), CollectionsMarshal.AsSpan(ct), dynamic));
            map.Clear(); cp.Clear(); cn.Clear(); cc.Clear(); cu.Clear(); ct.Clear();
        }
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if (cp.Count + 3 > MaxChunkVertices) Flush();
            for (int k = 0; k < 3; k++)
            {
                int src = tris[i + k];
                if (!map.TryGetValue(src, out int dst))
                {
                    dst = cp.Count;
                    map[src] = dst;
                    cp.Add(pos[src]);
                    cn.Add(src < nrm.Length ? nrm[src] : Vector3.UnitY);
                    cc.Add(src < col.Length ? col[src] : Color.White);
                    cu.Add(src < uv.Length ? uv[src] : Vector2.Zero);
                }
                ct.Add(dst);
            }
        }
        Flush();
        return list.ToArray();
    }

    private static RlMesh UploadChunk(ReadOnlySpan<Vector3> pos, ReadOnlySpan<Vector3> nrm, ReadOnlySpan<Color> col, ReadOnlySpan<Vector2> uv, ReadOnlySpan<int> tris, bool dynamic)
    {
        var m = new RlMesh(pos.Length, tris.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        m.AllocIndices();
        pos.CopyTo(m.VerticesAs<Vector3>());
        var n = m.NormalsAs<Vector3>();
        var c = m.ColorsAs<Raylib_cs.Color>();
        var t = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < pos.Length; i++)
        {
            n[i] = i < nrm.Length ? nrm[i] : Vector3.UnitY;
            c[i] = i < col.Length ? Convert.ToRl(col[i]) : new Raylib_cs.Color(255, 255, 255, 255);
            t[i] = i < uv.Length ? uv[i] : Vector2.Zero;
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < tris.Length; i++) idx[i] = (ushort)tris[i];
        Rl.UploadMesh(ref m, dynamic);
        return m;
    }

    public static void Free(RlMesh[] chunks)
    {
        foreach (var c in chunks) Rl.UnloadMesh(c);
    }

    private static void Free(GpuMesh g)
    {
        foreach (var c in g.Chunks) Free(c);
    }

    /// <summary>The GPU texture of an engine texture (render targets included); the white texture for null.</summary>
    public RlTexture Texture(Texture? tex)
    {
        tex ??= Texture2D.WhiteTexture;
        if (tex is RenderTexture rt) return Target(rt)?.Texture ?? Texture(null);
        var t2 = (Texture2D)tex;
        if (textures.TryGetValue(t2.Id, out var g))
        {
            g.LastUsed = frame;
            if (g.Version == t2.Version) return g.Texture;
            if (g.Texture.Width == t2.Width && g.Texture.Height == t2.Height && !g.Mipmapped)
            {
                fixed (byte* p = Rgba(t2)) Rl.UpdateTexture(g.Texture, p);
                g.Version = t2.Version;
                return g.Texture;
            }
            Rl.UnloadTexture(g.Texture);
            textures.Remove(t2.Id);
        }
        else if (spareTextures.Count > 0)
        {
            g = spareTextures[^1];
            spareTextures.RemoveAt(spareTextures.Count - 1);
        }
        var texture = UploadTexture(t2);
        g ??= new GpuTexture();
        g.Texture = texture;
        g.Version = t2.Version;
        g.LastUsed = frame;
        g.Mipmapped = texture.Mipmaps > 1;
        textures[t2.Id] = g;
        return texture;
    }

    /// <summary>A texture's RGBA bytes in the shared buffer, grown when this texture is the largest yet.</summary>
    private byte[] Rgba(Texture2D t)
    {
        int n = t.Width * t.Height * 4;
        if (rgba.Length < n) rgba = new byte[n];
        t.CopyRgba32To(rgba);
        return rgba;
    }

    private RlTexture UploadTexture(Texture2D t)
    {
        uint id;
        fixed (byte* p = Rgba(t)) id = Raylib_cs.Rlgl.LoadTexture(p, t.Width, t.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        var tex = new RlTexture { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
        // Trilinear textures get mipmaps, so a tiled ground far away averages instead of shimmering.
        // (No anisotropic filtering: software GL takes seconds a frame over a textured ground with it.)
        if (t.FilterMode == FilterMode.Trilinear) Rl.GenTextureMipmaps(ref tex);
        Rl.SetTextureFilter(tex, t.FilterMode switch
        {
            FilterMode.Point => Raylib_cs.TextureFilter.Point,
            FilterMode.Trilinear => Raylib_cs.TextureFilter.Trilinear,
            _ => Raylib_cs.TextureFilter.Bilinear,
        });
        Rl.SetTextureWrap(tex, t.WrapMode == TextureWrapMode.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
        return tex;
    }

    /// <summary>The framebuffer of a render texture, made or remade to its size; null once released.</summary>
    public Raylib_cs.RenderTexture2D? Target(RenderTexture rt)
    {
        if (targets.TryGetValue(rt.Id, out var e))
        {
            if (!rt.Released && e.W == rt.Width && e.H == rt.Height) return e.Target;
            Rl.UnloadRenderTexture(e.Target);
            targets.Remove(rt.Id);
        }
        if (rt.Released) return null;
        var target = Rl.LoadRenderTexture(rt.Width, rt.Height);
        Rl.SetTextureFilter(target.Texture, Raylib_cs.TextureFilter.Bilinear);
        targets[rt.Id] = (target, rt.Width, rt.Height);
        return target;
    }

    public void Dispose()
    {
        foreach (var g in meshes.Values) Free(g);
        meshes.Clear();
        foreach (var t in textures.Values) Rl.UnloadTexture(t.Texture);
        textures.Clear();
        foreach (var t in targets.Values) Rl.UnloadRenderTexture(t.Target);
        targets.Clear();
    }
}
