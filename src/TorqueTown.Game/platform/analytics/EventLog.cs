using System.Net.Http;
using System.Text;
using System.Text.Json;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Analytics;

/// <summary>
/// Appends events as JSON lines to a file in the data folder and, when an endpoint is set, posts
/// each line to it. Posting never blocks the frame and a failed post is logged, never thrown.
/// </summary>
public sealed class EventLog
{
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string path;
    private readonly Uri? endpoint;

    public EventLog(string path, string? endpoint)
    {
        this.path = path;
        if (!string.IsNullOrWhiteSpace(endpoint) && Uri.TryCreate(endpoint, UriKind.Absolute, out var u) && (u.Scheme == "http" || u.Scheme == "https"))
            this.endpoint = u;
    }

    public string FilePath => path;

    public void Append(object record)
    {
        string line = JsonSerializer.Serialize(record);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.AppendAllText(path, line + "\n", Encoding.UTF8);
        }
        catch (IOException e)
        {
            Log.Error($"Event could not be written: {e.Message}");
        }
        if (endpoint is null) return;
        var target = endpoint;
        _ = Task.Run(async () =>
        {
            try
            {
                using var content = new StringContent(line, Encoding.UTF8, "application/json");
                using var response = await http.PostAsync(target, content).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Console.Error.WriteLine($"event post failed: {e.Message}");
            }
        });
    }

    /// <summary>Every record written so far (tests and tools).</summary>
    public List<JsonElement> ReadAll()
    {
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }
}

/// <summary>Endpoints for the analytics and attribution services (empty: files only).</summary>
public sealed class EndpointSettings
{
    public string Analytics { get; set; } = "";
    public string Attribution { get; set; } = "";
}

/// <summary>One event log per running engine, made on first use from the endpoint settings.</summary>
internal sealed class EventLogSlot(string fileName, Func<EndpointSettings, string> endpoint)
{
    private EventLog? log;
    private Engine.Engine? owner;

    public EventLog Get()
    {
        var e = Engine.Engine.Current;
        if (log is null || !ReferenceEquals(owner, e))
        {
            var endpoints = ContentFiles.LoadOptional("settings/endpoints.json", new EndpointSettings());
            log = new EventLog(Path.Combine(e.DataFolder, fileName), endpoint(endpoints));
            owner = e;
        }
        return log;
    }
}

/// <summary>The analytics service: named events with typed parameters.</summary>
public static class AnalyticsService
{
    private static readonly EventLogSlot slot = new("analytics.jsonl", s => s.Analytics);

    public static EventLog Events => slot.Get();

    /// <summary>Logs an event; parameters keep their order and their type (text or number).</summary>
    public static void LogEvent(string name, params (string key, object value)[] parameters)
    {
        var p = new List<object>();
        foreach (var (k, v) in parameters) p.Add(new { key = k, value = v });
        Events.Append(new { @event = name, time = DateTime.UtcNow.ToString("O"), parameters = p });
    }
}

/// <summary>The attribution service: in-app events and ad-revenue records.</summary>
public static class AttributionService
{
    private static readonly EventLogSlot slot = new("attribution.jsonl", s => s.Attribution);

    public static EventLog Events => slot.Get();

    public static void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Events.Append(new { kind = "event", @event = name, time = DateTime.UtcNow.ToString("O"), values });

    public static void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> extra) =>
        Events.Append(new { kind = "ad_revenue", monetizationNetwork, mediationNetwork, revenue, currency, time = DateTime.UtcNow.ToString("O"), extra });
}
