using System.Net.Http;

namespace TorqueTown.Engine.Net;

/// <summary>
/// A web request for text or bytes that a routine can wait on. It never throws: a failure or a
/// time-out ends it with <see cref="Error"/> set. Addresses may be http(s) or file.
/// </summary>
public sealed class WebRequest : CustomYieldInstruction
{
    private static readonly HttpClient client = new() { Timeout = Timeout.InfiniteTimeSpan };
    private Task<byte[]>? task;
    private readonly CancellationTokenSource cancel = new();
    private readonly double startedAt;

    private WebRequest(string url, float timeoutSeconds)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        startedAt = Engine.HasCurrent ? Engine.Current.Time.RealTimeExact : 0;
    }

    public string Url { get; }
    public float TimeoutSeconds { get; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public byte[]? Bytes { get; private set; }
    public string? Text => Bytes is null ? null : System.Text.Encoding.UTF8.GetString(Bytes);
    public bool Succeeded => IsDone && Error is null;

    /// <summary>Starts a GET; wait on it with yield return. Timeout in real seconds (0: none).</summary>
    public static WebRequest Get(string url, float timeoutSeconds = 30f)
    {
        var r = new WebRequest(url, timeoutSeconds);
        r.Begin();
        return r;
    }

    private void Begin()
    {
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri))
        {
            Fail($"Cannot resolve destination host: {Url}");
            return;
        }
        if (uri.IsFile)
        {
            // Local files answer at once, like a server on the same machine would.
            try
            {
                Bytes = File.ReadAllBytes(uri.LocalPath);
                StatusCode = 200;
                IsDone = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Fail($"Cannot read {uri.LocalPath}: {e.Message}");
            }
            return;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Fail($"Unsupported protocol: {uri.Scheme}");
            return;
        }
        if (TimeoutSeconds > 0) cancel.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        task = Fetch(uri, cancel.Token);
    }

    private async Task<byte[]> Fetch(Uri uri, CancellationToken token)
    {
        using var response = await client.GetAsync(uri, token).ConfigureAwait(false);
        StatusCode = (int)response.StatusCode;
        var body = await response.Content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP/1.1 {StatusCode} {response.ReasonPhrase}");
        return body;
    }

    private void Fail(string error)
    {
        Error = error;
        IsDone = true;
    }

    /// <summary>Polled on the main thread; results are taken over there, never on a worker thread.</summary>
    public override bool KeepWaiting
    {
        get
        {
            Poll();
            return !IsDone;
        }
    }

    public void Poll()
    {
        if (IsDone || task is null) return;
        if (!task.IsCompleted) return;
        if (task.IsCompletedSuccessfully)
        {
            Bytes = task.Result;
            IsDone = true;
            return;
        }
        var e = task.Exception?.GetBaseException();
        Fail(task.IsCanceled || e is TaskCanceledException or OperationCanceledException
            ? "Request timeout"
            : e?.Message ?? "Unknown error");
    }

    /// <summary>Blocks until done (tools and tests only; the game waits in a routine).</summary>
    public WebRequest Wait()
    {
        try { task?.Wait(); } catch (AggregateException) { }
        Poll();
        return this;
    }

    public void Abort()
    {
        cancel.Cancel();
        if (!IsDone) Fail("Request aborted");
    }
}
