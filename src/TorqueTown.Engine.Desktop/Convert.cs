using System.Numerics;

namespace TorqueTown.Engine.Desktop;

/// <summary>The engine's colours and matrices as raylib takes them.</summary>
internal static class Convert
{
    public static Raylib_cs.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>Engine matrices are row-vector (translation in M41..M43); raylib's are the transpose.</summary>
    public static Matrix4x4 ToRl(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
