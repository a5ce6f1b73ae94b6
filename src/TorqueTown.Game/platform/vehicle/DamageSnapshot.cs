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

    public string ToJson()
    {
        var sb = new StringBuilder(1 << 16);
        sb.Append("{\"orgMeshes\":");
        Meshes(sb, OriginalMeshes);
        sb.Append(",\"damagedMeshes\":");
        Meshes(sb, DamagedMeshes);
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

    private static void Meshes(StringBuilder sb, List<Vector3[]> meshes)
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
                Point(sb, verts[i]);
            }
            sb.Append("]}");
        }
        sb.Append(']');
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
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        // Round-trip text of tiny or huge values uses an exponent; write the exact decimal instead.
        if (s.Contains('E')) s = ((double)f).ToString("0.##########################", CultureInfo.InvariantCulture);
        sb.Append(s);
    }

    /// <summary>Reads saved text; null with the reason when it is not a snapshot (members missing, wrong types, numbers not finite).</summary>
    public static DamageSnapshot? Parse(string? json, out string error)
    {
        error = "";
        if (string.IsNullOrWhiteSpace(json)) { error = "empty text"; return null; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            return new DamageSnapshot
            {
                OriginalMeshes = ReadMeshes(Member(root, "orgMeshes")),
                DamagedMeshes = ReadMeshes(Member(root, "damagedMeshes")),
                OriginalWheels = ReadWheels(Member(root, "orgWheels")),
                DamagedWheels = ReadWheels(Member(root, "damagedWheels")),
                LightStrengths = ReadArray(Member(root, "lightStrengths")).Select(Number).ToList(),
            };
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            error = e.Message;
            return null;
        }
    }

    private static JsonElement Member(JsonElement o, string name) =>
        o.ValueKind == JsonValueKind.Object && o.TryGetProperty(name, out var v) ? v : throw new FormatException($"member \"{name}\" is missing");

    private static IEnumerable<JsonElement> ReadArray(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException("an array was expected");

    private static float Number(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) throw new FormatException("a number was expected");
        float f = (float)d;
        return float.IsFinite(f) ? f : throw new FormatException("a number is out of range");
    }

    private static Vector3 ReadPoint(JsonElement e) => new(Number(Member(e, "x")), Number(Member(e, "y")), Number(Member(e, "z")));

    private static List<Vector3[]> ReadMeshes(JsonElement e) =>
        ReadArray(e).Select(m => ReadArray(Member(m, "meshVerts")).Select(ReadPoint).ToArray()).ToList();

    private static List<WheelPose> ReadWheels(JsonElement e) => ReadArray(e).Select(w =>
    {
        var r = Member(w, "wheelRotation");
        return new WheelPose(ReadPoint(Member(w, "wheelPosition")),
            new Quaternion(Number(Member(r, "x")), Number(Member(r, "y")), Number(Member(r, "z")), Number(Member(r, "w"))));
    }).ToList();
}
