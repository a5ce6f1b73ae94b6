using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>One style of wheel rim: its colour and spoke pattern.</summary>
public sealed record RimSet(string Name, Color Color, int Spokes, float SpokeWidth, bool Dish, float Twist);

/// <summary>The rim sets a car can wear (the wheel index chooses one), and the wheel meshes made from them.</summary>
public static class RimSets
{
    public static readonly IReadOnlyList<RimSet> All =
    [
        new("Classic", new Color(0.78f, 0.8f, 0.82f), 5, 0.16f, false, 0f),
        new("Mesh", new Color(0.85f, 0.68f, 0.25f), 10, 0.06f, false, 0f),
        new("Dish", new Color(0.95f, 0.95f, 0.95f), 6, 0.1f, true, 0f),
        new("Turbine", new Color(0.12f, 0.12f, 0.13f), 8, 0.08f, false, 0.5f),
        new("Tri-Star", new Color(0.8f, 0.15f, 0.12f), 3, 0.26f, false, 0f),
    ];

    private static readonly Color TyreColor = new(0.08f, 0.08f, 0.085f);
    private static readonly Color HubColor = new(0.3f, 0.3f, 0.32f);
    private static readonly Dictionary<(int, float, float), Mesh> cache = new();
    private static readonly Lock cacheLock = new();

    /// <summary>Clamps any index to a rim that exists, so a stale stored index still shows a wheel.</summary>
    public static int Clamp(int index) => Math.Clamp(index, 0, All.Count - 1);

    /// <summary>A wheel (tyre and rim on both faces) of the given size, its axle along X; meshes are shared per size and rim.</summary>
    public static Mesh Wheel(int rimIndex, float radius, float width)
    {
        rimIndex = Clamp(rimIndex);
        var key = (rimIndex, radius, width);
        lock (cacheLock)
        {
            if (cache.TryGetValue(key, out var m)) return m;
            m = BuildWheel(All[rimIndex], radius, width);
            m.Name = $"Wheel {All[rimIndex].Name}";
            cache[key] = m;
            return m;
        }
    }

    private static Mesh BuildWheel(RimSet rim, float r, float w)
    {
        var mb = new MeshBuilder();
        const int sides = 18;
        float hw = w / 2f;
        Vector3 Ring(float radius, float angle, float x) => new(x, MathF.Sin(angle) * radius, MathF.Cos(angle) * radius);
        for (int i = 0; i < sides; i++)
        {
            float a0 = 2f * MathF.PI * i / sides, a1 = 2f * MathF.PI * (i + 1) / sides;
            var outward = Ring(1f, (a0 + a1) / 2f, 0f);
            // Tread.
            mb.AddTriangleFacing(Ring(r, a0, -hw), Ring(r, a1, -hw), Ring(r, a1, hw), outward, TyreColor);
            mb.AddTriangleFacing(Ring(r, a0, -hw), Ring(r, a1, hw), Ring(r, a0, hw), outward, TyreColor);
            foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
            {
                var n = new Vector3(side, 0f, 0f);
                float x = side * hw;
                float rimR = r * 0.64f;
                // Sidewall from the tread to the rim's edge.
                mb.AddTriangleFacing(Ring(r, a0, x), Ring(r, a1, x), Ring(rimR, a1, x), n, TyreColor);
                mb.AddTriangleFacing(Ring(r, a0, x), Ring(rimR, a1, x), Ring(rimR, a0, x), n, TyreColor);
                // Rim lip and the dark well behind the spokes (or a solid dish).
                float xr = x + side * 0.004f;
                var well = rim.Dish ? rim.Color : HubColor * 0.6f;
                mb.AddTriangleFacing(Ring(rimR, a0, xr), Ring(rimR, a1, xr), Ring(rimR * 0.86f, a1, xr), n, rim.Color);
                mb.AddTriangleFacing(Ring(rimR, a0, xr), Ring(rimR * 0.86f, a1, xr), Ring(rimR * 0.86f, a0, xr), n, rim.Color);
                mb.AddTriangleFacing(new Vector3(xr - side * 0.002f, 0f, 0f), Ring(rimR * 0.86f, a0, xr - side * 0.002f), Ring(rimR * 0.86f, a1, xr - side * 0.002f), n, well);
            }
        }
        foreach (float side in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(side, 0f, 0f);
            float x = side * (hw + 0.008f);
            float rimR = r * 0.56f;
            for (int s = 0; s < rim.Spokes; s++)
            {
                float a = 2f * MathF.PI * s / rim.Spokes;
                float half = rim.SpokeWidth / 2f;
                // A spoke from the hub out to the rim, optionally twisted like a turbine blade.
                Vector3 hubL = Ring(r * 0.14f, a - half, x), hubR = Ring(r * 0.14f, a + half, x);
                Vector3 tipL = Ring(rimR, a - half + rim.Twist, x), tipR = Ring(rimR, a + half + rim.Twist, x);
                mb.AddTriangleFacing(hubL, tipL, tipR, n, rim.Color);
                mb.AddTriangleFacing(hubL, tipR, hubR, n, rim.Color);
            }
            // Hub cap.
            const int hubSides = 8;
            for (int i = 0; i < hubSides; i++)
            {
                float a0 = 2f * MathF.PI * i / hubSides, a1 = 2f * MathF.PI * (i + 1) / hubSides;
                mb.AddTriangleFacing(new Vector3(x + side * 0.004f, 0f, 0f), Ring(r * 0.16f, a0, x + side * 0.004f), Ring(r * 0.16f, a1, x + side * 0.004f), n, rim.Color * 0.85f);
            }
        }
        return mb.ToMesh();
    }
}
