using System.Numerics;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// A static solid of the world for the physics: a triangle mesh or a box. Meshes are wound for
/// one-sided triangles when the solid is made, so whoever turns it into a collider need not know
/// whether it is an open surface or a closed hull.
/// </summary>
public sealed record SolidSpec(string Name, Vector3[]? Vertices, int[]? Triangles, Vector3 BoxCenter, Vector3 BoxSize, float BoxYaw, int Layer)
{
    /// <summary>The tag of road surfaces (drift scoring, respawns) and of walls (a knock ends a drift's score).</summary>
    public const string RoadTag = "Road", WallTag = "Wall";

    /// <summary>The collider's tag.</summary>
    public string Tag { get; init; } = "Untagged";

    /// <summary>The name of the physics material on its surface ("Asphalt", "Kerb"), which the race wheels tell apart; none for plain ground.</summary>
    public string? SurfaceName { get; init; }

    /// <summary>The surface names of the world's paved solids.</summary>
    public const string Asphalt = "Asphalt", Kerb = "Kerb";

    /// <summary>The same solid tagged as a wall.</summary>
    public SolidSpec AsWall() => this with { Tag = WallTag };

    /// <summary>An open surface (the ground) whose triangles already face up.</summary>
    public static SolidSpec Surface(string name, Vector3[] vertices, int[] triangles, int layer) =>
        new(name, vertices, triangles, default, default, 0f, layer);

    /// <summary>A closed convex solid; every triangle is turned to face away from its middle.</summary>
    public static SolidSpec Hull(string name, Vector3[] vertices, int[] triangles, int layer) =>
        new(name, vertices, OrientOutward(vertices, triangles), default, default, 0f, layer);

    /// <summary>A box standing upright, turned by a yaw in degrees about its centre.</summary>
    public static SolidSpec Box(string name, Vector3 center, Vector3 size, float yaw, int layer) =>
        new(name, null, null, center, size, yaw, layer);

    /// <summary>Winds every triangle of a closed convex solid with its face away from the middle (triangles are one-sided).</summary>
    internal static int[] OrientOutward(Vector3[] v, int[] t)
    {
        var centre = Vector3.Zero;
        foreach (var p in v) centre += p;
        centre /= v.Length;
        var o = (int[])t.Clone();
        for (int i = 0; i < o.Length; i += 3)
        {
            var a = v[o[i]]; var b = v[o[i + 1]]; var c = v[o[i + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3f - centre) < 0f) (o[i + 1], o[i + 2]) = (o[i + 2], o[i + 1]);
        }
        return o;
    }
}
