using System.Text.Json;
using System.Text.Json.Serialization;

namespace TorqueTown.Platform;

/// <summary>
/// Reads the JSON content files the game is given (content/world, content/settings). Whatever is
/// wrong with a file, its text or its shape, comes back as a <see cref="ContentException"/> naming
/// the file and the entry, never as a parser's exception or a stack trace.
/// </summary>
public static class ContentFiles
{
    /// <summary>No content file is anywhere near this; a bigger one is refused before it is read.</summary>
    public const long MaxFileBytes = 8L * 1024 * 1024;

    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt or doubled entry would otherwise be dropped silently and its default used.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        AllowDuplicateProperties = false,
    };

    /// <summary>Full path of a content file, given relative to the content folder ("settings/ads-ids.json").</summary>
    public static string PathOf(string relative) => Path.Combine(Engine.Engine.Current.ContentFolder, relative);

    /// <summary>Parses a content file; a missing, unreadable or malformed file throws a <see cref="ContentException"/>.</summary>
    public static T Load<T>(string relative) where T : class
    {
        var path = PathOf(relative);
        if (!File.Exists(path)) throw new ContentException(relative, "(file)", "is missing");
        string text;
        try
        {
            long bytes = new FileInfo(path).Length;
            if (bytes > MaxFileBytes) throw new ContentException(relative, "(file)", $"is {bytes} bytes; a content file may have at most {MaxFileBytes}");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ContentException(relative, "(file)", $"cannot be read: {e.Message}");
        }
        return Parse<T>(relative, text);
    }

    /// <summary>Parses the text of a content file (the file name is only for the refusal).</summary>
    private static T Parse<T>(string relative, string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, options) ?? throw new ContentException(relative, "(root)", "is null; it needs an object { ... }");
        }
        catch (JsonException e)
        {
            throw new ContentException(relative, EntryOf(e.Path), ProblemOf(e, text));
        }
    }

    /// <summary>Like Load, but a missing file gives the fallback (optional settings).</summary>
    public static T LoadOptional<T>(string relative, T fallback) where T : class =>
        File.Exists(PathOf(relative)) ? Load<T>(relative) : fallback;

    /// <summary>The parser's path ("$.Town.Blocks", "$.Hills[2]") as the game names entries ("Town.Blocks").</summary>
    private static string EntryOf(string? path)
    {
        if (string.IsNullOrEmpty(path) || path == "$") return "(root)";
        var entry = path.StartsWith("$.", StringComparison.Ordinal) ? path[2..] : path.TrimStart('$');
        // A misspelt name is part of the path; a huge one must not flood the refusal.
        return entry.Length <= 80 ? entry : entry[..80] + "...";
    }

    private static string ProblemOf(JsonException e, string text)
    {
        string m = e.Message;
        if (m.StartsWith("The JSON property", StringComparison.Ordinal) && m.Contains("could not be mapped", StringComparison.Ordinal))
            return "is not an entry of this file (is its name misspelt?)";
        if (m.StartsWith("Duplicate property", StringComparison.Ordinal))
            return "is given twice";
        const string convert = "The JSON value could not be converted to ";
        if (m.StartsWith(convert, StringComparison.Ordinal))
        {
            int end = m.IndexOf(". Path:", StringComparison.Ordinal);
            var type = end > convert.Length ? m[convert.Length..end] : "";
            return "has the wrong type; it needs " + KindOf(type);
        }
        string at = $"line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}";
        if (m.Contains("does not contain any JSON tokens", StringComparison.Ordinal)) return "the file is empty";
        if (m.Contains("end of data", StringComparison.Ordinal) || m.Contains("Expected depth to be zero", StringComparison.Ordinal) || AtTheEnd(e, text))
            return $"the file ends early, at {at} (is it cut short?)";
        return $"is not valid JSON at {at}";
    }

    /// <summary>The parser stopped on the text's last line, at its end: a number or a word cut off there is a file cut short too.</summary>
    private static bool AtTheEnd(JsonException e, string text)
    {
        if (e.LineNumber is not { } line || e.BytePositionInLine is not { } column) return false;
        var trimmed = text.TrimEnd();
        int lastBreak = trimmed.LastIndexOf('\n');
        long lastLine = 0;
        foreach (char ch in trimmed) if (ch == '\n') lastLine++;
        int lastLength = System.Text.Encoding.UTF8.GetByteCount(trimmed.AsSpan(lastBreak + 1));
        return line == lastLine && column >= lastLength;
    }

    private static string KindOf(string type) => type switch
    {
        "System.Int32" or "System.Int64" => "a whole number",
        "System.Single" or "System.Double" => "a number",
        "System.String" => "a text in double quotes",
        "System.Boolean" => "true or false",
        _ when type.EndsWith("[]", StringComparison.Ordinal) || type.StartsWith("System.Collections.Generic.", StringComparison.Ordinal) => "a list [ ... ]",
        _ => "an object { ... }",
    };
}
