using TorqueTown.Engine;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Analytics;

namespace TorqueTown.Ads;

/// <summary>One paid impression, as sent to analytics.</summary>
public sealed class ImpressionData
{
    public string CountryCode = "";
    public string NetworkName = "";
    public string AdUnitIdentifier = "";
    public string Placement = "";
    public double Revenue;
    public string AdFormat = "";
}

/// <summary>Turns each paid-impression report of either network into an analytics event and an attribution revenue record.</summary>
public static class AnalyticsRevenueAds
{
    public const string mediationNetwork = "applovinmax";
    public const string mediationNetwork_admob = "googleadmob";

    public static void OnRevenueMaxPaidEvent(AdInfo info)
    {
        Log.Error("OnRevenue Max Paid Event ");
        string country = MediationNetwork.Instance?.CountryCode ?? "";
        var data = new ImpressionData
        {
            AdFormat = info.AdFormat,
            AdUnitIdentifier = info.AdUnitIdentifier,
            NetworkName = info.NetworkName,
            Placement = info.Placement,
            Revenue = info.Revenue,
            CountryCode = country,
        };
        SendEvent(data);
        AttributionService.LogAdRevenue(info.NetworkName, mediationNetwork, info.Revenue, "USD", new Dictionary<string, string>
        {
            ["country"] = country,
            ["ad_unit"] = info.AdUnitIdentifier,
            ["ad_type"] = info.AdFormat,
            ["placement"] = info.Placement,
        });
    }

    /// <summary>
    /// A direct-network value, in millionths of its currency. The value itself names no country and no
    /// kind of advert; the handler that heard it knows the kind ("INTER", "REWARDED", "BANNER", "MREC",
    /// "APPOPEN"), and the network knows the player's country, so the records carry those.
    /// </summary>
    public static void OnRevenueAdmobPaidEvent(AdValue value, string adFormat)
    {
        Log.Error("OnRevenue Admob Paid Event ");
        double revenue = value.Value / 1000000.0;
        string country = DirectNetwork.Instance?.Settings.CountryCode ?? "";
        AttributionService.LogAdRevenue("admob", mediationNetwork_admob, revenue, "USD", new Dictionary<string, string> { ["country"] = country });
        SendEvent(new ImpressionData { Revenue = revenue, AdFormat = adFormat ?? "" });
    }

    public static void SendEvent(ImpressionData d) => SendEventRealtime(d);

    public static void SendEventRealtime(ImpressionData d) =>
        AnalyticsService.LogEvent("ad_impression_Qorv",
            ("ad_platform", "applovin"),
            ("ad_source", d.NetworkName ?? ""),
            ("ad_unit_name", d.AdUnitIdentifier ?? ""),
            ("currency", "USD"),
            ("value", d.Revenue),
            ("placement", d.Placement ?? ""),
            ("country_code", d.CountryCode ?? ""),
            ("ad_format", d.AdFormat ?? ""));
}
