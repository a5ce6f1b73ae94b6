using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Scenes.OpenWorld;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The garage hall: a tiled floor, panelled walls with an orange band and a blocky GARAGE sign,
/// a ceiling of light panels, the round stand in the middle with its glowing rim, and the workshop
/// round it (tool chests, a bench, tyre stacks, a lift, cones). Walls, floor and stand are solid.
/// Everything is drawn as a few static meshes, one per material.
/// </summary>
public sealed class GarageHallArt
{
    public const float HalfWidth = 16f, HalfDepth = 14f, Height = 8f;
    public const float StandRadius = 3.4f, StandHeight = 0.22f;

    private static readonly Color WallLight = new(0.78f, 0.79f, 0.81f);
    private static readonly Color WallDark = new(0.26f, 0.27f, 0.3f);
    private static readonly Color Pillar = new(0.36f, 0.37f, 0.41f);
    private static readonly Color Band = new(0.96f, 0.5f, 0.12f);
    private static readonly Color Ceiling = new(0.18f, 0.19f, 0.22f);
    private static readonly Color StandSide = new(0.14f, 0.15f, 0.17f);
    private static readonly Color StandTop = new(0.42f, 0.44f, 0.48f);
    private static readonly Color ChestRed = new(0.78f, 0.12f, 0.1f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Wood = new(0.6f, 0.42f, 0.24f);

    private readonly Vector3 o;

    /// <param name="origin">The middle of the hall's floor in the world.</param>
    public GarageHallArt(Vector3 origin) => o = origin;

    /// <summary>The middle of the stand's top, where the car on show stands.</summary>
    public Vector3 StandTopCenter => o + new Vector3(0f, StandHeight, 0f);

    /// <summary>Builds the hall under the parent; returns the solids to make colliders of.</summary>
    public List<SolidSpec> Build(Transform parent)
    {
        var hall = new MeshBuilder();
        var lights = new MeshBuilder();
        var ceiling = new MeshBuilder();
        var solids = new List<SolidSpec>();

        Walls(hall, solids);
        CeilingAndLights(ceiling, lights);
        Stand(hall, lights, solids);
        Sign(lights);
        Workshop(hall);

        Static(parent, "Garage Floor", Floor(), new Material("Garage Floor") { Texture = FloorTiles() });
        Static(parent, "Garage Hall", hall.ToMesh("Garage Hall"), new Material("Garage Hall"));
        // The roof would throw its shadow over the whole hall; the light in here comes from its panels.
        Static(parent, "Garage Ceiling", ceiling.ToMesh("Garage Ceiling"), new Material("Garage Ceiling")).GetComponent<MeshRenderer>()!.CastShadows = false;
        // The panels glow whatever the light: they are the light.
        Static(parent, "Garage Lights", lights.ToMesh("Garage Lights"), new Material("Garage Lights") { Unlit = true }).GetComponent<MeshRenderer>()!.CastShadows = false;

        solids.Add(SolidSpec.Box("Garage floor", o + new Vector3(0f, -0.25f, 0f), new Vector3(HalfWidth * 2f, 0.5f, HalfDepth * 2f), 0f, GameLayers.Ground));
        return solids;
    }

    private static GameObject Static(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = Primitives.CreateObject(name, mesh, material, isStatic: true);
        go.Transform.SetParent(parent, true);
        return go;
    }

    private Mesh Floor()
    {
        var b = new MeshBuilder();
        var a = o + new Vector3(-HalfWidth, 0f, -HalfDepth);
        var c = o + new Vector3(HalfWidth, 0f, HalfDepth);
        float u = HalfWidth, v = HalfDepth; // one tile every two metres
        var p00 = new Vector3(a.X, o.Y, a.Z);
        var p10 = new Vector3(c.X, o.Y, a.Z);
        var p11 = new Vector3(c.X, o.Y, c.Z);
        var p01 = new Vector3(a.X, o.Y, c.Z);
        b.AddTriangle(p00, p01, p11, Color.White, new Vector2(0, 0), new Vector2(0, v), new Vector2(u, v));
        b.AddTriangle(p00, p11, p10, Color.White, new Vector2(0, 0), new Vector2(u, v), new Vector2(u, 0));
        return b.ToMesh("Garage Floor");
    }

    /// <summary>Dark polished tiles with light grout.</summary>
    private static Texture2D FloorTiles()
    {
        const int n = 64;
        var t = new Texture2D(n, n) { Name = "garage tiles", FilterMode = FilterMode.Bilinear };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool grout = x < 2 || y < 2;
                // A soft sheen across each tile, so the floor reads as polished.
                float sheen = 0.04f * MathF.Sin((x + y) * MathF.PI / n);
                float g = grout ? 0.34f : 0.2f + sheen;
                t.SetPixel(x, y, new Color(g, g, g * 1.05f));
            }
        t.Apply();
        return t;
    }

    private void Walls(MeshBuilder b, List<SolidSpec> solids)
    {
        const float t = 0.4f;
        void Wall(Vector3 centre, Vector3 size)
        {
            // A dark skirting, the light panel, the orange band and a dark top.
            var c = o + centre;
            b.AddBox(c with { Y = o.Y + 0.6f }, size with { Y = 1.2f }, WallDark);
            b.AddBox(c with { Y = o.Y + 1.2f + 1.1f }, size with { Y = 2.2f }, WallLight);
            b.AddBox(c with { Y = o.Y + 3.4f + 0.2f }, size with { Y = 0.4f }, Band);
            b.AddBox(c with { Y = o.Y + 3.8f + (Height - 3.8f) / 2f }, size with { Y = Height - 3.8f }, LowPoly.Shade(WallLight, 0.86f));
            solids.Add(SolidSpec.Box("Garage wall", c with { Y = o.Y + Height / 2f }, size with { Y = Height }, 0f, GameLayers.Obstacle));
        }
        Wall(new Vector3(0f, 0f, HalfDepth + t / 2f), new Vector3(HalfWidth * 2f + 2f * t, 0f, t));
        Wall(new Vector3(0f, 0f, -HalfDepth - t / 2f), new Vector3(HalfWidth * 2f + 2f * t, 0f, t));
        Wall(new Vector3(-HalfWidth - t / 2f, 0f, 0f), new Vector3(t, 0f, HalfDepth * 2f));
        Wall(new Vector3(HalfWidth + t / 2f, 0f, 0f), new Vector3(t, 0f, HalfDepth * 2f));
        // Pillars along the walls break them into bays.
        for (float x = -HalfWidth + 4f; x < HalfWidth; x += 8f)
        {
            b.AddBox(o + new Vector3(x, Height / 2f, HalfDepth - 0.25f), new Vector3(0.7f, Height, 0.5f), Pillar);
            b.AddBox(o + new Vector3(x, Height / 2f, -HalfDepth + 0.25f), new Vector3(0.7f, Height, 0.5f), Pillar);
        }
        for (float z = -HalfDepth + 7f; z < HalfDepth; z += 7f)
        {
            b.AddBox(o + new Vector3(-HalfWidth + 0.25f, Height / 2f, z), new Vector3(0.5f, Height, 0.7f), Pillar);
            b.AddBox(o + new Vector3(HalfWidth - 0.25f, Height / 2f, z), new Vector3(0.5f, Height, 0.7f), Pillar);
        }
    }

    private void CeilingAndLights(MeshBuilder hall, MeshBuilder lights)
    {
        hall.AddBox(o + new Vector3(0f, Height + 0.15f, 0f), new Vector3(HalfWidth * 2f + 1f, 0.3f, HalfDepth * 2f + 1f), Ceiling);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 3; j++)
            {
                var c = o + new Vector3(-10.5f + i * 7f, Height - 0.06f, -8f + j * 8f);
                hall.AddBox(c + new Vector3(0f, 0.02f, 0f), new Vector3(3.4f, 0.1f, 1.4f), WallDark);
                lights.AddBox(c - new Vector3(0f, 0.03f, 0f), new Vector3(3.1f, 0.06f, 1.1f), new Color(1f, 0.98f, 0.92f));
            }
    }

    private void Stand(MeshBuilder hall, MeshBuilder lights, List<SolidSpec> solids)
    {
        LowPoly.Prism(hall, o, StandRadius, StandHeight, 48, StandSide);
        LowPoly.Prism(hall, o + new Vector3(0f, StandHeight, 0f), StandRadius - 0.25f, 0.012f, 48, StandTop);
        // A glowing lip round the turntable, and a wider dark ring on the floor under it.
        LowPoly.Prism(lights, o + new Vector3(0f, StandHeight - 0.07f, 0f), StandRadius + 0.05f, 0.05f, 48, Band);
        LowPoly.Prism(hall, o, StandRadius + 0.9f, 0.01f, 48, new Color(0.1f, 0.1f, 0.11f));
        // The stand is a solid the car rests on: a box within the disc, wider than any car's track.
        solids.Add(SolidSpec.Box("Garage stand", o + new Vector3(0f, StandHeight / 2f, 0f), new Vector3(StandRadius * 1.4f, StandHeight, StandRadius * 1.4f), 0f, GameLayers.Ground));
    }

    // "GARAGE" in blocks on the back wall, five rows high.
    private static readonly string[] Letters =
    [
        "01110 10000 10110 10010 01110", // G
        "01100 10010 11110 10010 10010", // A
        "11100 10010 11100 10100 10010", // R
        "01100 10010 11110 10010 10010", // A
        "01110 10000 10110 10010 01110", // G
        "11110 10000 11100 10000 11110", // E
    ];

    private void Sign(MeshBuilder lights)
    {
        const float cell = 0.32f;
        float width = Letters.Length * 6 * cell - cell;
        float z = HalfDepth - 0.05f;
        var backing = o + new Vector3(0f, 5.6f, z + 0.02f);
        lights.AddBox(backing, new Vector3(width + 1.2f, 5 * cell + 0.9f, 0.04f), new Color(0.1f, 0.11f, 0.14f));
        for (int l = 0; l < Letters.Length; l++)
        {
            var rows = Letters[l].Split(' ');
            for (int r = 0; r < 5; r++)
                for (int c = 0; c < 5; c++)
                {
                    if (rows[r][c] != '1') continue;
                    float x = width / 2f - (l * 6 + c) * cell - cell / 2f; // facing into the hall: read from +x to -x
                    float y = 5.6f + (2 - r) * cell;
                    lights.AddBox(o + new Vector3(x, y, z - 0.04f), new Vector3(cell * 0.9f, cell * 0.9f, 0.06f), Band);
                }
        }
    }

    private void Workshop(MeshBuilder b)
    {
        // Tool chests along the left wall.
        for (int i = 0; i < 3; i++)
        {
            var c = o + new Vector3(-HalfWidth + 0.9f, 0f, -6f + i * 1.6f);
            b.AddBox(c + new Vector3(0f, 0.55f, 0f), new Vector3(1f, 1.1f, 1.4f), ChestRed);
            for (int d = 0; d < 4; d++)
                b.AddBox(c + new Vector3(0.51f, 0.2f + d * 0.24f, 0f), new Vector3(0.02f, 0.04f, 0.9f), Palette.Steel);
        }
        // A work bench with a shelf.
        var bench = o + new Vector3(-HalfWidth + 0.8f, 0f, 5f);
        b.AddBox(bench + new Vector3(0f, 0.9f, 0f), new Vector3(1.2f, 0.08f, 3.6f), Wood);
        foreach (float dz in new[] { -1.6f, 1.6f })
            b.AddBox(bench + new Vector3(0f, 0.45f, dz), new Vector3(1f, 0.9f, 0.1f), WallDark);
        b.AddBox(bench + new Vector3(-0.4f, 2.1f, 0f), new Vector3(0.4f, 0.05f, 3.6f), Wood);
        // Tyre stacks in the far corners.
        foreach (var (x, z) in new[] { (HalfWidth - 1.2f, HalfDepth - 1.2f), (HalfWidth - 2.4f, HalfDepth - 1.1f), (-HalfWidth + 1.2f, HalfDepth - 1.2f) })
            for (int k = 0; k < 4; k++)
                LowPoly.Prism(b, o + new Vector3(x, k * 0.26f, z), 0.42f, 0.24f, 12, Tyre);
        // A two-post lift on the right.
        var lift = o + new Vector3(HalfWidth - 3.2f, 0f, -2f);
        foreach (float dz in new[] { -1.8f, 1.8f })
        {
            b.AddBox(lift + new Vector3(0f, 1.6f, dz), new Vector3(0.35f, 3.2f, 0.35f), Palette.Steel);
            b.AddBox(lift + new Vector3(-0.7f, 0.5f, dz * 0.75f), new Vector3(1.4f, 0.1f, 0.2f), Band);
        }
        b.AddBox(lift + new Vector3(0f, 3.25f, 0f), new Vector3(0.3f, 0.12f, 3.9f), Palette.Steel);
        // Cones by the lift.
        for (int i = 0; i < 3; i++)
            LowPoly.Cone(b, o + new Vector3(HalfWidth - 1.2f, 0f, 3f + i * 0.9f), 0.22f, 0.6f, 10, Band);
        // Floor markings round the stand: a painted bay line.
        b.AddBox(o + new Vector3(0f, 0.005f, -StandRadius - 2.2f), new Vector3(6f, 0.01f, 0.15f), Palette.MarkingYellow);
    }
}
