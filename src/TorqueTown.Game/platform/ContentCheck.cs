using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace TorqueTown.Platform;

/// <summary>
/// The rules of one content file, one entry to a line. Each check takes the entry's path as the
/// file spells it ("Town.RoadWidth", "Missions[3].Spawn"), returns the value when it is good and
/// otherwise throws a <see cref="ContentException"/> naming that entry. A refusal never repeats a
/// long value: texts are quoted by a short prefix, and values that must keep a form (advert
/// identifiers, addresses) are not quoted at all.
/// </summary>
public sealed class ContentCheck(string file)
{
    /// <summary>Characters of a bad text a refusal shows before cutting it short.</summary>
    public const int QuoteLength = 32;

    public string File { get; } = file;

    public ContentException Fail(string entry, string problem) => new(File, entry, problem);

    public void Require(bool ok, string entry, string problem)
    {
        if (!ok) throw Fail(entry, problem);
    }

    /// <summary>An object entry that must be there (JSON null is refused).</summary>
    public T Object<T>(string entry, T? value) where T : class =>
        value ?? throw Fail(entry, "is null; it needs an object { ... }");

    /// <summary>A list of objects with min..max entries, none of them null; <paramref name="what"/> names its entries in a refusal.</summary>
    public List<T> List<T>(string entry, List<T>? list, int min, int max, string what = "entries") where T : class
    {
        Count(entry, list, min, max, what);
        for (int i = 0; i < list!.Count; i++)
            if (list[i] is null) throw Fail($"{entry}[{i}]", typeof(T).IsArray ? "is null; it needs a list [ ... ]" : "is null; it needs an object { ... }");
        return list;
    }

    /// <summary>A list of plain values (numbers) with min..max entries.</summary>
    public IReadOnlyList<T> Count<T>(string entry, IReadOnlyList<T>? list, int min, int max, string what = "entries")
    {
        if (list is null) throw Fail(entry, $"is null; it needs a list [ ... ] of {Between(min, max)} {what}");
        if (list.Count < min || list.Count > max) throw Fail(entry, $"has {list.Count} {what}; it needs {Between(min, max)}");
        return list;
    }

    public int Range(string entry, int value, int min, int max)
    {
        if (value < min || value > max) throw Fail(entry, $"is {value}; it must be {Between(min, max)}");
        return value;
    }

    /// <summary>
    /// A finite number in min..max (NaN and the infinities are always refused). When a bound comes
    /// from other entries, <paramref name="why"/> says what it stands for.
    /// </summary>
    public float Range(string entry, float value, float min, float max, string? why = null)
    {
        if (!float.IsFinite(value) || value < min || value > max)
            throw Fail(entry, $"is {Number(value)}; it must be {Between(min, max)}{(why is null ? "" : $" ({why})")}");
        return value;
    }

    public double Range(string entry, double value, double min, double max)
    {
        if (!double.IsFinite(value) || value < min || value > max) throw Fail(entry, $"is {Number(value)}; it must be {Between(min, max)}");
        return value;
    }

    /// <summary>An angle in degrees: any turn either way, but a number.</summary>
    public float Angle(string entry, float degrees) => Range(entry, degrees, -360f, 360f);

    /// <summary>A place on the ground, [x, z], each within ±limit of the world's middle.</summary>
    public Vector2 Point(string entry, float[]? xz, float limit)
    {
        Numbers(entry, xz, 2, "[x, z]");
        return new Vector2(Range(entry + "[0]", xz![0], -limit, limit), Range(entry + "[1]", xz[1], -limit, limit));
    }

    /// <summary>A place in the air, [x, y, z]: x and z within ±limit, y within minY..maxY.</summary>
    public Vector3 Point(string entry, float[]? xyz, float limit, float minY, float maxY)
    {
        Numbers(entry, xyz, 3, "[x, y, z]");
        return new Vector3(Range(entry + "[0]", xyz![0], -limit, limit), Range(entry + "[1]", xyz[1], minY, maxY), Range(entry + "[2]", xyz[2], -limit, limit));
    }

    /// <summary>A size on the ground, [width, depth], each within min..max.</summary>
    public Vector2 Size(string entry, float[]? wd, float min, float max)
    {
        Numbers(entry, wd, 2, "[width, depth]");
        return new Vector2(Range(entry + "[0]", wd![0], min, max), Range(entry + "[1]", wd[1], min, max));
    }

    /// <summary>A box size, [width, height, depth], each within min..max.</summary>
    public Vector3 BoxSize(string entry, float[]? whd, float min, float max)
    {
        Numbers(entry, whd, 3, "[width, height, depth]");
        return new Vector3(Range(entry + "[0]", whd![0], min, max), Range(entry + "[1]", whd[1], min, max), Range(entry + "[2]", whd[2], min, max));
    }

    private void Numbers(string entry, float[]? v, int count, string form)
    {
        if (v is null) throw Fail(entry, $"is null; it needs {count} numbers {form}");
        if (v.Length != count) throw Fail(entry, $"has {v.Length} {(v.Length == 1 ? "number" : "numbers")}; it needs {count}: {form}");
    }

    /// <summary>A text of minLength..maxLength characters (blank counts as empty).</summary>
    public string Text(string entry, string? value, int minLength, int maxLength)
    {
        if (value is null) throw Fail(entry, "is null; it needs a text in double quotes");
        if (minLength > 0 && string.IsNullOrWhiteSpace(value)) throw Fail(entry, "is empty");
        if (value.Length < minLength || value.Length > maxLength)
            throw Fail(entry, $"{Quote(value)} is {value.Length} characters long; it must be {Between(minLength, maxLength)}");
        return value;
    }

    /// <summary>One of a few fixed words.</summary>
    public string OneOf(string entry, string? value, IReadOnlyList<string> choices)
    {
        foreach (var c in choices)
            if (string.Equals(c, value, StringComparison.Ordinal)) return c;
        throw Fail(entry, $"{Quote(value ?? "null")} is not one of {string.Join(", ", choices)}");
    }

    /// <summary>
    /// A value that must keep a fixed form (an identifier, a key, an address). The refusal names the
    /// form expected and never the value, which may be a secret or megabytes long.
    /// </summary>
    public string Form(string entry, string? value, Regex form, string expected)
    {
        if (value is null || !form.IsMatch(value)) throw Fail(entry, $"is not of the form {expected}");
        return value;
    }

    /// <summary>A name that must be one the world knows (a site, a road).</summary>
    public string Known(string entry, string? value, ICollection<string> known, string what)
    {
        if (value is null) throw Fail(entry, $"is null; it needs the name of a {what}");
        if (!known.Contains(value)) throw Fail(entry, $"names the {what} {Quote(value)}, which the world does not have");
        return value;
    }

    /// <summary>A text as a refusal shows it: in quotes, cut to its first characters when long.</summary>
    public static string Quote(string value)
    {
        if (value.Length <= QuoteLength) return $"\"{value}\"";
        // Never cut a character that takes two UTF-16 units in half.
        int cut = char.IsHighSurrogate(value[QuoteLength - 1]) ? QuoteLength - 1 : QuoteLength;
        return $"\"{value[..cut]}...\" ({value.Length} characters)";
    }

    private static string Between(int min, int max) => max == int.MaxValue ? $"{min} or more" : $"{min} to {max}";

    private static string Between(double min, double max) => $"between {Number(min)} and {Number(max)}";

    private static string Number(double v) =>
        double.IsNaN(v) ? "not a number" : double.IsInfinity(v) ? "beyond any range" : v.ToString("G6", CultureInfo.InvariantCulture);
}
