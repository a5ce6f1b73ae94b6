using System.Net;
using System.Net.Http;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Analytics;

/// <summary>
/// Posts the records of one event file to its endpoint, one at a time and in the file's order. The
/// file is the record of truth: a bounded queue in memory holds what is waiting, and when it is full
/// (the endpoint has been down a while) newer records wait in the file only and are read back from
/// it once the queue has drained. How far the endpoint has taken the file is kept beside it, so a
/// record left over when the game quits goes out in the next run. It runs on the main thread and
/// never waits: each frame it looks whether the post in flight has ended and starts the next one;
/// while the endpoint is down it tries again after 1, 2, 4 ... up to 30 seconds.
/// </summary>
public sealed class EndpointPoster
{
    private static readonly HttpClient http = new() { Timeout = Timeout.InfiniteTimeSpan };
    private static readonly UTF8Encoding Utf8NoMark = new(encoderShouldEmitUTF8Identifier: false);
    public const float MaxBackoffSeconds = 30f;

    private readonly Uri endpoint;
    private readonly string filePath, cursorPath, name, endpointHash;
    private readonly int limit;
    private readonly float timeoutSeconds;
    private readonly Queue<(string line, long end)> queue = new();
    private Task<HttpResponseMessage>? inFlight;
    private CancellationTokenSource? cancel;
    private long cursor;
    private bool behind, down, cursorDirty;
    private float backoff;
    private double nextAttempt, nextCursorSave;

    /// <param name="name">What the endpoint is for ("analytics"), for the log.</param>
    public EndpointPoster(Uri endpoint, string filePath, string name, int queueLimit, float timeoutSeconds)
    {
        this.endpoint = endpoint;
        this.filePath = filePath;
        this.name = name;
        limit = queueLimit;
        this.timeoutSeconds = timeoutSeconds;
        cursorPath = filePath + ".sent";
        // The address may carry a token: only its hash is kept, to tell whether the mark is this endpoint's.
        endpointHash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(endpoint.AbsoluteUri)));
        ReadCursor();
    }

    /// <summary>Records waiting in memory.</summary>
    public int Queued => queue.Count;

    /// <summary>Whether records wait in the file beyond those in memory.</summary>
    public bool Behind => behind;

    /// <summary>Whether nothing is waiting or on its way.</summary>
    public bool Idle => queue.Count == 0 && !behind && inFlight is null;

    /// <summary>A record just appended to the file, ending at the given offset (-1: it could not be written there).</summary>
    public void Enqueue(string line, long end)
    {
        if (end >= 0 && behind) return; // it waits in the file, behind older ones
        if (queue.Count < limit)
        {
            queue.Enqueue((line, end));
            return;
        }
        if (end < 0) return; // neither in the file nor in memory: nothing more can be done for it
        behind = true;
    }

    /// <summary>One frame's turn: takes in the result of the post in flight and starts the next one when it is time.</summary>
    public void Pump(double now)
    {
        if (inFlight is not null)
        {
            if (!inFlight.IsCompleted) return;
            Settle(inFlight, now);
            inFlight = null;
            cancel?.Dispose();
            cancel = null;
        }
        if (queue.Count == 0 && behind) Refill();
        if (cursorDirty && now >= nextCursorSave) SaveCursor(now);
        if (queue.Count == 0 || now < nextAttempt) return;
        var content = new StringContent(queue.Peek().line, Utf8NoMark, "application/json");
        cancel = new CancellationTokenSource(TimeSpan.FromSeconds(timeoutSeconds));
        inFlight = http.PostAsync(endpoint, content, cancel.Token);
    }

    private void Settle(Task<HttpResponseMessage> post, double now)
    {
        string? why = null;
        bool refused = false;
        if (post.IsCompletedSuccessfully)
        {
            using var response = post.Result;
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
            {
                why = $"it answers {status}";
                // A record the endpoint will never take is let go (it stays in the file); a busy or broken one is tried again.
                refused = status is >= 400 and < 500 && response.StatusCode is not (HttpStatusCode.RequestTimeout or HttpStatusCode.TooManyRequests);
            }
        }
        else why = post.IsCanceled || post.Exception?.GetBaseException() is TaskCanceledException or OperationCanceledException ? "it did not answer in time" : "it cannot be reached";
        if (why is not null && !refused)
        {
            if (!down) Log.Error($"Events cannot reach the {name} endpoint ({why}); they wait in {Path.GetFileName(filePath)} and go out when it answers");
            down = true;
            backoff = Math.Min(MaxBackoffSeconds, Math.Max(1f, backoff * 2f));
            nextAttempt = now + backoff;
            return;
        }
        if (refused) Log.Error($"The {name} endpoint refuses an event ({why}); it is kept in {Path.GetFileName(filePath)} only");
        var (_, end) = queue.Dequeue();
        if (end >= 0)
        {
            cursor = end;
            cursorDirty = true;
        }
        if (down) Log.Info($"The {name} endpoint answers again");
        down = false;
        backoff = 0f;
        nextAttempt = now;
    }

    /// <summary>Reads waiting records back from the file, from where the endpoint got to, up to the queue's length.</summary>
    private void Refill()
    {
        try
        {
            using var f = new FileStream(filePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (cursor > f.Length) cursor = 0; // the file was replaced
            f.Seek(cursor, SeekOrigin.Begin);
            long at = cursor;
            var bytes = new List<byte>(1024);
            int b;
            while (queue.Count < limit && (b = f.ReadByte()) >= 0)
            {
                at++;
                if (b != '\n')
                {
                    bytes.Add((byte)b);
                    continue;
                }
                if (bytes.Count > 0) queue.Enqueue((Utf8NoMark.GetString(bytes.ToArray()), at));
                bytes.Clear();
            }
            // Caught up when the file ends here (a line still being written is not a record yet).
            behind = f.Position < f.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            behind = false;
            Log.Error($"Waiting {name} events could not be read back: {e.Message}");
        }
    }

    private void ReadCursor()
    {
        long length = File.Exists(filePath) ? new FileInfo(filePath).Length : 0;
        // Without a mark of this endpoint's, it starts with the records from now on, and says so at once,
        // so that what this run cannot deliver is still owed to it in the next.
        cursor = length;
        cursorDirty = true;
        try
        {
            if (File.Exists(cursorPath))
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(cursorPath));
                if (doc.RootElement.GetProperty("endpoint").GetString() == endpointHash)
                {
                    long mark = doc.RootElement.GetProperty("offset").GetInt64();
                    cursor = mark >= 0 && mark <= length ? mark : 0;
                    cursorDirty = false;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // A mark that cannot be read: start from the end rather than send the whole file twice.
            cursor = length;
        }
        behind = cursor < length;
    }

    /// <summary>The game quits: the post on its way is called off (its record goes out in the next run) and the mark is kept.</summary>
    public void Stop()
    {
        cancel?.Cancel();
        SaveCursor();
    }

    /// <summary>Keeps how far the endpoint got; at most once a second, and when the game quits.</summary>
    public void SaveCursor(double now = 0)
    {
        if (!cursorDirty) return;
        nextCursorSave = now + 1.0;
        try
        {
            File.WriteAllText(cursorPath, JsonSerializer.Serialize(new { offset = cursor, endpoint = endpointHash }), Utf8NoMark);
            cursorDirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept in memory; the next save tries again.
        }
    }
}
