using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>Small flat-shaded solids that the world's props are made of: prisms, cones and blobs.</summary>
public static class LowPoly
{
    /// <summary>An upright prism standing on its base, with a lid unless something rests on it.</summary>
    public static void Prism(MeshBuilder b, Vector3 basePos, float r, float h, int sides, Color col, bool lid = true)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = basePos + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = basePos + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            var up = new Vector3(0, h, 0);
            var outward = (p0 + p1) / 2f - basePos;
            b.AddTriangleFacing(p0, p0 + up, p1 + up, outward, col);
            b.AddTriangleFacing(p0, p1 + up, p1, outward, col);
            if (lid) b.AddTriangleFacing(basePos + up, p0 + up, p1 + up, Vector3.UnitY, col);
        }
    }

    /// <summary>An upright cone standing on its base.</summary>
    public static void Cone(MeshBuilder b, Vector3 basePos, float r, float h, int sides, Color col)
    {
        var tip = basePos + new Vector3(0, h, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var p0 = basePos + new Vector3(MathF.Cos(a0) * r, 0, MathF.Sin(a0) * r);
            var p1 = basePos + new Vector3(MathF.Cos(a1) * r, 0, MathF.Sin(a1) * r);
            b.AddTriangleFacing(p0, tip, p1, (p0 + p1) / 2f - basePos + new Vector3(0, r * 0.3f, 0), col);
            b.AddTriangleFacing(p0, p1, basePos, -Vector3.UnitY, col);
        }
    }

    /// <summary>A low-poly ball (an octahedron split once) for tree crowns and bushes.</summary>
    public static void Blob(MeshBuilder b, Vector3 c, float r, Color col)
    {
        Vector3[] v = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        int[][] faces = [[2, 4, 0], [2, 0, 5], [2, 5, 1], [2, 1, 4], [3, 0, 4], [3, 5, 0], [3, 1, 5], [3, 4, 1]];
        foreach (var f in faces)
        {
            Vector3 a = v[f[0]], bb = v[f[1]], d = v[f[2]];
            var ab = Vector3.Normalize(a + bb); var bd = Vector3.Normalize(bb + d); var da = Vector3.Normalize(d + a);
            foreach (var (x, y, z) in new[] { (a, ab, da), (ab, bb, bd), (da, bd, d), (ab, bd, da) })
            {
                var sq = new Vector3(1f, 0.8f, 1f);
                var px = c + x * r * sq; var py = c + y * r * sq; var pz = c + z * r * sq;
                b.AddTriangleFacing(px, py, pz, (x + y + z) / 3f, Palette.Vary(col, (uint)(x.X * 100 + y.Y * 10 + z.Z * 1000 + 500), 0.08f));
            }
        }
    }

    /// <summary>
    /// A flat rectangle on the ground, its length along a direction. Its texture coordinates are the
    /// ground's own (x and z over the tile size in metres), so paint and paving run on without seams
    /// from one piece to the next.
    /// </summary>
    public static void FlatQuad(MeshBuilder b, Vector2 center, Vector2 dir, float halfLength, float halfWidth, float y, Color color, float tileMetres = 4f)
    {
        var side = new Vector2(dir.Y, -dir.X);
        Vector3 P(Vector2 v) => new(v.X, y, v.Y);
        Vector2 U(Vector2 v) => v / tileMetres;
        var c0 = center - dir * halfLength - side * halfWidth;
        var c1 = center + dir * halfLength - side * halfWidth;
        var c2 = center + dir * halfLength + side * halfWidth;
        var c3 = center - dir * halfLength + side * halfWidth;
        b.AddTriangleFacing(P(c0), P(c1), P(c2), Vector3.UnitY, color, U(c0), U(c1), U(c2));
        b.AddTriangleFacing(P(c0), P(c2), P(c3), Vector3.UnitY, color, U(c0), U(c2), U(c3));
    }

    /// <summary>A flat rectangle on the ground, its sides along the axes.</summary>
    public static void FlatPad(MeshBuilder b, Vector2 center, Vector2 size, float y, Color color, float tileMetres = 4f) =>
        FlatQuad(b, center, Vector2.UnitY, size.Y / 2f, size.X / 2f, y, color, tileMetres);

    /// <summary>A darker shade of a colour, for the sides of a prop lit from above.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
