/*
 * Appends in-app events and ad revenue to one shared JSON-lines log, where the kind field tells
 * the two record shapes apart.
 */
namespace TorqueTown.Platform.Analytics;

/// <summary>The attribution service: in-app events and ad-revenue records.</summary>
public static class AttributionService
{
    private static readonly EventLogSlot slot = new("attribution.jsonl", "attribution", s => s.Attribution);

    /// <summary>
    /// Fetched anew for each record, because the slot makes another log once the running engine has
    /// changed.
    /// </summary>
    public static EventLog Events => slot.Get();

    public static void SendEvent(string name, IReadOnlyDictionary<string, string> values) =>
        Events.Append(new { kind = "event", @event = name, time = DateTime.UtcNow.ToString("O"), values });

    public static void LogAdRevenue(string monetizationNetwork, string mediationNetwork, double revenue, string currency, IReadOnlyDictionary<string, string> extra) =>
        Events.Append(new { kind = "ad_revenue", monetizationNetwork, mediationNetwork, revenue, currency, time = DateTime.UtcNow.ToString("O"), extra });
}
