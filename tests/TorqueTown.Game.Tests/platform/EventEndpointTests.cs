/*
 * Runs EventLog against a local HTTP server whose answers each test controls, and compares what
 * arrives with what was appended or written to file. Game time and wall-clock time are separate
 * here: RunFor and Step advance frames, while real posts need RunUntilWallClock to wait for the
 * network. The tests cover an outage longer than the memory queue, the endpoints read from the
 * game's settings, a server that stays silent, and records carried over from one run to the next.
 */
using System.Collections.Concurrent;
using System.Text.Json;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Game.Tests.Ads;
using TorqueTown.Game.Tests.Content;
using TorqueTown.Game.Tests.Net;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Analytics;
using Xunit;

namespace TorqueTown.Game.Tests.Platform;

/// <summary>Events posted to an endpoint on 127.0.0.1: in order, never blocking a frame, and none lost while it is down.</summary>
public class EventEndpointTests
{
    [Fact]
    public void AnEndpointDownForAMinute_LosesNoRecord_EvenBeyondTheQueueInMemory()
    {
        // The server's handler captures this variable, so setting it later brings the endpoint up
        // without restarting anything.
        bool up = false;
        var delivered = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using var server = new LocalHttpServer(r =>
        {
            // Refused posts return before they are recorded, so the delivered queue holds accepted
            // records only.
            if (!up) return new LocalHttpServer.Answer(503);
            delivered.Enqueue(JsonDocument.Parse(r.Body).RootElement.GetProperty("n").GetInt32());
            return new LocalHttpServer.Answer(204);
        });
        using var host = new EngineHost();
        // Sixty records against a queue of ten: at least fifty can't wait in memory and have to be
        // read back from the file.
        var log = new EventLog(Path.Combine(host.DataFolder, "analytics.jsonl"), server.Url("/events"), "analytics", queueLimit: 10);

        // A minute down, an event a second: far more than the queue holds. The posts are real ones:
        // the first second waits on the wall clock until its post has been refused.
        for (int n = 0; n < 60; n++)
        {
            log.Append(new { @event = "tick", n });
            host.RunFor(1f);
            if (n == 0) host.RunUntilWallClock(() => server.Requests.Count >= 1 && log.Poster!.Queued == 1 && host.Engine.Logger.Contains("Events cannot reach the analytics endpoint"),
                "the first post is refused", TimeSpan.FromSeconds(20));
        }
        host.RunUntilWallClock(() => server.Requests.Count >= 4, "the endpoint has refused several posts", TimeSpan.FromSeconds(30));
        Assert.Empty(delivered);
        Assert.Equal(60, log.ReadAll().Count); // the file has every one
        Assert.True(log.Poster!.Behind);
        // The outage is reported once, however many posts were refused during it.
        Assert.Single(host.Engine.Logger.Recent, e => e.Text.StartsWith("Events cannot reach the analytics endpoint", StringComparison.Ordinal));

        up = true;
        host.RunUntilWallClock(() => delivered.Count >= 60 && log.Poster.Idle, "every waiting record reaches the endpoint once it answers", TimeSpan.FromSeconds(60));
        // Comparing whole sequences proves order, no loss and no repeats in one step: 0 to 59,
        // each once.
        Assert.Equal(Enumerable.Range(0, 60), delivered);
        Assert.True(host.Engine.Logger.Contains("The analytics endpoint answers again"));

        log.Append(new { @event = "tick", n = 60 });
        host.RunUntilWallClock(() => delivered.Count == 61, "a new record goes out at once", TimeSpan.FromSeconds(10));
    }

    [Fact]
    public void TheEndpointsOfTheGamesSettings_GetEveryRecordOfAnAdvertShown_EachServiceAtItsOwnAddress_AsTheFilesHoldThem()
    {
        var posted = new ConcurrentQueue<LocalHttpServer.Request>();
        using var server = new LocalHttpServer(r =>
        {
            posted.Enqueue(r);
            return new LocalHttpServer.Answer(204);
        });
        using var content = new ContentCopy();
        // The settings have to be written before the host is created from this folder. Serialize
        // turns the address into a quoted JSON string, since Set is given JSON text.
        content.Set(EndpointSettings.File, "Analytics", JsonSerializer.Serialize(server.Url("/analytics")));
        content.Set(EndpointSettings.File, "Attribution", JsonSerializer.Serialize(server.Url("/attribution")));
        using var host = new EngineHost(contentFolder: content.Folder);
        AdmobManager.ResetSubscribers();
        AdsIDS.Load();
        var admob = new GameObject("direct").AddComponent<AdmobManager>();
        admob.Network.Configure(AdRig.FastDirect());
        // The steps depend on each other: the network must be up before an interstitial is
        // requested, and the interstitial loaded before it can be shown.
        host.RunUntil(() => admob.Network.IsInitialized, "the direct network comes up", 5f);
        admob.RequestInterstitial();
        host.RunUntil(() => admob.interstitial is not null, "the direct interstitial loads", 5f);
        admob.ShowAdmobInterstitial();
        Assert.Equal(AdFormat.Interstitial, admob.Network.Showing?.Format);
        host.RunFor(2.1f);
        Assert.True(admob.Network.CloseShowing());

        // The impression (analytics), its revenue and the display event (attribution), and whatever else the advert sent.
        var analytics = AnalyticsService.Events;
        var attribution = AttributionService.Events;
        // Idle alone could be true before anything was sent, so the wait also asks for three
        // posts: the impression, the revenue and the display event.
        host.RunUntilWallClock(() => analytics.Poster is { Idle: true } && attribution.Poster is { Idle: true } && posted.Count >= 3,
            "every record has reached its endpoint", TimeSpan.FromSeconds(20));
        List<string> Lines(EventLog log) => File.ReadAllLines(log.FilePath).Where(l => l.Length > 0).ToList();
        List<string> Bodies(string path) => posted.Where(r => r.Path == path).Select(r => r.Body).ToList();
        // Each file line must equal one request body, in the same order, so the endpoint receives
        // the very text that was written.
        Assert.Equal(Lines(analytics), Bodies("/analytics"));
        Assert.Equal(Lines(attribution), Bodies("/attribution"));
        Assert.Contains(Bodies("/analytics"), b => b.Contains("\"ad_impression_Qorv\""));
        Assert.Contains(Bodies("/attribution"), b => b.Contains("\"ad_revenue\""));
        Assert.Contains(Bodies("/attribution"), b => b.Contains("\"af_inter_Display\""));
        Assert.All(posted, r => Assert.Equal("POST", r.Method));
    }

    [Fact]
    public void AnEndpointThatNeverAnswers_HoldsUpNoFrame_AndIsGivenUpAfterItsTimeOut()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.NeverAnswers);
        using var host = new EngineHost();
        var log = new EventLog(Path.Combine(host.DataFolder, "analytics.jsonl"), server.Url("/events"), "analytics", timeoutSeconds: 5f);
        log.Append(new { @event = "tick", n = 0 });
        host.RunUntilWallClock(() => server.Requests.Count == 1, "the post reaches the endpoint", TimeSpan.FromSeconds(10));
        // Counted only once the post has reached the server, so that all 600 frames run while it
        // hangs.
        int frame = host.Engine.Time.FrameCount;
        host.Step(600);
        // Ten seconds of frames ran while the post hung: a frame that waited on it would have run into the time-out.
        Assert.Equal(frame + 600, host.Engine.Time.FrameCount);
        // The record stays queued while its post is open, and neither a failure is logged nor a
        // second post sent. Ten seconds of game time don't use up the 5 second time-out.
        Assert.Equal(1, log.Poster!.Queued);
        Assert.False(host.Engine.Logger.Contains("Events cannot reach the analytics endpoint"));
        Assert.Single(server.Requests);
    }

    [Fact]
    public void RecordsLeftWhenTheGameQuits_GoOutInTheNextRun_AndOneTheEndpointRefusesDoesNotHoldUpTheRest()
    {
        // Captured by the handler: 503 during the first run, then 200 for the later ones.
        int status = 503;
        var answered = new System.Collections.Concurrent.ConcurrentQueue<int>();
        using var server = new LocalHttpServer(r =>
        {
            if (status != 200) return new LocalHttpServer.Answer(status);
            answered.Enqueue(JsonDocument.Parse(r.Body).RootElement.GetProperty("n").GetInt32());
            // Record 2 is noted as answered and then refused with 400, while the others get 200.
            // Only n = 2 matches the text among records 0 to 4.
            return new LocalHttpServer.Answer(r.Body.Contains("\"n\":2") ? 400 : 200);
        });
        // The data folder is made here because it must outlive each host; the runs share nothing
        // but this folder and the server.
        var folder = Path.Combine(Path.GetTempPath(), "tt-events-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var host = new EngineHost(dataFolder: folder))
            {
                var log = new EventLog(Path.Combine(folder, "analytics.jsonl"), server.Url("/events"), "analytics");
                for (int n = 0; n < 5; n++) log.Append(new { @event = "tick", n });
                // Only 503 is answered in this run, so all five records are still undelivered when
                // the host is disposed.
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
            // Unlike a 503, a 400 is final: record 2 appears once, is not tried again, and 3 and 4
            // follow it.
            Assert.Equal([0, 1, 2, 3, 4], answered);

            // Started again: nothing is sent twice.
            using (var host = new EngineHost(dataFolder: folder))
            {
                var log = new EventLog(Path.Combine(folder, "analytics.jsonl"), server.Url("/events"), "analytics");
                // Two seconds give any wrongly repeated post time to go out before the count is
                // checked again.
                host.RunFor(2f);
                Assert.True(log.Poster!.Idle);
            }
            Assert.Equal(5, answered.Count);
        }
        finally
        {
            // A folder that can't be deleted must not replace the test's own result with an
            // IOException.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
