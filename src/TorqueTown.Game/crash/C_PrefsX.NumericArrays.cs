using System.Buffers;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;

namespace TorqueTown.Crash;

/// <summary>
/// Arrays of numbers, vectors, rotations and colours: one block of the type code followed by every
/// element's 4-byte components in order. The element count is not stored; the block's length says it.
/// </summary>
public static partial class C_PrefsX
{
    public static bool SetIntArray(string key, int[] intArray) => SetValue<int, IntCodec>(key, intArray);
    public static bool SetFloatArray(string key, float[] floatArray) => SetValue<float, FloatCodec>(key, floatArray);
    public static bool SetVector2Array(string key, Vector2[] vector2Array) => SetValue<Vector2, Vector2Codec>(key, vector2Array);
    public static bool SetVector3Array(string key, Vector3[] vector3Array) => SetValue<Vector3, Vector3Codec>(key, vector3Array);
    public static bool SetQuaternionArray(string key, Quaternion[] quaternionArray) => SetValue<Quaternion, QuaternionCodec>(key, quaternionArray);
    public static bool SetColorArray(string key, Color[] colorArray) => SetValue<Color, ColorCodec>(key, colorArray);

    public static int[] GetIntArray(string key) => GetValue<int, IntCodec>(key, 0, -1);
    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) => GetValue<int, IntCodec>(key, defaultValue, defaultSize);
    public static float[] GetFloatArray(string key) => GetValue<float, FloatCodec>(key, 0f, -1);
    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) => GetValue<float, FloatCodec>(key, defaultValue, defaultSize);
    public static Vector2[] GetVector2Array(string key) => GetValue<Vector2, Vector2Codec>(key, default, -1);
    public static Vector2[] GetVector2Array(string key, Vector2 defaultValue, int defaultSize) => GetValue<Vector2, Vector2Codec>(key, defaultValue, defaultSize);
    public static Vector3[] GetVector3Array(string key) => GetValue<Vector3, Vector3Codec>(key, default, -1);
    public static Vector3[] GetVector3Array(string key, Vector3 defaultValue, int defaultSize) => GetValue<Vector3, Vector3Codec>(key, defaultValue, defaultSize);
    public static Quaternion[] GetQuaternionArray(string key) => GetValue<Quaternion, QuaternionCodec>(key, default, -1);
    public static Quaternion[] GetQuaternionArray(string key, Quaternion defaultValue, int defaultSize) => GetValue<Quaternion, QuaternionCodec>(key, defaultValue, defaultSize);
    public static Color[] GetColorArray(string key) => GetValue<Color, ColorCodec>(key, default, -1);
    public static Color[] GetColorArray(string key, Color defaultValue, int defaultSize) => GetValue<Color, ColorCodec>(key, defaultValue, defaultSize);

    /// <summary>The generic writer: type byte, then each element's components, stored as Base64.</summary>
    private static bool SetValue<T, TCodec>(string key, ReadOnlySpan<T> values) where TCodec : IElementCodec<T>
    {
        int size = 4 * TCodec.Components;
        if (values.Length > (MaxBlockBytes - 1) / size)
        {
            Log.Error($"{key}: an array of {values.Length} elements is more than a stored value holds");
            return false;
        }
        int length = 1 + size * values.Length;
        var block = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            block[0] = (byte)TCodec.Type;
            int idx = 1;
            for (int i = 0; i < values.Length; i++)
            {
                TCodec.Write(block.AsSpan(idx, size), values[i]);
                idx += size;
            }
            return StoreString(key, Convert.ToBase64String(block, 0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>
    /// The generic reader. Absent: the default array (defaultSize copies of defaultValue; empty for the
    /// forms without a default). Present but unreadable: one log line and the same default.
    /// </summary>
    private static T[] GetValue<T, TCodec>(string key, T defaultValue, int defaultSize) where TCodec : IElementCodec<T>
    {
        if (!PlayerPrefs.HasKey(key)) return Filled(defaultValue, defaultSize);
        var block = Decode(key, PlayerPrefs.GetString(key, ""), out int length);
        if (block is null) return Filled(defaultValue, defaultSize);
        try
        {
            var b = block.AsSpan(0, length);
            if (!CheckNumeric(key, b, TCodec.Type, TCodec.Components)) return Filled(defaultValue, defaultSize);
            int size = 4 * TCodec.Components;
            var result = new T[(length - 1) / size];
            int idx = 1;
            for (int i = 0; i < result.Length; i++)
            {
                result[i] = TCodec.Read(b.Slice(idx, size));
                idx += size;
            }
            return result;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>A block holds whole elements of the expected type, or the entry is logged as corrupt or mistyped.</summary>
    private static bool CheckNumeric(string key, ReadOnlySpan<byte> block, ArrayType type, int components)
    {
        if (block.Length == 0 || (block.Length - 1) % (4 * components) != 0)
        {
            Corrupt(key);
            return false;
        }
        if (block[0] != (byte)type)
        {
            Log.Error(key + " is not a " + TypeName(type) + " array");
            return false;
        }
        return true;
    }

    /// <summary>An array of size copies of a value; no size (the forms without a default) or a negative one gives an empty array.</summary>
    private static T[] Filled<T>(T value, int size)
    {
        if (size <= 0) return [];
        if (size > MaxBlockBytes / 4)
        {
            Log.Error($"A default array of {size} elements is more than a stored value holds; it is empty instead");
            return [];
        }
        var a = new T[size];
        Array.Fill(a, value);
        return a;
    }
}
