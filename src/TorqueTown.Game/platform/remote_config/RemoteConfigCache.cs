using System.Globalization;
using System.Text.Json;
using TorqueTown.Engine;

namespace TorqueTown.Platform.RemoteConfig;

/// <summary>
/// What the service keeps in the data folder between runs: the activated values with the time they
/// were fetched, the times of recent fetches (for throttling) and the end of a throttle. It is
/// written whole to a side file and moved over the old one, so a crash mid-write leaves the last
/// good copy; a copy that cannot be read (cut short, edited by hand) is set aside with one log line
/// and the service starts without it.
/// </summary>
public sealed class RemoteConfigCache
{
    public const string FileName = "remote-config-cache.json";
    private const long MaxFileBytes = 16L * 1024 * 1024;

    private readonly string path;

    public RemoteConfigCache(string dataFolder) => path = Path.Combine(dataFolder, FileName);

    public string FilePath => path;

    /// <summary>The activated values (none before the first activation).</summary>
    public Dictionary<string, string>? Active { get; set; }

    /// <summary>When the activated values were fetched (UTC).</summary>
    public DateTime ActiveFetchTime { get; set; } = DateTime.UnixEpoch;

    public List<DateTime> RecentFetches { get; } = new();
    public DateTime ThrottledUntil { get; set; } = DateTime.UnixEpoch;

    /// <summary>Reads the copy of an earlier run, if any; an unreadable one is logged once and ignored.</summary>
    public void Load()
    {
        if (!File.Exists(path)) return;
        try
        {
            if (new FileInfo(path).Length > MaxFileBytes) throw new InvalidDataException("it is far larger than any the game writes");
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = doc.RootElement;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("active", out var active) && active.ValueKind != JsonValueKind.Null)
            {
                foreach (var p in active.EnumerateObject())
                    values[p.Name] = p.Value.GetString() ?? throw new InvalidDataException("a value is not a text");
                Active = values;
                ActiveFetchTime = Time(root, "activeFetchTime");
            }
            if (root.TryGetProperty("recentFetches", out var fetches))
                foreach (var f in fetches.EnumerateArray()) RecentFetches.Add(Parse(f.GetString()));
            ThrottledUntil = Time(root, "throttledUntil");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or FormatException or KeyNotFoundException or IOException or UnauthorizedAccessException)
        {
            Active = null;
            ActiveFetchTime = DateTime.UnixEpoch;
            RecentFetches.Clear();
            ThrottledUntil = DateTime.UnixEpoch;
            SetAside();
            Log.Error($"The remote switches kept from an earlier run cannot be read ({Why(e)}); the built-in values stay until a fetch is activated");
        }
    }

    private static string Why(Exception e) => e switch
    {
        JsonException => "the file is cut short or is not JSON",
        InvalidDataException d => d.Message,
        IOException or UnauthorizedAccessException => "the file cannot be read",
        _ => "an entry has the wrong type",
    };

    private static DateTime Time(JsonElement root, string name) =>
        root.TryGetProperty(name, out var t) ? Parse(t.GetString()) : DateTime.UnixEpoch;

    private static DateTime Parse(string? text) =>
        DateTime.Parse(text ?? throw new InvalidDataException("a time is missing"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind).ToUniversalTime();

    private void SetAside()
    {
        try { File.Move(path, path + ".unreadable", overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Writes the whole copy; a failure is logged and the game goes on with what it holds.</summary>
    public void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new MemoryStream())
            {
                using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    w.WriteStartObject();
                    w.WriteNumber("version", 1);
                    if (Active is not null)
                    {
                        w.WritePropertyName("active");
                        RemoteConfigDocument.Write(w, Active);
                        w.WriteString("activeFetchTime", RemoteConfigDocument.Iso(ActiveFetchTime));
                    }
                    w.WriteStartArray("recentFetches");
                    foreach (var f in RecentFetches) w.WriteStringValue(RemoteConfigDocument.Iso(f));
                    w.WriteEndArray();
                    w.WriteString("throttledUntil", RemoteConfigDocument.Iso(ThrottledUntil));
                    w.WriteEndObject();
                }
                var side = path + ".new";
                File.WriteAllBytes(side, stream.ToArray());
                File.Move(side, path, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The remote switches could not be kept for the next run: {e.Message}");
        }
    }
}
