using System.Globalization;
using System.Text.RegularExpressions;
using TorqueTown.Engine;

namespace TorqueTown.Ads;

// Applying the values the service has active, in one pass and in the order the keys are read. A
// value of the wrong type or form keeps the field's current value and says so in one log line,
// which names the key and never the value (identifiers and the SDK key are never logged).
public sealed partial class RemoteConfig_Script
{
    private readonly record struct IdentifierKey(string Key, string Label, Regex Form, string Expected,
        Action<MaxAdManager, string> Field, Action<string> Setting);

    private static readonly IdentifierKey[] IdentifierKeys =
    [
        new("customBannerMaxAD", "MaxBannerAdID1", AdsIDS.MaxUnit, AdsIDS.MaxUnitForm, (a, v) => a.customBannerMaxAD = v, v => AdsIDS.MaxBannerAdId = v),
        new("customAppOpenMaxAD", "MaxAppOpenAdID1", AdsIDS.MaxUnit, AdsIDS.MaxUnitForm, (a, v) => a.customAppOpenMaxAD = v, v => AdsIDS.MaxAppOpenAdId = v),
        new("MaxSdkKey", "MaxSdkKeyID1", AdsIDS.SdkKey, AdsIDS.SdkKeyForm, (a, v) => a.MaxSdkKey = v, v => AdsIDS.MaxSdkKey = v),
        new("customInterMaxAD", "MaxInterstitialAdID1", AdsIDS.MaxUnit, AdsIDS.MaxUnitForm, (a, v) => a.customInterMaxAD = v, v => AdsIDS.MaxInterstitialAdID = v),
        new("customMrecMaxAD", "MaxMRecAdId1", AdsIDS.MaxUnit, AdsIDS.MaxUnitForm, (a, v) => a.customMrecMaxAD = v, v => AdsIDS.MaxMRecAdId = v),
        new("customRewardedMaxAD", "MaxRewardedAdID1", AdsIDS.MaxUnit, AdsIDS.MaxUnitForm, (a, v) => a.customRewardedMaxAD = v, v => AdsIDS.MaxRewardedAdID = v),
        new("customAdmobAppOpen", "adMobAppOpenID", AdsIDS.AdmobUnit, AdsIDS.AdmobUnitForm, (a, v) => a.customAdmobAppOpen = v, v => AdsIDS.adMobAppOpenID = v),
        new("customAdmobBanner", "admobBannerID", AdsIDS.AdmobUnit, AdsIDS.AdmobUnitForm, (a, v) => a.customAdmobBanner = v, v => AdsIDS.admobBannerID = v),
        new("customAdmobInter", "admobInterAdID", AdsIDS.AdmobUnit, AdsIDS.AdmobUnitForm, (a, v) => a.customAdmobInter = v, v => AdsIDS.admobInterAdID = v),
        new("customAdmobRewarded", "admobRewardedAdID", AdsIDS.AdmobUnit, AdsIDS.AdmobUnitForm, (a, v) => a.customAdmobRewarded = v, v => AdsIDS.admobRewardedAdID = v),
        new("customAdmobBigBanner", "admboBigBannerID", AdsIDS.AdmobUnit, AdsIDS.AdmobUnitForm, (a, v) => a.customAdmobBigBanner = v, v => AdsIDS.admboBigBannerID = v),
    ];

    private readonly record struct SwitchKey(string Key, Func<MaxAdManager, bool> Get, Action<MaxAdManager, bool> Set);

    /// <summary>The boolean switches, in the order they are read ("OneTimeGpAd", a text, is read in its place among them).</summary>
    private static readonly SwitchKey[] SwitchesBeforeOneTimeAd =
    [
        new("firstad", a => a.firstad, (a, v) => a.firstad = v),
        new("secondad", a => a.secondad, (a, v) => a.secondad = v),
        new("disableallads10", a => a.disableallads10, (a, v) => a.disableallads10 = v),
        new("disableAdmobAds", a => a.disableAdmobAds, (a, v) => a.disableAdmobAds = v),
        new("maxBigBannerPriorty", a => a.maxBigBannerPriorty, (a, v) => a.maxBigBannerPriorty = v),
        new("maxAppOpenPriorty", a => a.maxAppOpenPriorty, (a, v) => a.maxAppOpenPriorty = v),
        new("maxTopBannerPriorty", a => a.maxTopBannerPriorty, (a, v) => a.maxTopBannerPriorty = v),
        new("disableAppOpenForground", a => a.disableAppOpenForground, (a, v) => a.disableAppOpenForground = v),
        new("admobRewardedPriorty", a => a.admobRewardedPriorty, (a, v) => a.admobRewardedPriorty = v),
        new("mainMenuAdmobPriorty", a => a.mainMenuAdmobPriorty, (a, v) => a.mainMenuAdmobPriorty = v),
        new("gamePlayMaxPriorty", a => a.gamePlayMaxPriorty, (a, v) => a.gamePlayMaxPriorty = v),
        new("GPmaxTopBannerPriorty", a => a.GPmaxTopBannerPriorty, (a, v) => a.GPmaxTopBannerPriorty = v),
        new("isrussianlangdisabled", a => a.isrussianlangdisabled, (a, v) => a.isrussianlangdisabled = v),
        new("enableMaxpanelTopBanner", a => a.enableMaxpanelTopBanner, (a, v) => a.enableMaxpanelTopBanner = v),
        new("enableStarterBanner", a => a.enableStarterBanner, (a, v) => a.enableStarterBanner = v),
        new("_modeSelectionString", a => a._modeSelectionString, (a, v) => a._modeSelectionString = v),
        new("_skipCutSceneAdString", a => a._skipCutSceneAdString, (a, v) => a._skipCutSceneAdString = v),
        new("_ShowGPShopString", a => a._ShowGPShopString, (a, v) => a._ShowGPShopString = v),
        new("_gpPauseAdString", a => a._gpPauseAdString, (a, v) => a._gpPauseAdString = v),
        new("_exitDialogAdString", a => a._exitDialogAdString, (a, v) => a._exitDialogAdString = v),
        new("_ShowShowRadioString", a => a._ShowShowRadioString, (a, v) => a._ShowShowRadioString = v),
        new("_ShowCutSceneString", a => a._ShowCutSceneString, (a, v) => a._ShowCutSceneString = v),
        new("_showMiniGameString", a => a._showMiniGameString, (a, v) => a._showMiniGameString = v),
        new("splashtogameplay", a => a.splashtogameplay, (a, v) => a.splashtogameplay = v),
        new("isTestMode", a => a.isTestMode, (a, v) => a.isTestMode = v),
        new("ShowRewadedForMission", a => a.ShowRewadedForMission, (a, v) => a.ShowRewadedForMission = v),
        new("ShowAdOnDecline", a => a.ShowAdOnDecline, (a, v) => a.ShowAdOnDecline = v),
        new("ToggleAdOnGarageDisable", a => a.ToggleAdOnGarageDisable, (a, v) => a.ToggleAdOnGarageDisable = v),
        new("showPausedAd", a => a.showPausedAd, (a, v) => a.showPausedAd = v),
        new("showModeSelection", a => a.showModeSelection, (a, v) => a.showModeSelection = v),
        new("showCheatSystem", a => a.showCheatSystem, (a, v) => a.showCheatSystem = v),
        new("EnableAdaptiveBanner", a => a.EnableAdaptiveBanner, (a, v) => a.EnableAdaptiveBanner = v),
        new("enabletopbanner", a => a.enabletopbanner, (a, v) => a.enabletopbanner = v),
        new("custombanner", a => a.custombanner, (a, v) => a.custombanner = v),
    ];

    private static readonly SwitchKey[] SwitchesAfterOneTimeAd =
    [
        new("DirectGP_AfterCharacterSel", a => a.DirectGP_AfterCharacterSel, (a, v) => a.DirectGP_AfterCharacterSel = v),
        new("_InterstialMainMenu", a => a._InterstialMainMenu, (a, v) => a._InterstialMainMenu = v),
        new("_Interstial1MainMenu", a => a._Interstial1MainMenu, (a, v) => a._Interstial1MainMenu = v),
        new("_settingAdString", a => a._settingAdString, (a, v) => a._settingAdString = v),
    ];

    /// <summary>Every key the service's template holds, in reading order (the operator's file and tests list them).</summary>
    public static IEnumerable<string> Keys =>
        IdentifierKeys.Select(k => k.Key)
            .Concat(SwitchesBeforeOneTimeAd.Select(k => k.Key)).Append("OneTimeGpAd")
            .Concat(SwitchesAfterOneTimeAd.Select(k => k.Key))
            .Concat(["_gamePlayAdTimeString", "CallPopUP", "width", "height", "_playerHealthString", "disableLandscapeCP", "disableNativeCP"]);

    /// <summary>Writes the active values into their fields in one pass.</summary>
    private void ApplyValues()
    {
        var ads = MaxAdManager.Instance;
        foreach (var id in IdentifierKeys) ApplyIdentifier(ads, id);
        if (ads is not null)
        {
            foreach (var s in SwitchesBeforeOneTimeAd) ApplySwitch(ads, s);
            ads.OneTimeGpAd = service.GetValue("OneTimeGpAd").StringValue;
            foreach (var s in SwitchesAfterOneTimeAd) ApplySwitch(ads, s);

            DebugLog("OOOOOOOOOOOOOOOOONe time ads" + ads.OneTimeGpAd);
            DebugLog("EEEEEEEEEEEEEEEEEEEEEEEEEEEEnable maxpanel top bannner" + Text(ads.enableMaxpanelTopBanner));
            DebugLog("CCCCCCCCCCCCCCCCustom Banner" + Text(ads.custombanner));

            ads._gamePlayAdTimeString = Number("_gamePlayAdTimeString", ads._gamePlayAdTimeString, null);
            ads.CallPopUP = Number("CallPopUP", ads.CallPopUP, null);
            ads.width = Number("width", ads.width, "width exception=== ");
            ads.height = Number("height", ads.height, "height exception=== ");
            ads._playerHealthString = Number("_playerHealthString", ads._playerHealthString, "exception===", keepText: true);

            Log.Error("RemoteConfig_Script - width === " + ads.width);
            Log.Error("RemoteConfig_Script - height === " + ads.height);
        }
        disableLandscapeCP = Bool("disableLandscapeCP", disableLandscapeCP);
        disableNativeCP = Bool("disableNativeCP", disableNativeCP);
        if (ads is not null && !ads.isrussianlangdisabled) ApplyLanguageOverride(ads);
    }

    /// <summary>The ad manager's field always takes the value; a non-empty one of the right form also replaces the identifier in use.</summary>
    private void ApplyIdentifier(MaxAdManager? ads, IdentifierKey id)
    {
        string value = service.GetValue(id.Key).StringValue;
        if (ads is not null) id.Field(ads, value);
        if (value.Length == 0) return;
        if (!id.Form.IsMatch(value))
        {
            Log.Error($"Remote value of \"{id.Key}\" is not of the form {id.Expected}; the built-in identifier stays");
            return;
        }
        id.Setting(value);
        // The label only: an identifier or key in the log could be read off a player's machine.
        Log.Error(id.Label + " replaced by the remote value");
    }

    private void ApplySwitch(MaxAdManager ads, SwitchKey s) => s.Set(ads, Bool(s.Key, s.Get(ads)));

    /// <summary>A switch's remote value; one that is not a boolean keeps the current one. An absent key reads as false.</summary>
    private bool Bool(string key, bool current)
    {
        if (service.GetValue(key).TryGetBoolean(out bool v)) return v;
        Log.Error($"Remote value of \"{key}\" is not true or false; it stays {Text(current)}");
        return current;
    }

    /// <summary>
    /// A number held as text, in a guarded step of its own: a value that parses is stored as the
    /// number's own text (45.0 as "45"), or as read when <paramref name="keepText"/>; anything else
    /// leaves the field as it was. The operator's document writes numbers with a point, whatever the
    /// player's language, so they are read that way.
    /// </summary>
    private string Number(string key, string current, string? failureLabel, bool keepText = false)
    {
        try
        {
            var text = service.GetValue(key).StringValue;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d))
                return keepText ? text : d.ToString(CultureInfo.InvariantCulture);
            if (text.Length > 0) Log.Error($"Remote value of \"{key}\" is not a number; it stays {current}");
            return current;
        }
        catch (Exception e) when (failureLabel is not null)
        {
            Log.Error(failureLabel + e.Message);
            return current;
        }
        catch (Exception)
        {
            return current;
        }
    }

    /// <summary>On a Russian or Chinese system the mediation network comes first for every kind of advert.</summary>
    private static void ApplyLanguageOverride(MaxAdManager ads)
    {
        var language = Application.SystemLanguage;
        if (language != "Russian" && !language.StartsWith("Chinese", StringComparison.Ordinal)) return;
        ads.admobRewardedPriorty = false;
        ads.mainMenuAdmobPriorty = false;
        ads.maxTopBannerPriorty = true;
        ads.maxAppOpenPriorty = true;
        ads.gamePlayMaxPriorty = true;
        ads.GPmaxTopBannerPriorty = true;
    }
}
