using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TorqueTown.Game.Tests.Net;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 at a free port, for tests of the game's web clients. Each
/// request is answered by <see cref="Handler"/>, which a test may change at any time: a status and
/// a body, a body of many megabytes, or no answer at all (a server that hangs). Every request is
/// recorded with its method, path and body. Each connection is closed after its answer.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    public sealed record Request(string Method, string Path, string Body);

    /// <summary>An answer: a status with a body; Hang answers never; HugeBytes sends that many bytes of JSON-looking filler.</summary>
    public sealed record Answer(int Status, string Body = "", bool Hang = false, long HugeBytes = 0)
    {
        public static Answer Ok(string body) => new(200, body);
        public static readonly Answer NeverAnswers = new(0, Hang: true);
    }

    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;

    public LocalHttpServer(Func<Request, Answer> handler)
    {
        Handler = handler;
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        loop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string Url(string path = "/") => $"http://127.0.0.1:{Port}{path}";

    /// <summary>How the next requests are answered.</summary>
    public volatile Func<Request, Answer> Handler;

    public ConcurrentQueue<Request> Requests { get; } = new();

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using var _ = client;
        try
        {
            var stream = client.GetStream();
            var request = await ReadRequest(stream);
            if (request is null) return;
            Requests.Enqueue(request);
            var answer = Handler(request);
            if (answer.Hang)
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            var reason = answer.Status switch { 200 => "OK", 429 => "Too Many Requests", 500 => "Internal Server Error", 503 => "Service Unavailable", _ => "Status" };
            if (answer.HugeBytes > 0)
            {
                var head = $"HTTP/1.1 {answer.Status} {reason}\r\nContent-Type: application/json\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token);
                var chunk = Encoding.ASCII.GetBytes("{\"filler\":\"" + new string('x', 65000) + "\",");
                for (long sent = 0; sent < answer.HugeBytes; sent += chunk.Length) await stream.WriteAsync(chunk, stop.Token);
                return;
            }
            var body = Encoding.UTF8.GetBytes(answer.Body);
            var header = $"HTTP/1.1 {answer.Status} {reason}\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
            await stream.WriteAsync(body, stop.Token);
        }
        catch (Exception)
        {
            // The client went away or the server stops: nothing to answer.
        }
    }

    private static async Task<Request?> ReadRequest(NetworkStream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Headers end at the first blank line.
        while (true)
        {
            int n = await stream.ReadAsync(one);
            if (n == 0) return null;
            buffer.Add(one[0]);
            int c = buffer.Count;
            if (c >= 4 && buffer[c - 4] == '\r' && buffer[c - 3] == '\n' && buffer[c - 2] == '\r' && buffer[c - 1] == '\n') break;
            if (c > 64 * 1024) return null;
        }
        var head = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n");
        var first = head[0].Split(' ');
        int length = 0;
        foreach (var h in head)
            if (h.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase)) length = int.Parse(h[15..].Trim());
        var body = new byte[length];
        int read = 0;
        while (read < length)
        {
            int n = await stream.ReadAsync(body.AsMemory(read));
            if (n == 0) break;
            read += n;
        }
        return new Request(first[0], first.Length > 1 ? first[1] : "/", Encoding.UTF8.GetString(body, 0, read));
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { loop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
