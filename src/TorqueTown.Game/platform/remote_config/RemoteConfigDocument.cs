using System.Globalization;
using System.Text.Json;

namespace TorqueTown.Platform.RemoteConfig;

/// <summary>
/// The operator's values as the source sends them: one JSON object of keys and values. A value may
/// be a text, a number or true/false and is kept as text; null drops the key; an object or a list is
/// kept as its JSON text, which then reads as the wrong type for any switch.
/// </summary>
public static class RemoteConfigDocument
{
    public const int MaxKeys = 1000;
    public const int MaxKeyLength = 100;
    public const int MaxValueLength = 16 * 1024;

    private static readonly JsonDocumentOptions options = new() { MaxDepth = 16, CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The values, or null with the problem in words (never quoting the answer).</summary>
    public static Dictionary<string, string>? Parse(byte[] answer, out string? problem)
    {
        problem = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(answer, options);
        }
        catch (JsonException e)
        {
            problem = $"the answer is not valid JSON (line {e.LineNumber + 1})";
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "the answer is not a JSON object of keys and values";
                return null;
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (values.Count >= MaxKeys)
                {
                    problem = $"the answer has more than {MaxKeys} keys";
                    return null;
                }
                if (p.Name.Length == 0 || p.Name.Length > MaxKeyLength)
                {
                    problem = $"the answer has a key of {p.Name.Length} characters; keys have 1 to {MaxKeyLength}";
                    return null;
                }
                string? text = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => p.Value.GetRawText(),
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
                if (text is null) continue;
                if (text.Length > MaxValueLength)
                {
                    problem = $"the value of a key is longer than {MaxValueLength} characters";
                    return null;
                }
                values[p.Name] = text;
            }
            return values;
        }
    }

    /// <summary>Writes values back as the same kind of object, all as texts.</summary>
    public static void Write(Utf8JsonWriter w, IReadOnlyDictionary<string, string> values)
    {
        w.WriteStartObject();
        foreach (var (k, v) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal)) w.WriteString(k, v);
        w.WriteEndObject();
    }

    internal static string Iso(DateTime t) => t.ToUniversalTime().ToString("O", CultureInfo.InvariantCulture);
}
