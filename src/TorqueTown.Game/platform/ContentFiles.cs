using System.Text.Json;
using TorqueTown.Engine;

namespace TorqueTown.Platform;

/// <summary>A content file that cannot be used: names the file, the entry and what is wrong.</summary>
public sealed class ContentException(string file, string entry, string problem)
    : Exception($"{file}: {entry}: {problem}")
{
    public string File { get; } = file;
    public string Entry { get; } = entry;
    public string Problem { get; } = problem;
}

/// <summary>Reads the JSON content files the game is given (content/world, content/settings).</summary>
public static class ContentFiles
{
    private static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Full path of a content file, given relative to the content folder ("settings/ads-ids.json").</summary>
    public static string PathOf(string relative) => Path.Combine(Engine.Engine.Current.ContentFolder, relative);

    /// <summary>Parses a content file; a missing or malformed file throws a <see cref="ContentException"/>.</summary>
    public static T Load<T>(string relative) where T : class
    {
        var path = PathOf(relative);
        if (!System.IO.File.Exists(path)) throw new ContentException(relative, "(file)", "is missing");
        try
        {
            return JsonSerializer.Deserialize<T>(System.IO.File.ReadAllText(path), options)
                   ?? throw new ContentException(relative, "(root)", "is empty");
        }
        catch (JsonException e)
        {
            throw new ContentException(relative, string.IsNullOrEmpty(e.Path) ? "(root)" : e.Path, e.Message);
        }
    }

    /// <summary>Like Load, but a missing file gives the fallback (optional settings).</summary>
    public static T LoadOptional<T>(string relative, T fallback) where T : class =>
        System.IO.File.Exists(PathOf(relative)) ? Load<T>(relative) : fallback;
}
