using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>The faces of an axis-aligned box, to leave out those nobody can see.</summary>
[Flags]
public enum BoxSides
{
    None = 0,
    PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32,
    All = PosX | NegX | PosY | NegY | PosZ | NegZ,
}

/// <summary>
/// Boxes built with only the faces that can be seen. The crash arena is made of thousands of blocks
/// (a crowd, block numbers, crate frames) whose bottoms sit on something and whose backs face a wall
/// or lie inside another block; software OpenGL pays for every triangle it is handed, seen or not.
/// </summary>
public static class OpenBox
{
    /// <summary>Adds the chosen faces of a box, each the same as <see cref="MeshBuilder.AddBox"/> would add it.</summary>
    public static void Add(MeshBuilder b, Vector3 center, Vector3 size, Color color, BoxSides sides)
    {
        var h = size * 0.5f;
        if ((sides & BoxSides.PosX) != 0) b.AddQuad(center + new Vector3(h.X, 0, 0), Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        if ((sides & BoxSides.NegX) != 0) b.AddQuad(center - new Vector3(h.X, 0, 0), -Vector3.UnitX, Vector3.UnitY, h.Z, h.Y, color);
        if ((sides & BoxSides.PosY) != 0) b.AddQuad(center + new Vector3(0, h.Y, 0), Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        if ((sides & BoxSides.NegY) != 0) b.AddQuad(center - new Vector3(0, h.Y, 0), -Vector3.UnitY, Vector3.UnitZ, h.X, h.Z, color);
        if ((sides & BoxSides.PosZ) != 0) b.AddQuad(center + new Vector3(0, 0, h.Z), Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
        if ((sides & BoxSides.NegZ) != 0) b.AddQuad(center - new Vector3(0, 0, h.Z), -Vector3.UnitZ, Vector3.UnitY, h.X, h.Y, color);
    }

    /// <summary>The X face looking the way of toward's sign (toward &lt; 0: the -X face).</summary>
    public static BoxSides TowardX(float toward) => toward < 0f ? BoxSides.NegX : BoxSides.PosX;
}
