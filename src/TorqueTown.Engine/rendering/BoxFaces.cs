namespace TorqueTown.Engine.Rendering;

/// <summary>The face of a box on one side of an axis, chosen by a sign (below zero: the minus face).</summary>
public static class BoxFaces
{
    public static BoxSides X(float sign) => sign < 0f ? BoxSides.NegX : BoxSides.PosX;

    public static BoxSides Y(float sign) => sign < 0f ? BoxSides.NegY : BoxSides.PosY;

    public static BoxSides Z(float sign) => sign < 0f ? BoxSides.NegZ : BoxSides.PosZ;
}
