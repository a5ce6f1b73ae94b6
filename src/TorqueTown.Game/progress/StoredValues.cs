using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;

namespace TorqueTown.Progress;

/// <summary>
/// The stored forms the store itself has no type for. A colour is kept as text: four invariant
/// floats "r;g;b;a" (round-trip precision), e.g. "1;0.5;0.25;1". Unlock flags are ints (1 =
/// unlocked), wheel-detach flags the strings "true"/"false" (read case-insensitively), and the
/// auto-acceleration switch the exact string "True".
/// </summary>
public static class StoredValues
{
    public static readonly System.Numerics.Vector4 White = new(1f, 1f, 1f, 1f);

    public static string EncodeColor(System.Numerics.Vector4 c) => string.Join(';',
        new[] { c.X, c.Y, c.Z, c.W }.Select(f => f.ToString("R", CultureInfo.InvariantCulture)));

    /// <summary>Decodes a stored colour; anything malformed reads as the default.</summary>
    public static System.Numerics.Vector4 DecodeColor(string? text, System.Numerics.Vector4 fallback)
    {
        if (string.IsNullOrEmpty(text)) return fallback;
        var parts = text.Split(';');
        if (parts.Length != 4) return fallback;
        var v = new float[4];
        for (int i = 0; i < 4; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i])) return fallback;
        return new System.Numerics.Vector4(v[0], v[1], v[2], v[3]);
    }

    public static void SetColor(string key, System.Numerics.Vector4 c) => PlayerPrefs.SetString(key, EncodeColor(c));

    public static System.Numerics.Vector4 GetColor(string key) => DecodeColor(PlayerPrefs.GetString(key, ""), White);

    /// <summary>
    /// An index into a list of count entries read from the store; the fallback when it is absent,
    /// outside the int range (the store reads such a value as absent, never wrapped) or past the list.
    /// </summary>
    public static int GetIndex(string key, int count, int fallback = 0)
    {
        int i = PlayerPrefs.GetInt(key, fallback);
        return i >= 0 && i < count ? i : fallback;
    }

    public static bool IsUnlocked(string item) => PlayerPrefs.GetInt(item, 0) == 1;

    /// <summary>Wheel-detach flags: "true"/"false", parsed like a boolean regardless of case; absent is false.</summary>
    public static bool GetDetachFlag(string key) => bool.TryParse(PlayerPrefs.GetString(key, "false"), out var b) && b;

    public static void SetDetachFlag(string key, bool value) => PlayerPrefs.SetString(key, value ? "true" : "false");

    /// <summary>The auto-acceleration switch is on only for the exact text "True".</summary>
    public static bool AutoAccelerationOn() => PlayerPrefs.GetString(PrefKeys.AutoAcceleration, "") == "True";
}
