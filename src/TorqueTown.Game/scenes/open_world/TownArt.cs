using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The town: its blocks of buildings with their solids, and the pavements between the streets.</summary>
public sealed class TownArt
{
    private readonly WorldLayout w;

    public TownArt(WorldShape shape) => w = shape.Layout;

    /// <summary>
    /// Buildings on every town block, a few to a block, tallest near the centre, each with its box
    /// solid. The random stream is the world's, drawn in build order, so a seed always gives the same town.
    /// </summary>
    public (List<Building> buildings, List<SolidSpec> solids) Buildings(Random random)
    {
        var list = new List<Building>();
        var c = WorldLayout.V(w.Town.Center);
        int n = w.Town.Blocks;
        float s = w.Town.BlockSpacing, half = w.TownHalfExtent;
        float inner = s - w.Town.RoadWidth - 8f;
        for (int bi = 0; bi < n; bi++)
            for (int bj = 0; bj < n; bj++)
            {
                var blockCenter = c + new Vector2(-half + (bi + 0.5f) * s, -half + (bj + 0.5f) * s);
                float centrality = 1f - Vector2.Distance(blockCenter, c) / (half * 1.5f);
                // The central block is a plaza, so the player starts in the open.
                if (bi == n / 2 && bj == n / 2) continue;
                int split = random.Next(1, 3);
                float part = inner / split;
                for (int a = 0; a < split; a++)
                    for (int d = 0; d < split; d++)
                    {
                        if (random.NextDouble() < 0.15) continue;
                        float bw = part - 4f - (float)random.NextDouble() * 4f;
                        float bd = part - 4f - (float)random.NextDouble() * 4f;
                        float height = 7f + (float)random.NextDouble() * 10f + MathF.Max(0f, centrality) * 34f * (float)random.NextDouble();
                        height = MathF.Round(height / 3.5f) * 3.5f + 0.5f;
                        var center = blockCenter + new Vector2(-inner / 2f + (a + 0.5f) * part, -inner / 2f + (d + 0.5f) * part);
                        list.Add(new Building(new Vector3(center.X, height / 2f, center.Y), new Vector3(bw, height, bd),
                            random.Next(Palette.Facades.Length), random.NextDouble() < 0.3));
                    }
            }
        var solids = new List<SolidSpec>(list.Count);
        foreach (var b in list)
            solids.Add(SolidSpec.Box("Building", b.Center, b.Size, 0f, GameLayers.Obstacle).AsWall());
        return (list, solids);
    }

    /// <summary>Light kerb stones along the road edge of every block.</summary>
    private static readonly Color KerbStone = new(0.8f, 0.79f, 0.76f);

    /// <summary>
    /// Paving on every town block, so the town reads as streets and kerbs rather than lawns: a
    /// pavement ring with a kerb along the road, the block's yard inside it, and the plaza's lawn
    /// (ground, so it comes apart as a mesh of its own).
    /// </summary>
    public (Mesh paving, Mesh lawn) Pavements()
    {
        var b = new MeshBuilder();
        var lawn = new MeshBuilder();
        var c = WorldLayout.V(w.Town.Center);
        int n = w.Town.Blocks;
        float s = w.Town.BlockSpacing, half = w.TownHalfExtent;
        float inner = s - w.Town.RoadWidth;
        const float kerb = 0.35f;
        for (int bi = 0; bi < n; bi++)
            for (int bj = 0; bj < n; bj++)
            {
                var bc = c + new Vector2(-half + (bi + 0.5f) * s, -half + (bj + 0.5f) * s);
                bool plaza = bi == n / 2 && bj == n / 2;
                LowPoly.FlatPad(b, bc, new Vector2(inner, inner), 0.03f, Palette.Concrete);
                float edge = inner / 2f - kerb / 2f;
                LowPoly.FlatPad(b, bc + new Vector2(0f, edge), new Vector2(inner, kerb), 0.033f, KerbStone);
                LowPoly.FlatPad(b, bc - new Vector2(0f, edge), new Vector2(inner, kerb), 0.033f, KerbStone);
                LowPoly.FlatPad(b, bc + new Vector2(edge, 0f), new Vector2(kerb, inner - 2f * kerb), 0.033f, KerbStone);
                LowPoly.FlatPad(b, bc - new Vector2(edge, 0f), new Vector2(kerb, inner - 2f * kerb), 0.033f, KerbStone);
                LowPoly.FlatPad(b, bc, new Vector2(inner - 7f, inner - 7f), 0.035f, plaza ? new Color(0.66f, 0.58f, 0.47f) : Palette.Vary(Palette.Concrete, Palette.Hash(bi, bj), 0.08f));
                if (plaza) LowPoly.FlatPad(lawn, bc, new Vector2(inner - 24f, inner - 24f), 0.04f, Palette.GrassLight, TerrainArt.TextureTile);
            }
        return (b.ToMesh("Pavements"), lawn.ToMesh("Plaza lawn"));
    }

    /// <summary>A building's mesh: facades tiled with storeys of windows, a flat roof.</summary>
    public static void AddBuilding(MeshBuilder b, Building bd)
    {
        var h = bd.Size / 2f;
        var c = bd.Center;
        const float tileW = 4f, tileH = 3.5f;
        void Face(Vector3 center, Vector3 normal, Vector3 right, float width, float height)
        {
            var up = Vector3.UnitY * height / 2f;
            var r = right * width / 2f;
            float u = width / tileW, v = height / tileH;
            var p0 = center - r - up; var p1 = center - r + up; var p2 = center + r + up; var p3 = center + r - up;
            if (Vector3.Dot(Vector3.Cross(p1 - p0, p2 - p0), normal) < 0f)
            {
                b.AddTriangle(p0, p2, p1, Color.White, new(0, 0), new(u, v), new(0, v));
                b.AddTriangle(p0, p3, p2, Color.White, new(0, 0), new(u, 0), new(u, v));
            }
            else
            {
                b.AddTriangle(p0, p1, p2, Color.White, new(0, 0), new(0, v), new(u, v));
                b.AddTriangle(p0, p2, p3, Color.White, new(0, 0), new(u, v), new(u, 0));
            }
        }
        Face(c + new Vector3(0, 0, -h.Z), -Vector3.UnitZ, -Vector3.UnitX, bd.Size.X, bd.Size.Y);
        Face(c + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitX, bd.Size.X, bd.Size.Y);
        Face(c + new Vector3(h.X, 0, 0), Vector3.UnitX, -Vector3.UnitZ, bd.Size.Z, bd.Size.Y);
        Face(c + new Vector3(-h.X, 0, 0), -Vector3.UnitX, Vector3.UnitZ, bd.Size.Z, bd.Size.Y);
        // The roof takes the ledge row of the tile, which is plain wall colour, darkened.
        var roof = new Vector2(0.5f, 0.02f);
        var top = c + new Vector3(0, h.Y, 0);
        var q0 = top + new Vector3(-h.X, 0, -h.Z); var q1 = top + new Vector3(-h.X, 0, h.Z);
        var q2 = top + new Vector3(h.X, 0, h.Z); var q3 = top + new Vector3(h.X, 0, -h.Z);
        var dark = new Color(0.55f, 0.55f, 0.58f);
        if (Vector3.Dot(Vector3.Cross(q1 - q0, q2 - q0), Vector3.UnitY) < 0f)
        {
            b.AddTriangle(q0, q2, q1, dark, roof, roof, roof);
            b.AddTriangle(q0, q3, q2, dark, roof, roof, roof);
        }
        else
        {
            b.AddTriangle(q0, q1, q2, dark, roof, roof, roof);
            b.AddTriangle(q0, q2, q3, dark, roof, roof, roof);
        }
    }
}
