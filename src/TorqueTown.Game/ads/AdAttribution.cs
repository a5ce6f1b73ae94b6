using TorqueTown.Platform.Analytics;

namespace TorqueTown.Ads;

/// <summary>The advert events sent to attribution: a name with a "category" and an "action".</summary>
public static class AdAttribution
{
    public static void Send(string name, string category, string action) =>
        AttributionService.SendEvent(name, new Dictionary<string, string> { ["category"] = category, ["action"] = action });
}
