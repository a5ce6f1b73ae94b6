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

    private WebRequest(string url, float timeoutSeconds, long maxBytes)
    {
        Url = url;
        TimeoutSeconds = timeoutSeconds;
        MaxBytes = maxBytes;
        startedAt = Engine.HasCurrent ? Engine.Current.Time.RealTimeExact : 0;
    }

    public string Url { get; }
    public float TimeoutSeconds { get; }

    /// <summary>The longest answer taken (0: any); a longer one ends the request with an error, unread.</summary>
    public long MaxBytes { get; }
    public bool IsDone { get; private set; }
    public string? Error { get; private set; }
    public int StatusCode { get; private set; }
    public byte[]? Bytes { get; private set; }
    public string? Text => Bytes is null ? null : System.Text.Encoding.UTF8.GetString(Bytes);
    public bool Succeeded => IsDone && Error is null;

    /// <summary>
    /// Starts a GET; wait on it with yield return. Timeout in real seconds (0: none); an answer longer
    /// than maxBytes (0: no limit) fails the request without being read to its end.
    /// </summary>
    public static WebRequest Get(string url, float timeoutSeconds = 30f, long maxBytes = 0)
    {
        var r = new WebRequest(url, timeoutSeconds, maxBytes);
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
                long length = new FileInfo(uri.LocalPath).Length;
                if (MaxBytes > 0 && length > MaxBytes)
                {
                    Fail($"The file is {length} bytes, more than the {MaxBytes} allowed");
                    return;
                }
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
        using var response = await client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
        StatusCode = (int)response.StatusCode;
        if (!response.IsSuccessStatusCode) throw new HttpRequestException($"HTTP/1.1 {StatusCode} {response.ReasonPhrase}");
        if (MaxBytes > 0 && response.Content.Headers.ContentLength > MaxBytes)
            throw new HttpRequestException($"The answer is {response.Content.Headers.ContentLength} bytes, more than the {MaxBytes} allowed");
        await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
        using var body = new MemoryStream();
        var buffer = new byte[16384];
        int read;
        // Read in pieces and stop at the limit: an answer without a length may be endless.
        while ((read = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (MaxBytes > 0 && body.Length + read > MaxBytes) throw new HttpRequestException($"The answer is longer than the {MaxBytes} bytes allowed");
            body.Write(buffer, 0, read);
        }
        return body.ToArray();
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
