using System.Text.Json;
using TorqueTown.Engine;
using TorqueTown.Game.Tests.Net;
using TorqueTown.Platform.Analytics;
using Xunit;

namespace TorqueTown.Game.Tests.Platform;

/// <summary>Events posted to an endpoint on 127.0.0.1: in order, never blocking a frame, and none lost while it is down.</summary>
public class EventEndpointTests
{
    [Fact]
    public void AnEndpointDownForAMinute_LosesNoRecord_EvenBeyondTheQueueInMemory()
    {
        bool up = false;
        var delivered = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using var server = new LocalHttpServer(r =>
        {
            if (!up) return new LocalHttpServer.Answer(503);
            delivered.Enqueue(JsonDocument.Parse(r.Body).RootElement.GetProperty("n").GetInt32());
            return new LocalHttpServer.Answer(204);
        });
        using var host = new EngineHost();
        var log = new EventLog(Path.Combine(host.DataFolder, "analytics.jsonl"), server.Url("/events"), "analytics", queueLimit: 10);

        // A minute down, an event a second: far more than the queue holds.
        var frame = System.Diagnostics.Stopwatch.StartNew();
        double slowest = 0;
        for (int n = 0; n < 60; n++)
        {
            log.Append(new { @event = "tick", n });
            frame.Restart();
            host.RunFor(1f);
            slowest = Math.Max(slowest, frame.Elapsed.TotalMilliseconds / 60);
        }
        Assert.Empty(delivered);
        Assert.Equal(60, log.ReadAll().Count); // the file has every one
        Assert.True(log.Poster!.Behind);
        Assert.Single(host.Engine.Logger.Recent, e => e.Text.StartsWith("Events cannot reach the analytics endpoint", StringComparison.Ordinal));

        up = true;
        host.RunUntilWallClock(() => delivered.Count >= 60 && log.Poster.Idle, "every waiting record reaches the endpoint once it answers", TimeSpan.FromSeconds(60));
        Assert.Equal(Enumerable.Range(0, 60), delivered);
        Assert.True(host.Engine.Logger.Contains("The analytics endpoint answers again"));

        log.Append(new { @event = "tick", n = 60 });
        host.RunUntilWallClock(() => delivered.Count == 61, "a new record goes out at once", TimeSpan.FromSeconds(10));
        Assert.True(slowest < 50, $"a frame while the endpoint was down took {slowest:0.0} ms on average over a second");
    }

    [Fact]
    public void RecordsLeftWhenTheGameQuits_GoOutInTheNextRun_AndOneTheEndpointRefusesDoesNotHoldUpTheRest()
    {
        int status = 503;
        var answered = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using var server = new LocalHttpServer(r =>
        {
            if (status != 200) return new LocalHttpServer.Answer(status);
            answered.Enqueue(JsonDocument.Parse(r.Body).RootElement.GetProperty("n").GetInt32());
            return new LocalHttpServer.Answer(r.Body.Contains("\"n\":2") ? 400 : 200);
        });
        var folder = Path.Combine(Path.GetTempPath(), "tt-events-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = new EngineHost(dataFolder: folder))
            {
                var log = new EventLog(Path.Combine(folder, "analytics.jsonl"), server.Url("/events"), "analytics");
                for (int n = 0; n < 5; n++) log.Append(new { @event = "tick", n });
                host.RunFor(3f);
            }

            status = 200;
            using (var host = new EngineHost(dataFolder: folder))
            {
                var log = new EventLog(Path.Combine(folder, "analytics.jsonl"), server.Url("/events"), "analytics");
                host.Step(1);
                host.RunUntilWallClock(() => log.Poster!.Idle, "the records of the last run reach the endpoint", TimeSpan.FromSeconds(20));
                Assert.True(host.Engine.Logger.Contains("The analytics endpoint refuses an event (it answers 400)", LogLevel.Error));
            }
            Assert.Equal([0, 1, 2, 3, 4], answered);

            // Started again: nothing is sent twice.
            using (var host = new EngineHost(dataFolder: folder))
            {
                var log = new EventLog(Path.Combine(folder, "analytics.jsonl"), server.Url("/events"), "analytics");
                host.RunFor(2f);
                Assert.True(log.Poster!.Idle);
            }
            Assert.Equal(5, answered.Count);
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
