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

    /// <summary>The forms of the key and of the two networks' units, with their words for a refusal.</summary>
    public static readonly Regex SdkKey = new("^[A-Za-z0-9_]{86}$", RegexOptions.CultureInvariant);
    public static readonly Regex MaxUnit = new("^[0-9a-f]{16}$", RegexOptions.CultureInvariant);
    public static readonly Regex AdmobUnit = new(@"^ca-app-pub-[0-9]{16}/[0-9]{10}$", RegexOptions.CultureInvariant);
    public const string SdkKeyForm = "86 letters, digits or underscores";
    public const string MaxUnitForm = "16 lowercase hexadecimal digits";
    public const string AdmobUnitForm = "\"ca-app-pub-\", 16 digits, \"/\", 10 digits";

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

    /// <summary>
    /// Reads and checks the settings file; a missing file or a value of the wrong form stops start-up
    /// naming the entry and the form it needs. The value itself is never repeated: the key is a
    /// secret, and a mistyped identifier can be any length.
    /// </summary>
    public static void Load()
    {
        var s = ContentFiles.Load<Settings>(File);
        var c = new ContentCheck(File);
        const string max = MaxUnitForm, admob = AdmobUnitForm;
        c.Form(nameof(s.MaxSdkKey), s.MaxSdkKey, SdkKey, SdkKeyForm);
        c.Form(nameof(s.MaxInterstitialAdID), s.MaxInterstitialAdID, MaxUnit, max);
        c.Form(nameof(s.MaxRewardedAdID), s.MaxRewardedAdID, MaxUnit, max);
        c.Form(nameof(s.MaxBannerAdId), s.MaxBannerAdId, MaxUnit, max);
        c.Form(nameof(s.MaxMRecAdId), s.MaxMRecAdId, MaxUnit, max);
        c.Form(nameof(s.MaxAppOpenAdId), s.MaxAppOpenAdId, MaxUnit, max);
        c.Form(nameof(s.admobBannerID), s.admobBannerID, AdmobUnit, admob);
        c.Form(nameof(s.admboBigBannerID), s.admboBigBannerID, AdmobUnit, admob);
        c.Form(nameof(s.admobInterAdID), s.admobInterAdID, AdmobUnit, admob);
        c.Form(nameof(s.admobRewardedAdID), s.admobRewardedAdID, AdmobUnit, admob);
        c.Form(nameof(s.adMobAppOpenID), s.adMobAppOpenID, AdmobUnit, admob);
        var publishers = new[] { s.admobBannerID, s.admboBigBannerID, s.admobInterAdID, s.admobRewardedAdID, s.adMobAppOpenID }
            .Select(v => v.Substring(11, 16)).Distinct().Count();
        c.Require(publishers == 1, "admob*", "the direct-network units must share one publisher number");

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
}
