using System.Buffers;
using System.Buffers.Binary;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;

namespace TorqueTown.Crash;

/// <summary>
/// Boolean arrays (type byte, the count as an int, then the bits packed eight to a byte from the
/// least significant bit) and string arrays (the Base64 of a header of one length byte per string,
/// "|", then the strings joined).
/// </summary>
public static partial class C_PrefsX
{
    /// <summary>Longest string a string array holds, in UTF-16 units: its length is one header byte.</summary>
    public const int MaxStringLength = 255;

    public static bool SetBoolArray(string key, bool[] boolArray)
    {
        boolArray ??= [];
        if (boolArray.Length > (MaxBlockBytes - 5) * 8L)
        {
            Log.Error($"{key}: an array of {boolArray.Length} booleans is more than a stored value holds");
            return false;
        }
        int length = (boolArray.Length + 7) / 8 + 5;
        var block = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var b = block.AsSpan(0, length);
            b.Clear();
            b[0] = (byte)ArrayType.Bool;
            BinaryPrimitives.WriteInt32LittleEndian(b[1..], boolArray.Length);
            for (int i = 0; i < boolArray.Length; i++)
                if (boolArray[i]) b[5 + i / 8] |= (byte)(1 << (i % 8));
            return StoreString(key, Convert.ToBase64String(block, 0, length));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    public static bool[] GetBoolArray(string key) => GetBools(key, false, -1);

    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) => GetBools(key, defaultValue, defaultSize);

    /// <summary>
    /// A count that is negative, or larger than the bits the block holds, is a damaged entry: it is
    /// logged as corrupt rather than believed, so a hostile header never decides what is allocated.
    /// </summary>
    private static bool[] GetBools(string key, bool defaultValue, int defaultSize)
    {
        if (!PlayerPrefs.HasKey(key)) return Filled(defaultValue, defaultSize);
        var block = Decode(key, PlayerPrefs.GetString(key, ""), out int length);
        if (block is null) return Filled(defaultValue, defaultSize);
        try
        {
            var b = block.AsSpan(0, length);
            if (length < 5)
            {
                Corrupt(key);
                return Filled(defaultValue, defaultSize);
            }
            if (b[0] != (byte)ArrayType.Bool)
            {
                Log.Error(key + " is not a boolean array");
                return Filled(defaultValue, defaultSize);
            }
            int count = BinaryPrimitives.ReadInt32LittleEndian(b[1..]);
            if (count < 0 || count > (length - 5) * 8L)
            {
                Corrupt(key);
                return Filled(defaultValue, defaultSize);
            }
            var result = new bool[count];
            for (int i = 0; i < count; i++) result[i] = (b[5 + i / 8] & (1 << (i % 8))) != 0;
            return result;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>False, storing nothing, for a null entry or one longer than <see cref="MaxStringLength"/>.</summary>
    public static bool SetStringArray(string key, string[] stringArray)
    {
        stringArray ??= [];
        if (stringArray.Length + 1 > MaxBlockBytes)
        {
            Log.Error($"{key}: an array of {stringArray.Length} strings is more than a stored value holds");
            return false;
        }
        var header = ArrayPool<byte>.Shared.Rent(stringArray.Length + 1);
        try
        {
            header[0] = (byte)ArrayType.String;
            long chars = 0;
            for (int i = 0; i < stringArray.Length; i++)
            {
                var s = stringArray[i];
                if (s is null)
                {
                    Log.Error("Can't save null entries in the string array when setting " + key);
                    return false;
                }
                if (s.Length > MaxStringLength)
                {
                    Log.Error("Strings cannot be longer than 255 characters when setting " + key);
                    return false;
                }
                header[i + 1] = (byte)s.Length;
                chars += s.Length;
            }
            string head = Convert.ToBase64String(header, 0, stringArray.Length + 1);
            if (head.Length + 1 + chars > MaxTextChars)
            {
                Log.Error($"{key}: {stringArray.Length} strings are more than a stored value holds");
                return false;
            }
            return StoreString(key, head + "|" + string.Concat(stringArray));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(header);
        }
    }

    public static string[] GetStringArray(string key) => GetStrings(key, "", -1);

    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) => GetStrings(key, defaultValue ?? "", defaultSize);

    private static string[] GetStrings(string key, string defaultValue, int defaultSize)
    {
        if (!PlayerPrefs.HasKey(key)) return Filled(defaultValue, defaultSize);
        string text = PlayerPrefs.GetString(key, "");
        int bar = text.IndexOf('|');
        // The shortest header, the type byte alone, is four Base64 characters.
        if (bar < 4)
        {
            Corrupt(key);
            return Filled(defaultValue, defaultSize);
        }
        var header = Decode(key, text.AsSpan(0, bar), out int length);
        if (header is null) return Filled(defaultValue, defaultSize);
        try
        {
            if (length == 0 || header[0] != (byte)ArrayType.String)
            {
                Log.Error(key + " is not a string array");
                return Filled(defaultValue, defaultSize);
            }
            // The header's own bytes bound the count, and every length is checked against the text
            // before anything is cut from it.
            int start = bar + 1;
            for (int i = 1; i < length; i++)
            {
                start += header[i];
                if (start > text.Length)
                {
                    Corrupt(key);
                    return Filled(defaultValue, defaultSize);
                }
            }
            var result = new string[length - 1];
            start = bar + 1;
            for (int i = 0; i < result.Length; i++)
            {
                int len = header[i + 1];
                result[i] = text.Substring(start, len);
                start += len;
            }
            return result;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(header);
        }
    }
}
