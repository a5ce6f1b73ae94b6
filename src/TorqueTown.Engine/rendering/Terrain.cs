using System.Numerics;
using System.Runtime.CompilerServices;

namespace TorqueTown.Engine.Rendering;

/// <summary>One paint layer of a terrain: the texture it shows where its weight is high.</summary>
public sealed class TerrainLayer
{
    public TerrainLayer(string name, Texture? diffuseTexture)
    {
        Name = name;
        DiffuseTexture = diffuseTexture;
    }

    public string Name { get; }
    public Texture? DiffuseTexture { get; }
}

/// <summary>
/// A terrain's paint map: a square grid of cells over the terrain's ground, each holding one weight
/// per paint layer. Checked when it is set, then read by whoever asks what paint lies at a point
/// (the racing wheels, for the surface under the tyre).
/// </summary>
public sealed class TerrainData
{
    /// <summary>The most cells a side of the paint map may have.</summary>
    public const int MaxResolution = 4096;

    private float[] weights = [];

    public TerrainData(Vector3 size, IReadOnlyList<TerrainLayer> layers, int alphamapResolution)
    {
        if (!(size.X > 0f) || !(size.Z > 0f) || !size.IsFinite()) throw new ArgumentOutOfRangeException(nameof(size), $"a terrain of {size} has no ground");
        if (layers is null || layers.Count is < 1 or > 32) throw new ArgumentOutOfRangeException(nameof(layers), "a terrain has 1 to 32 paint layers");
        if (alphamapResolution is < 1 or > MaxResolution) throw new ArgumentOutOfRangeException(nameof(alphamapResolution), $"a paint map of {alphamapResolution} cells a side is outside 1..{MaxResolution}");
        Size = size;
        TerrainLayers = layers.ToArray();
        AlphamapResolution = alphamapResolution;
        weights = new float[alphamapResolution * alphamapResolution * layers.Count];
        // Unpainted ground is all first layer.
        for (int i = 0; i < weights.Length; i += layers.Count) weights[i] = 1f;
    }

    /// <summary>Extent of the terrain in metres along x, y (height range) and z from its object's position.</summary>
    public Vector3 Size { get; }

    public IReadOnlyList<TerrainLayer> TerrainLayers { get; }

    public int AlphamapLayers => TerrainLayers.Count;

    /// <summary>Cells along each side of the paint map.</summary>
    public int AlphamapResolution { get; }

    /// <summary>
    /// Replaces the whole paint map, indexed [z cell, x cell, layer]. Refused (and logged) when its
    /// sizes do not match the map's or a weight is negative or not a number.
    /// </summary>
    public bool SetAlphamaps(float[,,] map)
    {
        int r = AlphamapResolution, n = AlphamapLayers;
        if (map is null || map.GetLength(0) != r || map.GetLength(1) != r || map.GetLength(2) != n)
        {
            Log.Error($"A terrain paint map must be {r} x {r} x {n}; it was not changed");
            return false;
        }
        foreach (var w in map)
            if (!(w >= 0f) || !float.IsFinite(w))
            {
                Log.Error($"A terrain paint weight of {w} is not a number of 0 or more; the paint map was not changed");
                return false;
            }
        int i = 0;
        for (int z = 0; z < r; z++)
            for (int x = 0; x < r; x++)
                for (int l = 0; l < n; l++) weights[i++] = map[z, x, l];
        return true;
    }

    /// <summary>The weight of a layer in a cell (cells outside the map read as the nearest edge cell).</summary>
    public float GetWeight(int cellX, int cellZ, int layer)
    {
        int r = AlphamapResolution;
        cellX = Math.Clamp(cellX, 0, r - 1);
        cellZ = Math.Clamp(cellZ, 0, r - 1);
        if ((uint)layer >= (uint)AlphamapLayers) return 0f;
        return weights[(cellZ * r + cellX) * AlphamapLayers + layer];
    }

    /// <summary>The layer with the largest weight in a cell; of equal weights, the first.</summary>
    public int DominantLayer(int cellX, int cellZ)
    {
        int best = 0;
        float bestWeight = GetWeight(cellX, cellZ, 0);
        for (int l = 1; l < AlphamapLayers; l++)
        {
            float w = GetWeight(cellX, cellZ, l);
            if (w > bestWeight)
            {
                best = l;
                bestWeight = w;
            }
        }
        return best;
    }
}

/// <summary>
/// A terrain: its ground is the colliders on its object and below it, its paint the data's map
/// laid over its x/z extent from the object's position. The terrain enabled last is the active one.
/// </summary>
public sealed class Terrain : Behaviour
{
    private static readonly ConditionalWeakTable<Engine, List<Terrain>> enabledTerrains = new();

    public TerrainData? terrainData;

    /// <summary>The terrain enabled last in the running engine, or null.</summary>
    public static Terrain? ActiveTerrain
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            var list = enabledTerrains.GetValue(Engine.Current, static _ => new List<Terrain>());
            return list.Count > 0 ? list[^1] : null;
        }
    }

    protected internal override void OnEnable() => enabledTerrains.GetValue(GameObject.Engine, static _ => new List<Terrain>()).Add(this);

    protected internal override void OnDisable() => enabledTerrains.GetValue(GameObject.Engine, static _ => new List<Terrain>()).Remove(this);

    /// <summary>The paint-map cell under a world position (outside the terrain: the nearest edge cell).</summary>
    public (int X, int Z) CellAt(Vector3 world)
    {
        var d = terrainData;
        if (d is null) return (0, 0);
        var origin = Transform.Position;
        int r = d.AlphamapResolution;
        int x = (int)MathF.Floor((world.X - origin.X) / d.Size.X * r);
        int z = (int)MathF.Floor((world.Z - origin.Z) / d.Size.Z * r);
        return (Math.Clamp(x, 0, r - 1), Math.Clamp(z, 0, r - 1));
    }

    /// <summary>The paint layer most present under a world position, or null without data.</summary>
    public TerrainLayer? DominantLayerAt(Vector3 world)
    {
        if (terrainData is not { } d) return null;
        var (x, z) = CellAt(world);
        return d.TerrainLayers[d.DominantLayer(x, z)];
    }
}
