namespace TorqueTown.Platform.Analytics;

/// <summary>The analytics service: named events with typed parameters.</summary>
public static class AnalyticsService
{
    private static readonly EventLogSlot slot = new("analytics.jsonl", "analytics", s => s.Analytics);

    public static EventLog Events => slot.Get();

    /// <summary>Logs an event; parameters keep their order and their type (text or number).</summary>
    public static void LogEvent(string name, params (string key, object value)[] parameters)
    {
        var p = new List<object>();
        foreach (var (k, v) in parameters) p.Add(new { key = k, value = v });
        Events.Append(new { @event = name, time = DateTime.UtcNow.ToString("O"), parameters = p });
    }
}
