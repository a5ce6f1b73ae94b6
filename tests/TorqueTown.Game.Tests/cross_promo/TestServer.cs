/*
 * Answers HTTP requests from memory over a raw TCP socket, so download code can be tested without
 * a real network. The constructor starts a background accept loop, which hands each connection to
 * a task of its own. Tests change the answers while those tasks read them, hence the concurrent
 * collections. One cancellation token ends the loop and the open requests on disposal.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TorqueTown.Game.Tests.CrossPromo;

/// <summary>
/// A small HTTP server on 127.0.0.1 for one test: each path answers with its bytes, a 404 when it
/// has none, or never when it is set to hang. Every request path is recorded in arrival order.
/// </summary>
internal sealed class TestServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of parallel tests do not collide; Url
    /// reads the port actually given.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource stop = new();
    public readonly ConcurrentDictionary<string, byte[]> Files = new();
    /// <summary>
    /// The presence of the key is what counts: a path stored with false hangs as well.
    /// </summary>
    public readonly ConcurrentDictionary<string, bool> Hanging = new();
    public readonly ConcurrentQueue<string> Requests = new();

    public TestServer()
    {
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    public void Set(string path, string text) => Files[path] = Encoding.UTF8.GetBytes(text);

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancellation or a stopped listener ends up here and ends the loop.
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
            var reader = new StreamReader(stream, Encoding.ASCII);
            var line = await reader.ReadLineAsync(stop.Token) ?? "";
            // Skips the headers up to the blank line, or to the end of the stream. A request body
            // is not read.
            while (!string.IsNullOrEmpty(await reader.ReadLineAsync(stop.Token))) { }
            // "GET /desc.json HTTP/1.1" gives "/desc.json"; a line without a space counts as "/".
            // A query string stays part of the path.
            var path = line.Split(' ').Length > 1 ? line.Split(' ')[1] : "/";
            // Recorded before the hang check, so a request that never gets an answer is listed
            // too.
            Requests.Enqueue(path);
            if (Hanging.ContainsKey(path))
            {
                await Task.Delay(Timeout.Infinite, stop.Token);
                return;
            }
            byte[] body = Files.TryGetValue(path, out var b) ? b : Encoding.ASCII.GetBytes("not here");
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 {(b is null ? "404 Not Found" : "200 OK")}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
            await stream.WriteAsync(head, stop.Token);
            await stream.WriteAsync(body, stop.Token);
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        // Cancelling releases the hanging requests, which would otherwise wait forever.
        stop.Cancel();
        listener.Stop();
    }
}
