using System.Text;
using System.Text.Json;
using TorqueTown.Engine;
using TorqueTown.Platform.Analytics;
using Xunit;

namespace TorqueTown.Game.Tests.Platform;

/// <summary>The analytics and attribution event files: strict JSON lines, and failures that never reach the caller.</summary>
public class EventLogTests
{
    [Fact]
    public void EveryRecord_IsAStrictJsonLine_WithNoByteOrderMark()
    {
        using var host = new EngineHost();
        AnalyticsService.LogEvent("ad_impression_Qorv", ("ad_platform", "AppLovin"), ("value", 0.004));
        AttributionService.SendEvent("af_inters_Api_Called", new Dictionary<string, string> { ["category"] = "ads" });
        AnalyticsService.LogEvent("second", ("n", 2));

        foreach (var (file, records) in new[] { ("analytics.jsonl", 2), ("attribution.jsonl", 1) })
        {
            var bytes = File.ReadAllBytes(Path.Combine(host.DataFolder, file));
            Assert.Equal((byte)'{', bytes[0]);
            var lines = SplitLines(bytes);
            Assert.Equal(records, lines.Count);
            foreach (var line in lines)
            {
                // Utf8JsonReader takes the bytes as they are: a mark in front of a record would fail it.
                var reader = new Utf8JsonReader(line);
                Assert.True(JsonDocument.TryParseValue(ref reader, out var doc), $"{file}: a line is not JSON");
                doc!.Dispose();
            }
        }
    }

    [Fact]
    public void AWriteThatIsDenied_IsLoggedOncePerSpell_AndNeverThrown()
    {
        using var host = new EngineHost();
        var path = Path.Combine(host.DataFolder, "events", "denied.jsonl");
        // A folder where the file should be: the write is denied (UnauthorizedAccessException), even for root.
        Directory.CreateDirectory(path);
        var log = new EventLog(path, null);

        log.Append(new { @event = "one" });
        log.Append(new { @event = "two" });
        Assert.Single(host.Engine.Logger.Recent, e => e.Level == LogLevel.Error && e.Text.StartsWith("Event could not be written", StringComparison.Ordinal));

        Directory.Delete(path);
        log.Append(new { @event = "three" });
        Assert.True(host.Engine.Logger.Contains("Events are written again"));
        Assert.Equal("three", Assert.Single(log.ReadAll()).GetProperty("event").GetString());
    }

    private static List<byte[]> SplitLines(byte[] bytes)
    {
        var lines = new List<byte[]>();
        int start = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            if (bytes[i] != (byte)'\n') continue;
            if (i > start) lines.Add(bytes[start..i]);
            start = i + 1;
        }
        Assert.Equal(bytes.Length, start); // every record ends its line
        return lines;
    }
}
