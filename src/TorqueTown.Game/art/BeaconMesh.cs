using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The light beam that stands on a mission's trigger, made to be found from anywhere in the town:
/// a bright core and a wide glow that both fade out towards the sky, and a ring on the ground that
/// marks the spot to drive into. White, so the material gives it its category's colour.
/// </summary>
public static class BeaconMesh
{
    public const float Height = 160f;
    public const float CoreRadius = 3f, GlowRadius = 7.5f;
    public const float RingInner = 7.4f, RingOuter = 9.2f;

    public static Mesh Build()
    {
        var v = new List<Vector3>();
        var c = new List<Color>();
        var t = new List<int>();
        Tube(v, c, t, CoreRadius, 10, 1f, 0.45f);
        Tube(v, c, t, GlowRadius, 16, 0.2f, 0f);
        Ring(v, c, t, 24, 0.85f);
        var normals = new Vector3[v.Count];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh
        {
            Name = "Mission beacon",
            Vertices = v.ToArray(),
            Normals = normals,
            Colors = c.ToArray(),
            UV = new Vector2[v.Count],
            Triangles = t.ToArray(),
        };
    }

    /// <summary>An open tube whose alpha runs from the ground to the top.</summary>
    private static void Tube(List<Vector3> v, List<Color> c, List<int> t, float r, int sides, float alphaLow, float alphaHigh)
    {
        int first = v.Count;
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var p = new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
            v.Add(p);
            c.Add(Color.White.WithAlpha(alphaLow));
            v.Add(p + new Vector3(0f, Height, 0f));
            c.Add(Color.White.WithAlpha(alphaHigh));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = first + i * 2, b = a + 2;
            t.Add(a); t.Add(a + 1); t.Add(b + 1);
            t.Add(a); t.Add(b + 1); t.Add(b);
        }
    }

    private static void Ring(List<Vector3> v, List<Color> c, List<int> t, int sides, float alpha)
    {
        int first = v.Count;
        const float y = 0.15f;
        for (int i = 0; i <= sides; i++)
        {
            float a = i * MathF.Tau / sides;
            var d = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            v.Add(d * RingInner + new Vector3(0f, y, 0f));
            c.Add(Color.White.WithAlpha(alpha));
            v.Add(d * RingOuter + new Vector3(0f, y, 0f));
            c.Add(Color.White.WithAlpha(alpha));
        }
        for (int i = 0; i < sides; i++)
        {
            int a = first + i * 2, b = a + 2;
            t.Add(a); t.Add(b); t.Add(b + 1);
            t.Add(a); t.Add(b + 1); t.Add(a + 1);
        }
    }
}
