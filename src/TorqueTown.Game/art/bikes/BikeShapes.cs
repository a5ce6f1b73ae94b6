using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>The solids motorbikes and riders are made of: blocks from eight corners, tubes between two points, tyres.</summary>
public static class BikeShapes
{
    /// <summary>
    /// A six-faced solid from its eight corners: the bottom four then the top four, each four going
    /// round the same way (left rear, right rear, right front, left front). Tapered and slanted
    /// blocks make tanks, fairings and seats.
    /// </summary>
    public static void Block(MeshBuilder b, ReadOnlySpan<Vector3> c, Color color)
    {
        var centre = Vector3.Zero;
        for (int i = 0; i < 8; i++) centre += c[i];
        centre /= 8f;
        Face(b, c[0], c[1], c[2], c[3], centre, color);
        Face(b, c[4], c[5], c[6], c[7], centre, color);
        Face(b, c[0], c[1], c[5], c[4], centre, color);
        Face(b, c[1], c[2], c[6], c[5], centre, color);
        Face(b, c[2], c[3], c[7], c[6], centre, color);
        Face(b, c[3], c[0], c[4], c[7], centre, color);
    }

    /// <summary>A block between two heights and lengths, narrower or wider at the top: x half-widths, y from/to, z from/to.</summary>
    public static void Taper(MeshBuilder b, float bottomHalf, float topHalf, float y0, float y1, float z0, float z1, Color color, float topZShift = 0f, float topShrinkZ = 0f)
    {
        Span<Vector3> c = stackalloc Vector3[8];
        c[0] = new(-bottomHalf, y0, z0); c[1] = new(bottomHalf, y0, z0); c[2] = new(bottomHalf, y0, z1); c[3] = new(-bottomHalf, y0, z1);
        float tz0 = z0 + topZShift + topShrinkZ, tz1 = z1 + topZShift - topShrinkZ;
        c[4] = new(-topHalf, y1, tz0); c[5] = new(topHalf, y1, tz0); c[6] = new(topHalf, y1, tz1); c[7] = new(-topHalf, y1, tz1);
        Block(b, c, color);
    }

    private static void Face(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 centre, Color color)
    {
        var mid = (p0 + p1 + p2 + p3) / 4f;
        var outward = mid - centre;
        b.AddTriangleFacing(p0, p1, p2, outward, color);
        b.AddTriangleFacing(p0, p2, p3, outward, color);
    }

    /// <summary>A round bar from a to b.</summary>
    public static void Tube(MeshBuilder b, Vector3 a, Vector3 c, float radius, int sides, Color color, bool caps = true)
    {
        var axis = c - a;
        float len = axis.Length();
        if (len < 1e-5f) return;
        axis /= len;
        var u = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
        var v = Vector3.Cross(axis, u);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var d0 = (u * MathF.Cos(a0) + v * MathF.Sin(a0)) * radius;
            var d1 = (u * MathF.Cos(a1) + v * MathF.Sin(a1)) * radius;
            var outward = (d0 + d1) * 0.5f;
            b.AddTriangleFacing(a + d0, c + d0, c + d1, outward, color);
            b.AddTriangleFacing(a + d0, c + d1, a + d1, outward, color);
            if (!caps) continue;
            b.AddTriangleFacing(a, a + d0, a + d1, -axis, color);
            b.AddTriangleFacing(c, c + d0, c + d1, axis, color);
        }
    }

    /// <summary>
    /// A wheel turning about the x axis at the origin: a tyre of square section (with blocks of
    /// tread when knobbly), a rim, spokes or a disc, and a hub.
    /// </summary>
    public static Mesh Wheel(string name, float radius, float width, Color rim, bool knobbly, bool spoked)
    {
        var b = new MeshBuilder();
        const int segments = 18;
        var tyre = new Color(0.08f, 0.08f, 0.09f);
        var tread = new Color(0.12f, 0.12f, 0.12f);
        float inner = radius * 0.72f, hw = width / 2f;
        Span<Vector3> c = stackalloc Vector3[8];
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 Ring(float r, float a, float x) => new(x, MathF.Cos(a) * r, MathF.Sin(a) * r);
            // Rounded shoulders: the tread is narrower than the sidewall's widest.
            c[0] = Ring(inner, a0, -hw * 0.9f); c[1] = Ring(inner, a0, hw * 0.9f); c[2] = Ring(inner, a1, hw * 0.9f); c[3] = Ring(inner, a1, -hw * 0.9f);
            c[4] = Ring(radius, a0, -hw * 0.7f); c[5] = Ring(radius, a0, hw * 0.7f); c[6] = Ring(radius, a1, hw * 0.7f); c[7] = Ring(radius, a1, -hw * 0.7f);
            Block(b, c, tyre);
            if (knobbly && (i & 1) == 0)
            {
                float am = (a0 + a1) / 2f, da = (a1 - a0) * 0.3f;
                c[0] = Ring(radius - 0.01f, am - da, -hw * 0.75f); c[1] = Ring(radius - 0.01f, am - da, hw * 0.75f); c[2] = Ring(radius - 0.01f, am + da, hw * 0.75f); c[3] = Ring(radius - 0.01f, am + da, -hw * 0.75f);
                c[4] = Ring(radius + 0.025f, am - da, -hw * 0.65f); c[5] = Ring(radius + 0.025f, am - da, hw * 0.65f); c[6] = Ring(radius + 0.025f, am + da, hw * 0.65f); c[7] = Ring(radius + 0.025f, am + da, -hw * 0.65f);
                Block(b, c, tread);
            }
            // The rim: a band inside the tyre.
            c[0] = Ring(inner - 0.03f, a0, -hw * 0.5f); c[1] = Ring(inner - 0.03f, a0, hw * 0.5f); c[2] = Ring(inner - 0.03f, a1, hw * 0.5f); c[3] = Ring(inner - 0.03f, a1, -hw * 0.5f);
            c[4] = Ring(inner, a0, -hw * 0.55f); c[5] = Ring(inner, a0, hw * 0.55f); c[6] = Ring(inner, a1, hw * 0.55f); c[7] = Ring(inner, a1, -hw * 0.55f);
            Block(b, c, rim);
        }
        var hub = new Color(0.55f, 0.56f, 0.58f);
        Tube(b, new Vector3(-hw * 0.6f, 0f, 0f), new Vector3(hw * 0.6f, 0f, 0f), radius * 0.12f, 8, hub);
        if (spoked)
        {
            var steel = new Color(0.75f, 0.76f, 0.78f);
            for (int i = 0; i < 12; i++)
            {
                float a = i * MathF.Tau / 12f;
                float x = (i & 1) == 0 ? -hw * 0.35f : hw * 0.35f;
                Tube(b, new Vector3(x, 0f, 0f), new Vector3(0f, MathF.Cos(a + 0.3f) * (inner - 0.03f), MathF.Sin(a + 0.3f) * (inner - 0.03f)), 0.005f, 3, steel, caps: false);
            }
        }
        else
        {
            // Cast rims: five flat spokes.
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5f;
                var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                var side = new Vector3(0f, -MathF.Sin(a), MathF.Cos(a));
                float r0 = radius * 0.12f, r1 = inner - 0.03f;
                c[0] = dir * r0 - side * 0.025f + new Vector3(-0.02f, 0, 0); c[1] = dir * r0 - side * 0.025f + new Vector3(0.02f, 0, 0);
                c[2] = dir * r1 - side * 0.018f + new Vector3(0.02f, 0, 0); c[3] = dir * r1 - side * 0.018f + new Vector3(-0.02f, 0, 0);
                c[4] = dir * r0 + side * 0.025f + new Vector3(-0.02f, 0, 0); c[5] = dir * r0 + side * 0.025f + new Vector3(0.02f, 0, 0);
                c[6] = dir * r1 + side * 0.018f + new Vector3(0.02f, 0, 0); c[7] = dir * r1 + side * 0.018f + new Vector3(-0.02f, 0, 0);
                Block(b, c, rim);
            }
            // The brake disc beside the hub.
            Tube(b, new Vector3(hw * 0.4f, 0f, 0f), new Vector3(hw * 0.45f, 0f, 0f), radius * 0.55f, 14, new Color(0.62f, 0.62f, 0.64f));
        }
        return b.ToMesh(name);
    }
}
