/*
 * Turns single array elements into bytes and back, one stateless struct per element type behind a
 * shared static interface. Generic code can take a codec as a type parameter and call its members
 * without creating an instance. The vector, quaternion and colour codecs pass each component to
 * FloatCodec at offsets 0, 4, 8 and 12, so byte order is decided there for all of them. Read must
 * take components in the order Write put them down.
 */
using System.Buffers.Binary;
using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Crash;

/// <summary>
/// How one element of a numeric array is laid out in a stored block: its type code, its number of
/// 4-byte components, and each component least significant byte first on every platform.
/// </summary>
internal interface IElementCodec<T>
{
    /// <summary>
    /// Size alone can't identify an element: float and int both take 4 bytes, Quaternion and Color
    /// both 16, so the type code has to tell them apart.
    /// </summary>
    static abstract ArrayType Type { get; }
    /// <summary>
    /// Must match what Write and Read touch: 3 components means bytes 0 to 11.
    /// </summary>
    static abstract int Components { get; }
    /// <summary>
    /// The span needs at least Components * 4 bytes; a shorter one throws, possibly after the
    /// leading components are already written. Bytes beyond the element are left alone.
    /// </summary>
    static abstract void Write(Span<byte> to, T value);
    static abstract T Read(ReadOnlySpan<byte> from);
}

// Singles are written by their bit pattern, so NaN payloads, infinities and -0 come back as they went.

internal readonly struct FloatCodec : IElementCodec<float>
{
    public static ArrayType Type => ArrayType.Float;
    public static int Components => 1;
    public static void Write(Span<byte> to, float v) => BinaryPrimitives.WriteSingleLittleEndian(to, v);
    public static float Read(ReadOnlySpan<byte> from) => BinaryPrimitives.ReadSingleLittleEndian(from);
}

/// <summary>
/// Two's complement, low byte first: 1 is stored as 01 00 00 00 and -1 as FF FF FF FF.
/// </summary>
internal readonly struct IntCodec : IElementCodec<int>
{
    public static ArrayType Type => ArrayType.Int32;
    public static int Components => 1;
    public static void Write(Span<byte> to, int v) => BinaryPrimitives.WriteInt32LittleEndian(to, v);
    public static int Read(ReadOnlySpan<byte> from) => BinaryPrimitives.ReadInt32LittleEndian(from);
}

internal readonly struct Vector2Codec : IElementCodec<Vector2>
{
    public static ArrayType Type => ArrayType.Vector2;
    public static int Components => 2;

    public static void Write(Span<byte> to, Vector2 v)
    {
        FloatCodec.Write(to, v.X);
        FloatCodec.Write(to[4..], v.Y);
    }

    public static Vector2 Read(ReadOnlySpan<byte> from) => new(FloatCodec.Read(from), FloatCodec.Read(from[4..]));
}

internal readonly struct Vector3Codec : IElementCodec<Vector3>
{
    public static ArrayType Type => ArrayType.Vector3;
    public static int Components => 3;

    public static void Write(Span<byte> to, Vector3 v)
    {
        FloatCodec.Write(to, v.X);
        FloatCodec.Write(to[4..], v.Y);
        FloatCodec.Write(to[8..], v.Z);
    }

    public static Vector3 Read(ReadOnlySpan<byte> from) => new(FloatCodec.Read(from), FloatCodec.Read(from[4..]), FloatCodec.Read(from[8..]));
}

internal readonly struct QuaternionCodec : IElementCodec<Quaternion>
{
    public static ArrayType Type => ArrayType.Quaternion;
    public static int Components => 4;

    /// <summary>
    /// Components go down as they are, without normalising, so a quaternion that isn't unit length
    /// keeps its length.
    /// </summary>
    public static void Write(Span<byte> to, Quaternion q)
    {
        FloatCodec.Write(to, q.X);
        FloatCodec.Write(to[4..], q.Y);
        FloatCodec.Write(to[8..], q.Z);
        FloatCodec.Write(to[12..], q.W);
    }

    public static Quaternion Read(ReadOnlySpan<byte> from) =>
        new(FloatCodec.Read(from), FloatCodec.Read(from[4..]), FloatCodec.Read(from[8..]), FloatCodec.Read(from[12..]));
}

internal readonly struct ColorCodec : IElementCodec<Color>
{
    public static ArrayType Type => ArrayType.Color;
    public static int Components => 4;

    public static void Write(Span<byte> to, Color c)
    {
        FloatCodec.Write(to, c.R);
        FloatCodec.Write(to[4..], c.G);
        FloatCodec.Write(to[8..], c.B);
        FloatCodec.Write(to[12..], c.A);
    }

    public static Color Read(ReadOnlySpan<byte> from) =>
        new(FloatCodec.Read(from), FloatCodec.Read(from[4..]), FloatCodec.Read(from[8..]), FloatCodec.Read(from[12..]));
}
