using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Analytics;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;

namespace TorqueTown.Bench;

/// <summary>
/// The advert services as the start scene makes them (both networks, the remote switches, a banner
/// up) under a driving open world: what a steady frame costs and allocates beside the same world
/// without them; and how fast the event poster empties a backlog into a local endpoint while the
/// frames run on.
/// </summary>
public sealed class AdServicesBenchmarks : IBenchmark
{
    public void Run(Action<string, double, string> report)
    {
        double bare, withAds;
        using (var host = World(withAds: false))
        {
            Warm(host);
            bare = Program.MeanMicroseconds(300, 1800, () => host.Engine.Frame(1f / 60f));
        }
        using (var host = World(withAds: true))
        {
            Warm(host);
            long before = GC.GetAllocatedBytesForCurrentThread();
            const int frames = 600;
            int allocating = 0;
            for (int i = 0; i < frames; i++)
            {
                long at = GC.GetAllocatedBytesForCurrentThread();
                host.Engine.Frame(1f / 60f);
                if (GC.GetAllocatedBytesForCurrentThread() > at) allocating++;
            }
            report("ad_services_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames, "bytes");
            // Frames that allocate at all: a banner's refresh and its impression report, every half minute or so.
            report("ad_services_allocating_frames_of_600", allocating, "frames");
            withAds = Program.MeanMicroseconds(300, 1800, () => host.Engine.Frame(1f / 60f));
            if (host.Engine.ApplicationPause.IsPaused) throw new InvalidOperationException("an advert paused the world while it was measured");
        }
        report("world_frame_without_ad_services_us", bare, "us");
        report("world_frame_with_ad_services_us", withAds, "us");
        report("ad_services_frame_cost_ratio", withAds / bare, "x");
        EndpointBacklog(report);
    }

    private static void Warm(EngineHost host)
    {
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 3.0) host.Engine.Frame(1f / 60f);
    }

    private static EngineHost World(bool withAds)
    {
        var host = new EngineHost();
        host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(host.Engine);
        if (withAds) AdServices.Ensure();
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        // No mission offers while measuring: an accepted one would pause the world under its advert.
        var popup = TorqueTown.World.InGamePopup.Instance!;
        popup.intervalOfPopup = 1e6f;
        popup.resetTimer();
        if (withAds)
        {
            // Through the start-up schedule: the networks come up, every kind loads, a banner is shown.
            host.RunFor(20f);
            var ads = MaxAdManager.Instance!;
            ads.disableallads10 = false;
            ads.GPInvokeBanner();
            host.RunFor(3f);
            if (ads.Network.VisibleViews.Count == 0 && ads.admobManager!.admobBanner is not { IsShowing: true })
                throw new InvalidOperationException("no banner came up");
        }
        VehicleRegistry.ActivePlayerVehicle!.OverrideInputs(new VehicleInputs(0.6f, 0f, 0.25f, 0f, 0f));
        host.Step(120);
        if (host.Engine.ApplicationPause.IsPaused)
            throw new InvalidOperationException("the game is paused: " + string.Join(", ", host.Engine.ApplicationPause.Reasons));
        return host;
    }

    /// <summary>2000 records written while the endpoint is down, then posted once it answers; the frames' time is measured meanwhile.</summary>
    private static void EndpointBacklog(Action<string, double, string> report)
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        int received = 0;
        using var stop = new CancellationTokenSource();
        var serving = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                var stream = client.GetStream();
                var buffer = new byte[8192];
                int n = await stream.ReadAsync(buffer, stop.Token);
                if (n > 0) Interlocked.Increment(ref received);
                await stream.WriteAsync("HTTP/1.1 204 No Content\r\nConnection: close\r\n\r\n"u8.ToArray(), stop.Token);
            }
        });
        using var host = new EngineHost();
        var path = Path.Combine(host.DataFolder, "bench-events.jsonl");
        const int records = 2000;
        for (int i = 0; i < records; i++) File.AppendAllText(path, $"{{\"event\":\"tick\",\"n\":{i}}}\n");
        File.WriteAllText(path + ".sent", "{\"offset\":0,\"endpoint\":\"" + EndpointHash($"http://127.0.0.1:{port}/events") + "\"}");
        var log = new EventLog(path, $"http://127.0.0.1:{port}/events", "bench", queueLimit: 200);
        var sw = Stopwatch.StartNew();
        var times = new List<double>(1 << 20);
        int frames = 0;
        while (!log.Poster!.Idle && sw.Elapsed.TotalSeconds < 60)
        {
            var f = Stopwatch.StartNew();
            host.Engine.Frame(1f / 60f);
            // The first second compiles the pump and the HTTP client: that is start-up, not the backlog.
            if (frames > 60) times.Add(f.Elapsed.TotalMilliseconds);
            frames++;
        }
        times.Sort();
        report("endpoint_backlog_records_per_s", received / sw.Elapsed.TotalSeconds, "records/s");
        report("endpoint_backlog_frame_p999_ms", times[(int)(times.Count * 0.999)], "ms");
        report("endpoint_backlog_slowest_frame_ms", times[^1], "ms");
        report("endpoint_backlog_mean_frame_us", sw.Elapsed.TotalMilliseconds * 1000 / Math.Max(1, frames), "us");
        stop.Cancel();
        listener.Stop();
        try { serving.Wait(1000); } catch (AggregateException) { }
    }

    private static string EndpointHash(string url) =>
        Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(new Uri(url).AbsoluteUri)));
}
