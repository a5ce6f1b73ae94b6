namespace TorqueTown.Crash;

/// <summary>
/// The type code in the first byte of every block <see cref="C_PrefsX"/> stores. The numbers are the
/// stored format: saved games of every build read them back.
/// </summary>
public enum ArrayType : byte
{
    Float = 0,
    Int32 = 1,
    Bool = 2,
    String = 3,
    Vector2 = 4,
    Vector3 = 5,
    Quaternion = 6,
    Color = 7,
}
