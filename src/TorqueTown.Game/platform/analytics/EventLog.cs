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
    // JSON lines carry no byte-order mark: a strict reader would take it as part of the first record.
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(10) };
    private readonly string path;
    private readonly Uri? endpoint;
    private bool failing;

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
            File.AppendAllText(path, line + "\n", Utf8NoMark);
            if (failing) Log.Info("Events are written again");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Once per spell of failures: a full disk or a locked folder must not flood the log on every event.
            if (!failing) Log.Error($"Event could not be written: {e.Message}");
            failing = true;
        }
        if (endpoint is null) return;
        var target = endpoint;
        _ = Task.Run(async () =>
        {
            try
            {
                using var content = new StringContent(line, Utf8NoMark, "application/json");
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
