/*
 * Builds the garage hall and the fenced crash yard from the centres and sizes in the world layout.
 * Each method adds coloured boxes to the caller's mesh builder and returns a fresh list of box
 * solids for the parts that block cars, so the caller must keep both the mesh and the list. Sites
 * stand on height 0, not on the terrain's height.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The buildings of the world's fixed places: the garage hall and the crash yard, with their solids.</summary>
public sealed class SiteArt
{
    private readonly WorldLayout w;

    public SiteArt(WorldShape shape) => w = shape.Layout;

    /// <summary>The garage: a big orange hall with its door facing the road; returns its walls' solids.</summary>
    public List<SolidSpec> AddGarageBuilding(MeshBuilder b)
    {
        var solids = new List<SolidSpec>();
        var c = WorldLayout.V(w.Garage.Center);
        var size = WorldLayout.V(w.Garage.Size);
        float hgt = 9f, wall = 0.8f;
        // The layout's second coordinate is world Z, so c.Y and size.Y run along Z.
        var center = new Vector3(c.X, 0f, c.Y);
        // Draws a box and records the same box as a solid, so sight and collision can't drift
        // apart.
        void Wall(Vector3 cc, Vector3 sz)
        {
            b.AddBox(cc, sz, Palette.GarageWall);
            solids.Add(SolidSpec.Box("Garage wall", cc, sz, 0f, GameLayers.Obstacle).AsWall());
        }
        Wall(center + new Vector3(0, hgt / 2f, size.Y / 2f), new Vector3(size.X, hgt, wall));
        Wall(center + new Vector3(-size.X / 2f, hgt / 2f, 0), new Vector3(wall, hgt, size.Y));
        Wall(center + new Vector3(size.X / 2f, hgt / 2f, 0), new Vector3(wall, hgt, size.Y));
        float door = 16f;
        // The front wall, on the -Z side, is two pieces beside the door: a 40 m hall leaves 12 m
        // each, centred at -14 and 14. The hall must be wider than the door.
        float side = (size.X - door) / 2f;
        Wall(center + new Vector3(-size.X / 2f + side / 2f, hgt / 2f, -size.Y / 2f), new Vector3(side, hgt, wall));
        Wall(center + new Vector3(size.X / 2f - side / 2f, hgt / 2f, -size.Y / 2f), new Vector3(side, hgt, wall));
        // The lintel spans heights 6.6 to 9; like the roof, stripes and floor it is only drawn,
        // with no solid.
        b.AddBox(center + new Vector3(0, hgt - 1.2f, -size.Y / 2f), new Vector3(door, 2.4f, wall), Palette.GarageWall);
        b.AddBox(center + new Vector3(0, hgt + 0.4f, 0), new Vector3(size.X + 1.5f, 0.8f, size.Y + 1.5f), Palette.Roof);
        // A striped frame round the door, and the floor inside.
        for (int i = 0; i < 8; i++)
            b.AddBox(center + new Vector3(-door / 2f + (i + 0.5f) * door / 8f, hgt - 2.6f, -size.Y / 2f - 0.45f), new Vector3(door / 8f, 0.4f, 0.1f), (i & 1) == 0 ? Palette.RampStripe : Color.Black);
        b.AddBox(center + new Vector3(0, 0.06f, 0), new Vector3(size.X - 1f, 0.1f, size.Y - 1f), Palette.Concrete);
        return solids;
    }

    /// <summary>The crash-mode zone: a fenced yard with barriers and stacked crates; returns the barriers' solids.</summary>
    public List<SolidSpec> AddCrashZone(MeshBuilder b)
    {
        var solids = new List<SolidSpec>();
        var c = WorldLayout.V(w.CrashZone.Center);
        var size = WorldLayout.V(w.CrashZone.Size);
        var center = new Vector3(c.X, 0f, c.Y);
        for (float x = -size.X / 2f; x <= size.X / 2f; x += 5f)
            foreach (float z in new[] { -size.Y / 2f, size.Y / 2f })
            {
                // With a 40 m yard this skips x = -5, 0 and 5, leaving 15.4 m between the barriers
                // at -10 and 10.
                if (z < 0 && MathF.Abs(x) < 10f) continue; // the gate
                var p = center + new Vector3(x, 0.6f, z);
                // Adding 100 keeps the cast from truncating towards zero across the middle, where
                // -2.5 and 2.5 would otherwise share a colour.
                b.AddBox(p, new Vector3(4.6f, 1.2f, 0.5f), ((int)((x + 100) / 5f) & 1) == 0 ? Palette.Kerb : Color.White);
                solids.Add(SolidSpec.Box("Crash barrier", p, new Vector3(4.6f, 1.2f, 0.5f), 0f, GameLayers.Obstacle).AsWall());
            }
        // Starting half a step in keeps the side barriers clear of the corners.
        for (float z = -size.Y / 2f + 2.5f; z < size.Y / 2f; z += 5f)
            foreach (float x in new[] { -size.X / 2f, size.X / 2f })
            {
                var p = center + new Vector3(x, 0.6f, z);
                b.AddBox(p, new Vector3(0.5f, 1.2f, 4.6f), Palette.Kerb);
                solids.Add(SolidSpec.Box("Crash barrier", p, new Vector3(0.5f, 1.2f, 4.6f), 0f, GameLayers.Obstacle).AsWall());
            }
        // Rows of 3, 2 and 1 crates, each shifted half a spacing to rest over the joints below.
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3 - i; j++)
                b.AddBox(center + new Vector3(size.X / 2f - 8f + j * 1.6f + i * 0.8f, 0.8f + i * 1.6f, size.Y / 2f - 6f), new Vector3(1.5f, 1.5f, 1.5f), Palette.RampWood);
        return solids;
    }
}
