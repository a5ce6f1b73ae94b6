namespace TorqueTown.Platform.RemoteConfig;

/// <summary>
/// One value read from the service. Every value is held as text, as the operator's document gave it
/// (a number as its digits, true and false as words); it is read as text or as a boolean.
/// </summary>
public readonly record struct ConfigValue(string StringValue, ValueSource Source)
{
    /// <summary>
    /// The value as a boolean: true, false, 1, 0, yes, no, on, off (any case); an empty value is false.
    /// False when the text is none of these (a wrong type), and the value is then false.
    /// </summary>
    public bool TryGetBoolean(out bool value)
    {
        value = false;
        var s = StringValue.Trim();
        if (s.Length == 0) return true;
        if (Is(s, "true") || Is(s, "1") || Is(s, "yes") || Is(s, "on")) value = true;
        else if (!(Is(s, "false") || Is(s, "0") || Is(s, "no") || Is(s, "off"))) return false;
        return true;
    }

    public bool BooleanValue => TryGetBoolean(out var b) && b;

    private static bool Is(string s, string word) => string.Equals(s, word, StringComparison.OrdinalIgnoreCase);
}
