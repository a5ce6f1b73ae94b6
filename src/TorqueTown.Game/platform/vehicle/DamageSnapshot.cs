using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// A car's visible damage as saved text: undamaged and damaged vertices of each deformable mesh,
/// undamaged and damaged wheel poses, and each light's strength. The members and their order are
/// fixed ("orgMeshes", "damagedMeshes", "orgWheels", "damagedWheels", "lightStrengths") because saved
/// games hold this text; numbers are written as plain decimals.
/// </summary>
public sealed class DamageSnapshot
{
    public List<Vector3[]> OriginalMeshes { get; init; } = new();
    public List<Vector3[]> DamagedMeshes { get; init; } = new();
    public List<WheelPose> OriginalWheels { get; init; } = new();
    public List<WheelPose> DamagedWheels { get; init; } = new();
    public List<float> LightStrengths { get; init; } = new();

    /// <summary>The snapshot as its saved text.</summary>
    public string ToJson() => ToJson(null);

    /// <summary>
    /// The snapshot as its saved text, taking the text of each vertex that is exactly a vertex of
    /// the cache (the undamaged shape, and every undented vertex of the damaged one) from the cache
    /// rather than formatting its numbers again.
    /// </summary>
    public string ToJson(PointTextCache? cache)
    {
        // About 30 characters a coordinate: one allocation for the whole text rather than a run of doublings.
        int points = 0;
        foreach (var m in OriginalMeshes) points += m.Length;
        foreach (var m in DamagedMeshes) points += m.Length;
        var sb = new StringBuilder(Math.Clamp(points * 90 + 512, 1 << 12, 1 << 26));
        sb.Append("{\"orgMeshes\":");
        Meshes(sb, OriginalMeshes, cache);
        sb.Append(",\"damagedMeshes\":");
        Meshes(sb, DamagedMeshes, cache);
        sb.Append(",\"orgWheels\":");
        Wheels(sb, OriginalWheels);
        sb.Append(",\"damagedWheels\":");
        Wheels(sb, DamagedWheels);
        sb.Append(",\"lightStrengths\":[");
        for (int i = 0; i < LightStrengths.Count; i++)
        {
            if (i > 0) sb.Append(',');
            Num(sb, LightStrengths[i]);
        }
        sb.Append("]}");
        return sb.ToString();
    }

    private static void Meshes(StringBuilder sb, List<Vector3[]> meshes, PointTextCache? cache)
    {
        sb.Append('[');
        for (int m = 0; m < meshes.Count; m++)
        {
            if (m > 0) sb.Append(',');
            sb.Append("{\"meshVerts\":[");
            var verts = meshes[m];
            for (int i = 0; i < verts.Length; i++)
            {
                if (i > 0) sb.Append(',');
                if (cache?.TextOf(m, i, verts[i]) is { } known) sb.Append(known);
                else Point(sb, verts[i]);
            }
            sb.Append("]}");
        }
        sb.Append(']');
    }

    /// <summary>
    /// The written text of every vertex of a car's undamaged shape, made once: most of a snapshot is
    /// that shape twice over (the undamaged meshes, and the damaged ones wherever nothing was dented).
    /// </summary>
    public sealed class PointTextCache
    {
        private readonly Vector3[][] points;
        private readonly string[][] texts;

        public PointTextCache(IReadOnlyList<Vector3[]> meshes)
        {
            points = new Vector3[meshes.Count][];
            texts = new string[meshes.Count][];
            var sb = new StringBuilder(64);
            for (int m = 0; m < meshes.Count; m++)
            {
                points[m] = (Vector3[])meshes[m].Clone();
                texts[m] = new string[points[m].Length];
                for (int i = 0; i < points[m].Length; i++)
                {
                    sb.Clear();
                    Point(sb, points[m][i]);
                    texts[m][i] = sb.ToString();
                }
            }
        }

        /// <summary>True when the cache was made from exactly these meshes (the same arrays' values).</summary>
        public bool IsOf(IReadOnlyList<Vector3[]> meshes)
        {
            if (meshes.Count != points.Length) return false;
            for (int m = 0; m < points.Length; m++)
            {
                if (meshes[m].Length != points[m].Length) return false;
                for (int i = 0; i < points[m].Length; i++)
                    if (!SameBits(meshes[m][i], points[m][i])) return false;
            }
            return true;
        }

        /// <summary>The text of vertex i of mesh m when p is bit for bit that vertex (so -0 and 0 stay apart); else null.</summary>
        public string? TextOf(int m, int i, Vector3 p) =>
            m < points.Length && i < points[m].Length && SameBits(points[m][i], p) ? texts[m][i] : null;

        private static bool SameBits(Vector3 a, Vector3 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
            && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
            && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }

    private static void Wheels(StringBuilder sb, List<WheelPose> wheels)
    {
        sb.Append('[');
        for (int i = 0; i < wheels.Count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"wheelPosition\":");
            Point(sb, wheels[i].Position);
            var q = wheels[i].Rotation;
            sb.Append(",\"wheelRotation\":{\"x\":"); Num(sb, q.X);
            sb.Append(",\"y\":"); Num(sb, q.Y);
            sb.Append(",\"z\":"); Num(sb, q.Z);
            sb.Append(",\"w\":"); Num(sb, q.W);
            sb.Append("}}");
        }
        sb.Append(']');
    }

    private static void Point(StringBuilder sb, Vector3 p)
    {
        sb.Append("{\"x\":"); Num(sb, p.X);
        sb.Append(",\"y\":"); Num(sb, p.Y);
        sb.Append(",\"z\":"); Num(sb, p.Z);
        sb.Append('}');
    }

    private static void Num(StringBuilder sb, float f)
    {
        if (!float.IsFinite(f)) f = 0f; // JSON has no NaN; data is validated before it is saved
        // Formatted in place: a car's snapshot holds tens of thousands of numbers, saved at quit.
        Span<char> text = stackalloc char[32];
        if (f.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture) && text[..length].IndexOf('E') < 0)
        {
            sb.Append(text[..length]);
            return;
        }
        // Round-trip text of tiny or huge values uses an exponent; write the same digits as a plain decimal.
        sb.Append(WithoutExponent(f.ToString("R", CultureInfo.InvariantCulture)));
    }

    /// <summary>"1.25E-07" as "0.000000125", "3E+10" as "30000000000": the same number, digit for digit.</summary>
    public static string WithoutExponent(string s)
    {
        int e = s.IndexOfAny(['E', 'e']);
        if (e < 0) return s;
        int exponent = int.Parse(s.AsSpan(e + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        var mantissa = s[..e];
        bool negative = mantissa.StartsWith('-');
        if (negative) mantissa = mantissa[1..];
        int dot = mantissa.IndexOf('.');
        string digits = dot < 0 ? mantissa : mantissa.Remove(dot, 1);
        int point = (dot < 0 ? mantissa.Length : dot) + exponent;
        string plain = point <= 0 ? "0." + new string('0', -point) + digits
            : point >= digits.Length ? digits + new string('0', point - digits.Length)
            : digits[..point] + "." + digits[point..];
        if (plain.Contains('.')) plain = plain.TrimEnd('0').TrimEnd('.');
        plain = plain.TrimStart('0');
        if (plain.Length == 0 || plain[0] == '.') plain = "0" + plain;
        return negative ? "-" + plain : plain;
    }

    /// <summary>
    /// Reads saved text; null with the reason when it is not a snapshot. The text is read as strictly
    /// as it is written: every object has exactly its members in their order (no member missing,
    /// doubled or extra), every value has its type, and every number is finite as a float.
    /// </summary>
    public static DamageSnapshot? Parse(string? json, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(json)) { error = "empty text"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 8 });
            var m = Members(doc.RootElement, "snapshot", RootMembers);
            var lights = new List<float>();
            foreach (var e in ReadArray(m[4], "lightStrengths")) lights.Add(Number(e, "a light strength"));
            return new DamageSnapshot
            {
                OriginalMeshes = ReadMeshes(m[0], "orgMeshes"),
                DamagedMeshes = ReadMeshes(m[1], "damagedMeshes"),
                OriginalWheels = ReadWheels(m[2], "orgWheels"),
                DamagedWheels = ReadWheels(m[3], "damagedWheels"),
                LightStrengths = lights,
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The members of the snapshot text, in their order.</summary>
    public static readonly string[] RootMembers = ["orgMeshes", "damagedMeshes", "orgWheels", "damagedWheels", "lightStrengths"];

    private static readonly string[] MeshMembers = ["meshVerts"];
    private static readonly string[] WheelMembers = ["wheelPosition", "wheelRotation"];
    private static readonly string[] PointMembers = ["x", "y", "z"];
    private static readonly string[] RotationMembers = ["x", "y", "z", "w"];

    /// <summary>The values of an object that has exactly these members in this order.</summary>
    private static JsonElement[] Members(JsonElement o, string what, string[] names)
    {
        if (o.ValueKind != JsonValueKind.Object) throw new FormatException($"{what} is not an object");
        var values = new JsonElement[names.Length];
        int i = 0;
        foreach (var p in o.EnumerateObject())
        {
            if (i >= names.Length) throw new FormatException($"{what} has a member \"{p.Name}\" too many");
            if (p.Name != names[i]) throw new FormatException($"{what} has \"{p.Name}\" where \"{names[i]}\" belongs");
            values[i++] = p.Value;
        }
        if (i < names.Length) throw new FormatException($"{what} lacks its member \"{names[i]}\"");
        return values;
    }

    private static JsonElement.ArrayEnumerator ReadArray(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"\"{what}\" is not an array");

    private static float Number(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) throw new FormatException($"{what} is not a number");
        float f = (float)d;
        return float.IsFinite(f) ? f : throw new FormatException($"{what} is out of range");
    }

    private static Vector3 ReadPoint(JsonElement e, string what)
    {
        var m = Members(e, what, PointMembers);
        return new Vector3(Number(m[0], what), Number(m[1], what), Number(m[2], what));
    }

    private static List<Vector3[]> ReadMeshes(JsonElement e, string what)
    {
        var meshes = new List<Vector3[]>();
        foreach (var mesh in ReadArray(e, what))
        {
            var verts = Members(mesh, "a mesh of \"" + what + "\"", MeshMembers)[0];
            var list = new Vector3[verts.ValueKind == JsonValueKind.Array ? verts.GetArrayLength() : 0];
            int i = 0;
            foreach (var v in ReadArray(verts, "meshVerts")) list[i++] = ReadPoint(v, "a vertex");
            meshes.Add(list);
        }
        return meshes;
    }

    private static List<WheelPose> ReadWheels(JsonElement e, string what)
    {
        var wheels = new List<WheelPose>();
        foreach (var w in ReadArray(e, what))
        {
            var m = Members(w, "a wheel of \"" + what + "\"", WheelMembers);
            var r = Members(m[1], "a wheel rotation", RotationMembers);
            wheels.Add(new WheelPose(ReadPoint(m[0], "a wheel position"),
                new Quaternion(Number(r[0], "a wheel rotation"), Number(r[1], "a wheel rotation"), Number(r[2], "a wheel rotation"), Number(r[3], "a wheel rotation"))));
        }
        return wheels;
    }
}
