using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The ground of the open world: tiles of flat-shaded triangles, each with its triangle solid.</summary>
public sealed class TerrainArt
{
    private readonly WorldShape shape;
    private readonly WorldLayout w;

    public TerrainArt(WorldShape shape)
    {
        this.shape = shape;
        w = shape.Layout;
    }

    /// <summary>The ground as tiles, coloured by height and slope, and the solid of every tile.</summary>
    public (List<Mesh> tiles, List<SolidSpec> solids) Build(int cellsPerSide = 100, int tilesPerSide = 4)
    {
        var meshes = new List<Mesh>();
        var solids = new List<SolidSpec>();
        float size = w.HalfSize * 2f;
        float cell = size / cellsPerSide;
        int per = cellsPerSide / tilesPerSide;
        var heights = new float[cellsPerSide + 1, cellsPerSide + 1];
        for (int i = 0; i <= cellsPerSide; i++)
            for (int j = 0; j <= cellsPerSide; j++)
                heights[i, j] = shape.Height(-w.HalfSize + i * cell, -w.HalfSize + j * cell);

        for (int ti = 0; ti < tilesPerSide; ti++)
            for (int tj = 0; tj < tilesPerSide; tj++)
            {
                var b = new MeshBuilder();
                var colliderV = new List<Vector3>();
                var colliderT = new List<int>();
                for (int i = ti * per; i < (ti + 1) * per; i++)
                    for (int j = tj * per; j < (tj + 1) * per; j++)
                    {
                        Vector3 P(int a, int c) => new(-w.HalfSize + a * cell, heights[a, c], -w.HalfSize + c * cell);
                        var p00 = P(i, j); var p10 = P(i + 1, j); var p01 = P(i, j + 1); var p11 = P(i + 1, j + 1);
                        bool flip = ((i + j) & 1) == 0; // alternate the diagonal so slopes read evenly
                        if (flip)
                        {
                            Ground(b, p00, p01, p11, i, j, 0);
                            Ground(b, p00, p11, p10, i, j, 1);
                        }
                        else
                        {
                            Ground(b, p00, p01, p10, i, j, 0);
                            Ground(b, p10, p01, p11, i, j, 1);
                        }
                        int baseIndex = colliderV.Count;
                        colliderV.Add(p00); colliderV.Add(p10); colliderV.Add(p01); colliderV.Add(p11);
                        if (flip) colliderT.AddRange([baseIndex, baseIndex + 2, baseIndex + 3, baseIndex, baseIndex + 3, baseIndex + 1]);
                        else colliderT.AddRange([baseIndex, baseIndex + 2, baseIndex + 1, baseIndex + 1, baseIndex + 2, baseIndex + 3]);
                    }
                meshes.Add(b.ToMesh($"Terrain {ti},{tj}"));
                solids.Add(SolidSpec.Surface($"Terrain {ti},{tj}", colliderV.ToArray(), colliderT.ToArray(), GameLayers.Ground));
            }
        return (meshes, solids);
    }

    private void Ground(MeshBuilder b, Vector3 a, Vector3 c, Vector3 d, int i, int j, int k)
    {
        var n = Vector3.Normalize(Vector3.Cross(c - a, d - a));
        if (n.Y < 0f) { (c, d) = (d, c); n = -n; }
        float y = (a.Y + c.Y + d.Y) / 3f;
        uint h = Palette.Hash(i * 2 + k, j, w.Seed);
        Color col;
        if (y < -0.4f) col = Palette.LakeBed;
        else if (y < 0.15f && NearLake(a)) col = Palette.Sand;
        else if (n.Y < 0.8f) col = Palette.Rock;
        else if (n.Y < 0.9f) col = Palette.Dirt;
        else col = (h % 7) switch { 0 => Palette.GrassLight, 1 or 2 => Palette.GrassDark, _ => Palette.Grass };
        b.AddTriangle(a, c, d, Palette.Vary(col, h));
    }

    private bool NearLake(Vector3 p) =>
        Vector2.Distance(new Vector2(p.X, p.Z), WorldLayout.V(w.Lake.Center)) < w.Lake.Radius + 14f;
}
