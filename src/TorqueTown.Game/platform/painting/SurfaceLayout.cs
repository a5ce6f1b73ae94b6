using System.Numerics;
using System.Runtime.CompilerServices;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// What every car of one body shape shares about its texture: where the grime of a dirty car
/// settles, one byte a texel (0 clean, 255 caked). Mud builds up low on the body and around the
/// wheels, dust lies lightly on what faces up. Made once per body mesh from its undented shape.
/// </summary>
public sealed class SurfaceLayout
{
    private static readonly ConditionalWeakTable<Mesh, SurfaceLayout> cache = new();

    private SurfaceLayout(int size, byte[] dirt)
    {
        Size = size;
        Dirt = dirt;
    }

    public int Size { get; }

    /// <summary>Grime weight per texel, rows from the bottom like the texture's pixels.</summary>
    public byte[] Dirt { get; }

    /// <summary>The layout of a body mesh (laid out on a size x size texture), made on first use and shared.</summary>
    public static SurfaceLayout Of(Mesh template, int size)
    {
        if (size < 16 || size > 4096) throw new ArgumentOutOfRangeException(nameof(size), "a painted texture is 16 to 4096 texels across");
        var layout = cache.GetValue(template, m => Build(m, size));
        if (layout.Size != size) throw new ArgumentException($"the body '{template.Name}' is already laid out at {layout.Size} texels", nameof(size));
        return layout;
    }

    private static SurfaceLayout Build(Mesh mesh, int size)
    {
        var dirt = new byte[size * size];
        var verts = mesh.VertexSpan;
        var uvs = mesh.UVSpan;
        var tris = mesh.TriangleSpan;
        if (uvs.Length != verts.Length || verts.Length == 0) return new SurfaceLayout(size, dirt);
        var b = mesh.Bounds;
        float low = b.Min.Y, high = MathF.Max(b.Max.Y, low + 0.1f);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Vector3 a = verts[tris[i]], bb = verts[tris[i + 1]], c = verts[tris[i + 2]];
            var n = Vector3.Cross(bb - a, c - a);
            float len = n.Length();
            if (len < 1e-12f) continue;
            float up = n.Y / len;
            var raster = new TexelRaster(uvs[tris[i]], uvs[tris[i + 1]], uvs[tris[i + 2]], size);
            for (int y = raster.Y0; y <= raster.Y1; y++)
                for (int x = raster.X0; x <= raster.X1; x++)
                {
                    if (!raster.Covers(x, y, out float w0, out float w1, out float w2)) continue;
                    var p = a * w0 + bb * w1 + c * w2;
                    dirt[y * size + x] = Grime(p, up, low, high);
                }
        }
        return new SurfaceLayout(size, dirt);
    }

    private static byte Grime(Vector3 p, float up, float low, float high)
    {
        float h = (p.Y - low) / (high - low);
        // Thrown up by the tyres: heavy at the sills, gone by the belt line, blotchy rather than a flat band.
        float splash = MathEx.Clamp01(1.15f - h * 2.1f);
        float blotch = Noise.Fractal(p * 3.5f);
        float speck = Noise.Value(p * 26f);
        float mud = splash * splash * (0.45f + 0.75f * blotch) + (speck > 0.8f ? (speck - 0.8f) * 2.5f * splash : 0f);
        // Dust settles where it can lie.
        float dust = MathF.Max(0f, up) * (0.2f + 0.3f * Noise.Fractal(p * 2.2f + new Vector3(17f, 3f, 5f)));
        return (byte)(MathEx.Clamp01(MathF.Max(mud, dust)) * 255f + 0.5f);
    }
}
