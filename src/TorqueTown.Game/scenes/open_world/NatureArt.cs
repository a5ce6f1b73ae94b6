using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The country's living parts: trees on open ground with their solids, and the lake's water.</summary>
public sealed class NatureArt
{
    private readonly WorldShape shape;
    private readonly WorldLayout w;

    public NatureArt(WorldShape shape)
    {
        this.shape = shape;
        w = shape.Layout;
    }

    /// <summary>
    /// Trees scattered over open country, broadleaf low down and pines up the hills, each with a box
    /// solid round its trunk. The random stream is the world's, drawn after the town's.
    /// </summary>
    public (Mesh mesh, List<SolidSpec> solids) Trees(Random random)
    {
        var b = new MeshBuilder();
        var solids = new List<SolidSpec>();
        int placed = 0, tries = 0;
        while (placed < w.Trees.Count && tries++ < w.Trees.Count * 30)
        {
            var p = new Vector2(((float)random.NextDouble() * 2f - 1f) * (w.HalfSize - 20f), ((float)random.NextDouble() * 2f - 1f) * (w.HalfSize - 20f));
            if (!shape.IsOpenCountry(p, w.Trees.MinRoadDistance)) continue;
            float y = shape.Height(p.X, p.Y);
            var basePos = new Vector3(p.X, y - 0.2f, p.Y);
            float scale = 0.8f + (float)random.NextDouble() * 0.7f;
            bool pine = y > 8f || random.NextDouble() < 0.25;
            AddTree(b, basePos, scale, pine, (uint)placed);
            solids.Add(SolidSpec.Box("Tree", basePos + new Vector3(0, 2f * scale, 0), new Vector3(0.7f * scale, 4f * scale, 0.7f * scale), 0f, GameLayers.Obstacle));
            placed++;
        }
        return (b.ToMesh("Trees"), solids);
    }

    private void AddTree(MeshBuilder b, Vector3 p, float s, bool pine, uint hash)
    {
        float trunkH = (pine ? 2.2f : 2.6f) * s, trunkR = 0.28f * s;
        LowPoly.Prism(b, p, trunkR, trunkH, 5, Palette.Trunk);
        if (pine)
        {
            var col = Palette.Vary(Palette.Pine, hash, 0.1f);
            LowPoly.Cone(b, p + new Vector3(0, trunkH * 0.6f, 0), 2.3f * s, 3.6f * s, 7, col);
            LowPoly.Cone(b, p + new Vector3(0, trunkH * 0.6f + 2.2f * s, 0), 1.7f * s, 3.2f * s, 7, Palette.Vary(col, hash * 7, 0.05f));
        }
        else
        {
            var col = hash % 9 == 0 ? Palette.LeavesAutumn : Palette.Vary(Palette.Leaves, hash, 0.12f);
            LowPoly.Blob(b, p + new Vector3(0, trunkH + 1.4f * s, 0), 2.2f * s, col);
        }
    }

    /// <summary>The lake's surface, a little larger than the lake so the shore meets it.</summary>
    public Mesh Water()
    {
        var b = new MeshBuilder();
        var c = WorldLayout.V(w.Lake.Center);
        float r = w.Lake.Radius + 10f, y = w.Lake.WaterLevel;
        int n = 40;
        var center = new Vector3(c.X, y, c.Y);
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            var p0 = center + new Vector3(MathF.Sin(a0) * r, 0, MathF.Cos(a0) * r);
            var p1 = center + new Vector3(MathF.Sin(a1) * r, 0, MathF.Cos(a1) * r);
            b.AddTriangleFacing(center, p0, p1, Vector3.UnitY, Palette.Water);
        }
        return b.ToMesh("Lake");
    }
}
