using System.Text;
using System.Text.Json;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Analytics;

/// <summary>
/// Appends events as JSON lines to a file in the data folder, the record of truth, and, when an
/// endpoint is set, hands each line to an <see cref="EndpointPoster"/> that posts it without
/// blocking the frame and without losing it while the endpoint is down. Failures are logged, never thrown.
/// </summary>
public sealed class EventLog
{
    // JSON lines carry no byte-order mark: a strict reader would take it as part of the first record.
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    private readonly string path;
    private readonly EndpointPoster? poster;
    private long length = -1;
    private bool failing;

    /// <param name="endpoint">An http(s) address to post each record to, or null/empty for the file alone.</param>
    /// <param name="name">What the records are ("analytics"), for the log.</param>
    public EventLog(string path, string? endpoint, string name = "events", int queueLimit = EndpointSettings.DefaultQueueLimit,
        float timeoutSeconds = EndpointSettings.DefaultTimeoutSeconds)
    {
        this.path = path;
        if (!string.IsNullOrWhiteSpace(endpoint) && Uri.TryCreate(endpoint, UriKind.Absolute, out var u) && (u.Scheme == "http" || u.Scheme == "https"))
        {
            poster = new EndpointPoster(u, path, name, queueLimit, timeoutSeconds);
            if (Engine.Engine.HasCurrent) EventPump.Register(poster);
        }
    }

    public string FilePath => path;

    /// <summary>The endpoint's poster, when an endpoint is set.</summary>
    public EndpointPoster? Poster => poster;

    public void Append(object record)
    {
        string line = JsonSerializer.Serialize(record);
        long end = -1;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (length < 0) length = File.Exists(path) ? new FileInfo(path).Length : 0;
            var bytes = Utf8NoMark.GetBytes(line + "\n");
            using (var f = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete))
                f.Write(bytes);
            length += bytes.Length;
            end = length;
            if (failing) Log.Info("Events are written again");
            failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            length = -1;
            // Once per spell of failures: a full disk or a locked folder must not flood the log on every event.
            if (!failing) Log.Error($"Event could not be written: {e.Message}");
            failing = true;
        }
        poster?.Enqueue(line, end);
    }

    /// <summary>Every record written so far (tests and tools).</summary>
    public List<JsonElement> ReadAll()
    {
        if (!File.Exists(path)) return new();
        return File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }
}
