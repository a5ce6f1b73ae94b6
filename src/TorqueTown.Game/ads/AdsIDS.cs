using System.Text.RegularExpressions;
using TorqueTown.Platform;

namespace TorqueTown.Ads;

/// <summary>
/// The built-in advert identifiers and the mediation SDK key. They are operator settings read from
/// content/settings/ads-ids.json at start-up (never literals in code); a non-empty remote value may
/// replace each before the networks use it. The SDK key is never written to the log.
/// </summary>
public static class AdsIDS
{
    public const string File = "settings/ads-ids.json";

    public static string MaxSdkKey = "";
    public static string MaxInterstitialAdID = "";
    public static string MaxRewardedAdID = "";
    public static string MaxBannerAdId = "";
    public static string MaxMRecAdId = "";
    public static string MaxAppOpenAdId = "";
    public static string admobBannerID = "";
    public static string admboBigBannerID = "";
    public static string admobInterAdID = "";
    public static string admobRewardedAdID = "";
    public static string adMobAppOpenID = "";

    private static readonly Regex SdkKey = new("^[A-Za-z0-9_]{86}$");
    private static readonly Regex MaxUnit = new("^[0-9a-f]{16}$");
    private static readonly Regex AdmobUnit = new(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$");

    public sealed class Settings
    {
        public string MaxSdkKey { get; set; } = "";
        public string MaxInterstitialAdID { get; set; } = "";
        public string MaxRewardedAdID { get; set; } = "";
        public string MaxBannerAdId { get; set; } = "";
        public string MaxMRecAdId { get; set; } = "";
        public string MaxAppOpenAdId { get; set; } = "";
        public string admobBannerID { get; set; } = "";
        public string admboBigBannerID { get; set; } = "";
        public string admobInterAdID { get; set; } = "";
        public string admobRewardedAdID { get; set; } = "";
        public string adMobAppOpenID { get; set; } = "";
    }

    /// <summary>Reads and checks the settings file; a missing file or a value of the wrong form stops start-up naming the entry.</summary>
    public static void Load()
    {
        var s = ContentFiles.Load<Settings>(File);
        Check(nameof(s.MaxSdkKey), s.MaxSdkKey, SdkKey, "86 letters, digits or underscores", showValue: false);
        Check(nameof(s.MaxInterstitialAdID), s.MaxInterstitialAdID, MaxUnit, "16 lowercase hexadecimal digits");
        Check(nameof(s.MaxRewardedAdID), s.MaxRewardedAdID, MaxUnit, "16 lowercase hexadecimal digits");
        Check(nameof(s.MaxBannerAdId), s.MaxBannerAdId, MaxUnit, "16 lowercase hexadecimal digits");
        Check(nameof(s.MaxMRecAdId), s.MaxMRecAdId, MaxUnit, "16 lowercase hexadecimal digits");
        Check(nameof(s.MaxAppOpenAdId), s.MaxAppOpenAdId, MaxUnit, "16 lowercase hexadecimal digits");
        foreach (var (name, value) in new[]
                 {
                     (nameof(s.admobBannerID), s.admobBannerID), (nameof(s.admboBigBannerID), s.admboBigBannerID),
                     (nameof(s.admobInterAdID), s.admobInterAdID), (nameof(s.admobRewardedAdID), s.admobRewardedAdID),
                     (nameof(s.adMobAppOpenID), s.adMobAppOpenID),
                 })
            Check(name, value, AdmobUnit, "\"ca-app-pub-\", 16 digits, \"/\", 10 digits");
        var publishers = new[] { s.admobBannerID, s.admboBigBannerID, s.admobInterAdID, s.admobRewardedAdID, s.adMobAppOpenID }
            .Select(v => v.Substring(11, 16)).Distinct().Count();
        if (publishers != 1) throw new ContentException(File, "admob*", "the direct-network units must share one publisher number");

        MaxSdkKey = s.MaxSdkKey;
        MaxInterstitialAdID = s.MaxInterstitialAdID;
        MaxRewardedAdID = s.MaxRewardedAdID;
        MaxBannerAdId = s.MaxBannerAdId;
        MaxMRecAdId = s.MaxMRecAdId;
        MaxAppOpenAdId = s.MaxAppOpenAdId;
        admobBannerID = s.admobBannerID;
        admboBigBannerID = s.admboBigBannerID;
        admobInterAdID = s.admobInterAdID;
        admobRewardedAdID = s.admobRewardedAdID;
        adMobAppOpenID = s.adMobAppOpenID;
    }

    private static void Check(string entry, string value, Regex form, string expected, bool showValue = true)
    {
        if (form.IsMatch(value ?? "")) return;
        throw new ContentException(File, entry, showValue ? $"\"{value}\" is not of the form {expected}" : $"is not of the form {expected}");
    }
}
