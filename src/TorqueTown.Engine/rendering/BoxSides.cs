namespace TorqueTown.Engine.Rendering;

/// <summary>
/// The faces of an axis-aligned box, to leave out those nobody can see: a block standing on
/// something has no bottom to show, one against a wall no back, and software OpenGL pays for every
/// triangle it is handed, seen or not.
/// </summary>
[Flags]
public enum BoxSides
{
    None = 0,
    PosX = 1, NegX = 2, PosY = 4, NegY = 8, PosZ = 16, NegZ = 32,
    All = PosX | NegX | PosY | NegY | PosZ | NegZ,
}
