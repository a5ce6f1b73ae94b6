using System.Buffers;
using System.Buffers.Text;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;

namespace TorqueTown.Crash;

/// <summary>
/// Values the preference store cannot hold by itself, kept as ordinary entries of it: booleans as
/// ints (1 or 0), 64-bit integers as two ints, and vectors, rotations, colours and arrays as Base64
/// text of a block whose first byte is its <see cref="ArrayType"/>. The blocks are a stored format
/// that every build reads back byte for byte.
/// A stored value that cannot be read (text that is not Base64, a block of the wrong type or length,
/// a header claiming more than the block holds) never throws: the getter logs one line and gives its
/// default. Nothing is allocated for what a damaged header claims, only for what is really stored.
/// </summary>
public static partial class C_PrefsX
{
    /// <summary>The largest block written or read (16 MiB: four million ints).</summary>
    public const int MaxBlockBytes = 16 * 1024 * 1024;

    /// <summary>Stored text longer than this is not a value this utility wrote.</summary>
    public const int MaxTextChars = 32 * 1024 * 1024;

    private const string LowBits = "_lowBits", HighBits = "_highBits";

    // Booleans -------------------------------------------------------------------------------------

    public static bool SetBool(string name, bool value) => StoreInt(name, value ? 1 : 0);

    /// <summary>True when the stored int is 1; false when absent.</summary>
    public static bool GetBool(string name) => PlayerPrefs.GetInt(name, 0) == 1;

    /// <summary>True when the stored int is 1; the default when absent.</summary>
    public static bool GetBool(string name, bool defaultValue) => PlayerPrefs.GetInt(name, defaultValue ? 1 : 0) == 1;

    // 64-bit integers ------------------------------------------------------------------------------

    /// <summary>Stores the low 32 bits under key + "_lowBits" and the high 32 bits under key + "_highBits".</summary>
    public static bool SetLong(string key, long value)
    {
        SplitLong(value, out int low, out int high);
        return StoreInt(key + LowBits, low) && StoreInt(key + HighBits, high);
    }

    public static void SplitLong(long input, out int lowBits, out int highBits)
    {
        lowBits = unchecked((int)input);
        highBits = (int)(input >> 32);
    }

    /// <summary>The stored value, a missing half reading 0.</summary>
    public static long GetLong(string key) => Join(PlayerPrefs.GetInt(key + LowBits, 0), PlayerPrefs.GetInt(key + HighBits, 0));

    /// <summary>The stored value, a missing half taking the matching half of the default.</summary>
    public static long GetLong(string key, long defaultValue)
    {
        SplitLong(defaultValue, out int low, out int high);
        return Join(PlayerPrefs.GetInt(key + LowBits, low), PlayerPrefs.GetInt(key + HighBits, high));
    }

    private static long Join(int low, int high) => ((long)high << 32) | (uint)low;

    // Single vectors, rotations and colours: Float arrays of 2, 3, 4 and 4 singles -------------------

    public static bool SetVector2(string key, Vector2 v) => SetFloats(key, [v.X, v.Y]);
    public static bool SetVector3(string key, Vector3 v) => SetFloats(key, [v.X, v.Y, v.Z]);
    public static bool SetQuaternion(string key, Quaternion q) => SetFloats(key, [q.X, q.Y, q.Z, q.W]);
    public static bool SetColor(string key, Color c) => SetFloats(key, [c.R, c.G, c.B, c.A]);

    private static bool SetFloats(string key, ReadOnlySpan<float> values) => SetValue<float, FloatCodec>(key, values);

    public static Vector2 GetVector2(string key) => GetVector2(key, Vector2.Zero, absentOrShort: Vector2.Zero);
    public static Vector2 GetVector2(string key, Vector2 defaultValue) => GetVector2(key, defaultValue, defaultValue);

    private static Vector2 GetVector2(string key, Vector2 defaultValue, Vector2 absentOrShort)
    {
        Span<float> f = stackalloc float[2];
        return ReadFloats(key, f) switch
        {
            Read.Absent => defaultValue,
            Read.Short => absentOrShort,
            Read.Bad => defaultValue,
            _ => new Vector2(f[0], f[1]),
        };
    }

    public static Vector3 GetVector3(string key) => GetVector3(key, Vector3.Zero, Vector3.Zero);
    public static Vector3 GetVector3(string key, Vector3 defaultValue) => GetVector3(key, defaultValue, defaultValue);

    private static Vector3 GetVector3(string key, Vector3 defaultValue, Vector3 absentOrShort)
    {
        Span<float> f = stackalloc float[3];
        return ReadFloats(key, f) switch
        {
            Read.Absent or Read.Bad => defaultValue,
            Read.Short => absentOrShort,
            _ => new Vector3(f[0], f[1], f[2]),
        };
    }

    public static Quaternion GetQuaternion(string key) => GetQuaternion(key, Quaternion.Identity, Quaternion.Identity);
    public static Quaternion GetQuaternion(string key, Quaternion defaultValue) => GetQuaternion(key, defaultValue, defaultValue);

    private static Quaternion GetQuaternion(string key, Quaternion defaultValue, Quaternion absentOrShort)
    {
        Span<float> f = stackalloc float[4];
        return ReadFloats(key, f) switch
        {
            Read.Absent or Read.Bad => defaultValue,
            Read.Short => absentOrShort,
            _ => new Quaternion(f[0], f[1], f[2], f[3]),
        };
    }

    public static Color GetColor(string key) => GetColor(key, Color.Clear, Color.Clear);
    public static Color GetColor(string key, Color defaultValue) => GetColor(key, defaultValue, defaultValue);

    private static Color GetColor(string key, Color defaultValue, Color absentOrShort)
    {
        Span<float> f = stackalloc float[4];
        return ReadFloats(key, f) switch
        {
            Read.Absent or Read.Bad => defaultValue,
            Read.Short => absentOrShort,
            _ => new Color(f[0], f[1], f[2], f[3]),
        };
    }

    private enum Read { Absent, Bad, Short, Ok }

    /// <summary>The first singles of the Float array under key, without building the whole array.</summary>
    private static Read ReadFloats(string key, Span<float> into)
    {
        if (!PlayerPrefs.HasKey(key)) return Read.Absent;
        var block = Decode(key, PlayerPrefs.GetString(key, ""), out int length);
        if (block is null) return Read.Bad;
        try
        {
            var b = block.AsSpan(0, length);
            if (!CheckNumeric(key, b, ArrayType.Float, 1)) return Read.Bad;
            if ((length - 1) / 4 < into.Length) return Read.Short;
            for (int i = 0; i < into.Length; i++) into[i] = FloatCodec.Read(b[(1 + 4 * i)..]);
            return Read.Ok;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    // What a stored block says it is -----------------------------------------------------------------

    /// <summary>Logs which kind of array is stored under key ("K is a Float array"); nothing for an empty block.</summary>
    public static void ShowArrayType(string key)
    {
        var text = PlayerPrefs.GetString(key, "").AsSpan();
        // A string array keeps its header's Base64 before the first "|"; its strings follow.
        int bar = text.IndexOf('|');
        if (bar >= 0) text = text[..bar];
        var block = Decode(key, text, out int length);
        if (block is null) return;
        try
        {
            if (length == 0) return;
            if (block[0] > (byte)ArrayType.Color) { Corrupt(key); return; }
            Log.Info(key + " is a " + TypeName((ArrayType)block[0]) + " array");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>The name of a type code as the log spells it.</summary>
    public static string TypeName(ArrayType type) => type switch
    {
        ArrayType.Float => "Float",
        ArrayType.Int32 => "Int32",
        ArrayType.Bool => "Bool",
        ArrayType.String => "String",
        ArrayType.Vector2 => "Vector2",
        ArrayType.Vector3 => "Vector3",
        ArrayType.Quaternion => "Quaternion",
        ArrayType.Color => "Color",
        _ => "unknown",
    };

    // Shared plumbing --------------------------------------------------------------------------------

    /// <summary>
    /// Decodes stored Base64 text into a pooled buffer (the caller returns it), or logs the entry as
    /// corrupt and gives null: text that is not Base64, or longer than any block this utility writes.
    /// </summary>
    private static byte[]? Decode(string key, ReadOnlySpan<char> text, out int length)
    {
        length = 0;
        if (text.Length > MaxTextChars || !Base64.IsValid(text, out int decoded) || decoded > MaxBlockBytes)
        {
            Corrupt(key);
            return null;
        }
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, decoded));
        if (!Convert.TryFromBase64Chars(text, buffer, out length))
        {
            ArrayPool<byte>.Shared.Return(buffer);
            Corrupt(key);
            return null;
        }
        return buffer;
    }

    private static void Corrupt(string key) => Log.Error("Corrupt preference file for " + key);

    private static bool StoreInt(string key, int value)
    {
        try
        {
            PlayerPrefs.SetInt(key, value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"A preference could not be stored ({e.Message})");
            return false;
        }
    }

    private static bool StoreString(string key, string value)
    {
        try
        {
            PlayerPrefs.SetString(key, value);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"A preference could not be stored ({e.Message})");
            return false;
        }
    }
}
