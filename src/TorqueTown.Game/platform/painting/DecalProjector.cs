using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// Throws a picture onto a body like a slide projector and paints it into the body's texture. The
/// painter's ray finds the spot it points at; the picture is centred there, square to the painter,
/// and every texel of the body whose place on the body falls inside the picture, faces the painter
/// and is not hidden behind another part of the body takes the picture's colour there. Working
/// texel by texel through the body's own triangles is what makes the picture wrap over curves and
/// edges the way a sticker would. Scratch buffers are kept, so painting allocates nothing.
/// </summary>
internal sealed class DecalProjector
{
    /// <summary>Cells across the picture of the depth map that tells hidden surfaces from seen ones.</summary>
    private const int DepthCells = 64;
    /// <summary>Surfaces turned further than this from the painter (cosine) take no paint; a little more fades it in.</summary>
    private const float FacingCutoff = 0.06f, FacingFull = 0.3f;

    private readonly float[] depth = new float[DepthCells * DepthCells];
    private int[] candidates = new int[256];
    private int candidateCount;

    /// <summary>The texels the last paint changed (inclusive), or empty when it changed none.</summary>
    public (int X0, int Y0, int X1, int Y1) Changed { get; private set; }
    public bool ChangedAny { get; private set; }

    /// <summary>The nearest front face the ray meets within its reach, as a distance along it.</summary>
    public static bool Raycast(Mesh mesh, Vector3 origin, Vector3 direction, float reach, out float distance) =>
        Raycast(mesh, origin, direction, reach, out distance, out _, out _, out _);

    /// <summary>The nearest front face the ray meets: its distance, the triangle (first index) and where on it (weights of its second and third corners).</summary>
    public static bool Raycast(Mesh mesh, Vector3 origin, Vector3 direction, float reach, out float distance, out int triangle, out float hitU, out float hitV)
    {
        distance = float.MaxValue;
        triangle = -1;
        hitU = hitV = 0f;
        var verts = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        var d = Vector3.Normalize(direction);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector3 a = verts[tris[i]], b = verts[tris[i + 1]], c = verts[tris[i + 2]];
            Vector3 e1 = b - a, e2 = c - a;
            if (Vector3.Dot(Vector3.Cross(e1, e2), d) >= 0f) continue; // seen from behind
            var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            if (MathF.Abs(det) < 1e-12f) continue;
            float inv = 1f / det;
            var tv = origin - a;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float v = Vector3.Dot(d, qv) * inv;
            if (v < 0f || u + v > 1f) continue;
            float t = Vector3.Dot(e2, qv) * inv;
            if (t > 0f && t < distance)
            {
                distance = t;
                triangle = i;
                hitU = u;
                hitV = v;
            }
        }
        return distance <= reach;
    }

    /// <summary>
    /// Paints the picture along the pose onto the layer (straight-alpha RGBA bytes, size x size),
    /// blending over what is there. flip mirrors the picture left to right. False when the painter
    /// points past the body.
    /// </summary>
    public bool Paint(Mesh mesh, in DecalPose pose, Texture2D picture, bool flip, byte[] layer, int size)
    {
        ChangedAny = false;
        if (!pose.IsUsable || mesh.UVSpan.Length != mesh.VertexCount) return false;
        var dir = Vector3.Normalize(pose.Direction);
        if (!Raycast(mesh, pose.Origin, dir, pose.Reach, out float hit)) return false;
        var centre = pose.Origin + dir * hit;
        var right = Vector3.Normalize(Vector3.Cross(pose.Up, dir));
        var up = Vector3.Cross(dir, right);
        // Paint reaches as far behind the spot as the picture is large; the depth map hides what is behind.
        float reach = MathF.Max(pose.Size.X, pose.Size.Y);
        var frame = new Frame(centre, right / pose.Size.X, up / pose.Size.Y, dir);

        var verts = mesh.VertexSpan;
        var tris = mesh.TriangleSpan;
        FindCandidates(verts, tris, frame, dir, reach);
        if (candidateCount == 0) return true;
        FillDepth(verts, tris, frame);
        float bias = 0.03f + 2.5f * reach / DepthCells;

        var uvs = mesh.UVSpan;
        var pixels = picture.Pixels;
        int x0 = size, y0 = size, x1 = -1, y1 = -1;
        for (int k = 0; k < candidateCount; k++)
        {
            int i = candidates[k];
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            var pa = frame.Project(verts[ia]);
            var pb = frame.Project(verts[ib]);
            var pc = frame.Project(verts[ic]);
            var n = Vector3.Normalize(Vector3.Cross(verts[ib] - verts[ia], verts[ic] - verts[ia]));
            float fade = SmoothStep(FacingCutoff, FacingFull, -Vector3.Dot(n, dir));
            var raster = new TexelRaster(uvs[ia], uvs[ib], uvs[ic], size);
            for (int y = raster.Y0; y <= raster.Y1; y++)
                for (int x = raster.X0; x <= raster.X1; x++)
                {
                    if (!raster.Covers(x, y, out float w0, out float w1, out float w2)) continue;
                    var p = pa * w0 + pb * w1 + pc * w2;
                    if (p.X < 0f || p.X > 1f || p.Y < 0f || p.Y > 1f || p.Z > reach || p.Z < -reach) continue;
                    if (p.Z > DepthAt(p.X, p.Y) + bias) continue;
                    var c = Sample(pixels, picture.Width, picture.Height, flip ? 1f - p.X : p.X, p.Y);
                    float a = c.A * fade;
                    if (a <= 0.002f) continue;
                    Blend(layer, (y * size + x) * 4, c, a);
                    if (x < x0) x0 = x;
                    if (y < y0) y0 = y;
                    if (x > x1) x1 = x;
                    if (y > y1) y1 = y;
                }
        }
        ChangedAny = x1 >= 0;
        Changed = (x0, y0, x1, y1);
        return true;
    }

    /// <summary>Maps a point of the body to the picture: x and y 0..1 across it, z the distance behind the spot.</summary>
    private readonly struct Frame(Vector3 centre, Vector3 right, Vector3 up, Vector3 dir)
    {
        public Vector3 Project(Vector3 p)
        {
            var d = p - centre;
            return new Vector3(Vector3.Dot(d, right) + 0.5f, Vector3.Dot(d, up) + 0.5f, Vector3.Dot(d, dir));
        }
    }

    /// <summary>Triangles that face the painter and reach into the picture's box.</summary>
    private void FindCandidates(ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris, Frame frame, Vector3 dir, float reach)
    {
        candidateCount = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector3 a = verts[tris[i]], b = verts[tris[i + 1]], c = verts[tris[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-12f || -Vector3.Dot(n, dir) / len <= FacingCutoff) continue;
            var pa = frame.Project(a);
            var pb = frame.Project(b);
            var pc = frame.Project(c);
            var min = Vector3.Min(pa, Vector3.Min(pb, pc));
            var max = Vector3.Max(pa, Vector3.Max(pb, pc));
            if (max.X < 0f || min.X > 1f || max.Y < 0f || min.Y > 1f || min.Z > reach || max.Z < -reach) continue;
            if (candidateCount == candidates.Length) Array.Resize(ref candidates, candidates.Length * 2);
            candidates[candidateCount++] = i;
        }
    }

    /// <summary>The nearest surface seen by the painter in each cell of the picture.</summary>
    private void FillDepth(ReadOnlySpan<Vector3> verts, ReadOnlySpan<int> tris, Frame frame)
    {
        Array.Fill(depth, float.MaxValue);
        for (int k = 0; k < candidateCount; k++)
        {
            int i = candidates[k];
            var pa = frame.Project(verts[tris[i]]);
            var pb = frame.Project(verts[tris[i + 1]]);
            var pc = frame.Project(verts[tris[i + 2]]);
            var raster = new TexelRaster(new(pa.X, pa.Y), new(pb.X, pb.Y), new(pc.X, pc.Y), DepthCells);
            for (int y = raster.Y0; y <= raster.Y1; y++)
                for (int x = raster.X0; x <= raster.X1; x++)
                {
                    if (!raster.Covers(x, y, out float w0, out float w1, out float w2) || !TexelRaster.Inside(w0, w1, w2)) continue;
                    float z = pa.Z * w0 + pb.Z * w1 + pc.Z * w2;
                    ref float cell = ref depth[y * DepthCells + x];
                    if (z < cell) cell = z;
                }
        }
    }

    private float DepthAt(float u, float v)
    {
        int x = Math.Clamp((int)(u * DepthCells), 0, DepthCells - 1);
        int y = Math.Clamp((int)(v * DepthCells), 0, DepthCells - 1);
        return depth[y * DepthCells + x];
    }

    /// <summary>Bilinear sample of a picture (rows from the bottom); outside it is clear.</summary>
    public static Color Sample(ReadOnlySpan<Color> pixels, int width, int height, float u, float v)
    {
        float fx = u * width - 0.5f, fy = v * height - 0.5f;
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        // Colours are weighted by their alpha so clear texels around a picture do not darken its edge.
        Color c00 = At(pixels, width, height, x0, y0), c10 = At(pixels, width, height, x0 + 1, y0);
        Color c01 = At(pixels, width, height, x0, y0 + 1), c11 = At(pixels, width, height, x0 + 1, y0 + 1);
        float a00 = c00.A * (1 - tx) * (1 - ty), a10 = c10.A * tx * (1 - ty), a01 = c01.A * (1 - tx) * ty, a11 = c11.A * tx * ty;
        float a = a00 + a10 + a01 + a11;
        if (a <= 1e-6f) return Color.Clear;
        float inv = 1f / a;
        return new Color(
            (c00.R * a00 + c10.R * a10 + c01.R * a01 + c11.R * a11) * inv,
            (c00.G * a00 + c10.G * a10 + c01.G * a01 + c11.G * a11) * inv,
            (c00.B * a00 + c10.B * a10 + c01.B * a01 + c11.B * a11) * inv,
            a);
    }

    private static Color At(ReadOnlySpan<Color> pixels, int width, int height, int x, int y) =>
        (uint)x < (uint)width && (uint)y < (uint)height ? pixels[y * width + x] : Color.Clear;

    /// <summary>Lays a colour of opacity a over the layer's texel (straight alpha).</summary>
    private static void Blend(byte[] layer, int i, Color c, float a)
    {
        a = MathF.Min(a, 1f);
        float da = layer[i + 3] / 255f;
        float outA = a + da * (1f - a);
        float keep = da * (1f - a) / outA, put = a / outA;
        layer[i] = ToByte(c.R * put + layer[i] / 255f * keep);
        layer[i + 1] = ToByte(c.G * put + layer[i + 1] / 255f * keep);
        layer[i + 2] = ToByte(c.B * put + layer[i + 2] / 255f * keep);
        layer[i + 3] = ToByte(outA);
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    private static float SmoothStep(float from, float to, float x)
    {
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
