using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// What stands round every layout: tiered grandstands full of a colourful crowd along both sides of
/// the arena, floodlight masts, and banners. The side stands are built in groups of sections, each
/// its own static object, so a view skips those behind it and the sun's shadow those out of its
/// reach; the crowd casts no shadow (under the roofs it is lost in the stand's) and its blocks carry
/// only the faces that can be seen from the arena: no bottoms on the steps, no backs to the wall.
/// </summary>
public static class ArenaArt
{
    private static readonly Color Stand = new(0.5f, 0.52f, 0.56f);
    private static readonly Color StandDark = new(0.36f, 0.38f, 0.42f);
    private static readonly Color[] Crowd =
    [
        new(0.85f, 0.2f, 0.15f), new(0.15f, 0.35f, 0.8f), new(0.95f, 0.8f, 0.2f), new(0.95f, 0.95f, 0.95f),
        new(0.2f, 0.6f, 0.3f), new(0.9f, 0.5f, 0.15f), new(0.5f, 0.2f, 0.6f), new(0.25f, 0.22f, 0.2f),
    ];

    public const float StandInner = 34f, Rows = 5, RowDepth = 1.6f, RowRise = 1.1f;

    /// <summary>Stand sections (30 m each) drawn together: a view or the sun's shadow skips the groups it does not reach.</summary>
    public const int SectionsAGroup = 3;

    public static void Build(Transform parent, RunUpProfile p, float arenaLength)
    {
        var b = new MeshBuilder();
        float z0 = p.SlopeEnd - 10f, z1 = p.Lip + arenaLength - 10f;
        var random = new Random(77);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            // Toward the track, and the faces of a block seen from the arena: its top, its front and its ends.
            var front = BoxFaces.X(-side);
            var seen = BoxSides.PosY | front | BoxSides.PosZ | BoxSides.NegZ;
            var stand = new MeshBuilder();
            var crowd = new MeshBuilder();
            int section = 0;
            for (float z = z0; z < z1; z += 30f, section++)
            {
                float len = MathF.Min(28f, z1 - z);
                float mid = z + len / 2f;
                for (int r = 0; r < Rows; r++)
                {
                    float x = side * (StandInner + r * RowDepth + RowDepth / 2f);
                    float top = (r + 1) * RowRise;
                    // A step's back is against the higher step behind it (the last one's against the back wall).
                    stand.AddBox(new Vector3(x, top / 2f, mid), new Vector3(RowDepth, top, len), (r & 1) == 0 ? Stand : StandDark, seen);
                    // The crowd: one block a seat, in shirts of every colour, a few seats empty.
                    for (float s = z + 0.7f; s < z + len - 0.4f; s += 1.25f)
                    {
                        if (random.Next(8) == 0) continue;
                        var c = Crowd[random.Next(Crowd.Length)];
                        float rise = (float)random.NextDouble() * 0.3f;
                        crowd.AddBox(new Vector3(x - side * 0.1f, top + 0.45f + rise / 2f, s), new Vector3(0.5f, 0.9f + rise, 0.6f), c, seen);
                    }
                }
                // The back wall, and a roof on posts.
                float back = side * (StandInner + Rows * RowDepth + 0.3f);
                stand.AddBox(new Vector3(back, (Rows * RowRise + 3f) / 2f, mid), new Vector3(0.6f, Rows * RowRise + 3f, len), StandDark);
                stand.AddBox(new Vector3(side * (StandInner + Rows * RowDepth / 2f), Rows * RowRise + 4.2f, mid), new Vector3(Rows * RowDepth + 1.5f, 0.3f, len), new Color(0.85f, 0.28f, 0.18f));
                stand.AddBox(new Vector3(side * (StandInner - 0.3f), 0.6f, mid), new Vector3(0.4f, 1.2f, len), ((int)(z / 30f) & 1) == 0 ? Palette.RampStripe : Color.White);
                if ((section + 1) % SectionsAGroup == 0 || z + 30f >= z1)
                {
                    string name = (side < 0f ? "L" : "R") + (section / SectionsAGroup).ToString(System.Globalization.CultureInfo.InvariantCulture);
                    Group(parent, "Stand " + name, stand, casts: true);
                    Group(parent, "Crowd " + name, crowd, casts: false);
                    stand = new MeshBuilder();
                    crowd = new MeshBuilder();
                }
            }
            // Floodlight masts every 90 m, just behind the stands.
            for (float z = z0 + 15f; z < z1; z += 90f)
            {
                float x = side * (StandInner + Rows * RowDepth + 4f);
                b.AddBox(new Vector3(x, 14f, z), new Vector3(0.7f, 28f, 0.7f), Palette.Steel);
                b.AddBox(new Vector3(x - side * 0.8f, 28.5f, z), new Vector3(1.2f, 2.4f, 5f), new Color(0.2f, 0.2f, 0.22f));
                for (int i = 0; i < 3; i++)
                    b.AddBox(new Vector3(x - side * 1.45f, 28.5f, z - 1.6f + i * 1.6f), new Vector3(0.1f, 1.8f, 1.3f), new Color(1f, 0.97f, 0.85f));
            }
        }
        EndStand(b, z1 + 22f);
        CatchNet(b, z1 + 16f);
        var mesh = b.ToMesh("Arena stands");
        Primitives.CreateObject("Arena Stands", mesh, new Material("Arena Stands"), isStatic: true).Transform.SetParent(parent, false);
        Walls(parent, z0, z1 + 22f);
    }

    /// <summary>
    /// One group of stand sections as a static object of its own material, so it is merged apart from
    /// the rest of the arena and culled on its own.
    /// </summary>
    private static void Group(Transform parent, string name, MeshBuilder b, bool casts)
    {
        if (b.VertexCount == 0) return;
        var go = Primitives.CreateObject(name, b.ToMesh(name), new Material(name), isStatic: true);
        go.Transform.SetParent(parent, false);
        go.GetComponent<MeshRenderer>()!.CastShadows = casts;
    }

    /// <summary>The stand across the arena's far end: high enough that a car flying the whole way ends against it.</summary>
    private static void EndStand(MeshBuilder b, float z)
    {
        float hw = StandInner + Rows * RowDepth;
        for (int r = 0; r < 8; r++)
        {
            float top = (r + 1) * 1.6f;
            b.AddBox(new Vector3(0f, top / 2f, z + r * 2f + 1f), new Vector3(hw * 2f, top, 2f), (r & 1) == 0 ? Stand : StandDark);
        }
        b.AddBox(new Vector3(0f, 9f, z - 0.4f), new Vector3(hw * 2f, 18f, 0.6f), new Color(0.12f, 0.12f, 0.14f, 1f));
        for (float x = -hw + 2f; x < hw - 1f; x += 8f)
            b.AddBox(new Vector3(x, 15f, z - 0.75f), new Vector3(6f, 3f, 0.1f), ((int)(x / 8f) & 1) == 0 ? Palette.RampStripe : Color.White);
    }

    /// <summary>Height of the net across the arena's end: above the top of the highest flight a fully upgraded car makes.</summary>
    public const float NetHeight = 45f;

    /// <summary>A tall catch net on orange masts in front of the end stand.</summary>
    private static void CatchNet(MeshBuilder b, float z)
    {
        float hw = StandInner + Rows * RowDepth;
        var cord = new Color(0.16f, 0.17f, 0.2f);
        for (float x = -hw; x <= hw + 0.1f; x += 20f)
            b.AddBox(new Vector3(x, NetHeight / 2f + 1f, z), new Vector3(0.8f, NetHeight + 2f, 0.8f), new Color(1f, 0.45f, 0.08f));
        for (float y = 2f; y <= NetHeight; y += 3f)
            b.AddBox(new Vector3(0f, y, z), new Vector3(hw * 2f, 0.08f, 0.08f), cord);
        for (float x = -hw; x <= hw; x += 3f)
            b.AddBox(new Vector3(x, NetHeight / 2f + 1f, z), new Vector3(0.08f, NetHeight - 1f, 0.08f), cord);
    }

    /// <summary>The stands are solid along both sides and across the end, and the net catches what flies higher, so no car leaves the arena.</summary>
    private static void Walls(Transform parent, float z0, float z1)
    {
        float height = Rows * RowRise + 3f, depth = Rows * RowDepth;
        foreach (float side in stackalloc[] { -1f, 1f })
            Wall(parent, new Vector3(side * (StandInner + depth / 2f), height / 2f, (z0 + z1) / 2f), new Vector3(depth, height, z1 - z0 + 40f));
        float hw = StandInner + depth;
        Wall(parent, new Vector3(0f, 10f, z1 + 8f), new Vector3(hw * 2f, 20f, 16f));
        Wall(parent, new Vector3(0f, NetHeight / 2f + 1f, z1 - 6f), new Vector3(hw * 2f, NetHeight + 2f, 1f));
    }

    private static void Wall(Transform parent, Vector3 at, Vector3 size)
    {
        var go = new GameObject("Arena Wall") { Layer = GameLayers.Obstacle, Tag = "Wall" };
        go.Transform.SetParent(parent, false);
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
