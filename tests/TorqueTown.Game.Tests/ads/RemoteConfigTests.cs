/*
 * Starts the game against a local HTTP server and a kept data folder, and reads back which manager
 * fields and identifiers changed. A value takes two starts to arrive: the first must reach
 * RunUntilActivated so that it is stored in the folder, and the second applies it by
 * RunUntilApplied. SecondStart wraps that sequence, while the failure tests walk through it
 * themselves so they can change the server, the address or the stored copy between starts.
 * Counting server.Requests shows whether a start went to the network at all.
 */
using System.Reflection;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Game.Tests.Net;
using TorqueTown.Platform.RemoteConfig;
using Xunit;

namespace TorqueTown.Game.Tests.Ads;

/// <summary>
/// The remote switches against a real server on 127.0.0.1: what a start of the game applies, what
/// it keeps for the next one, and how it stands up to a source that misbehaves.
/// </summary>
public class RemoteConfigTests
{
    /// <summary>
    /// Marks a table row that expects the shipped identifier. The real value is read at run time,
    /// so the table does not depend on the contents of the settings file.
    /// </summary>
    private const string Builtin = "(built-in)";

    /// <summary>Starts the game twice on one data folder: the first start fetches and activates, the second applies.</summary>
    private static void SecondStart(string document, Action<RemoteRig> check, string language = "English")
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.Ok(document));
        using var folder = new KeptFolder();
        // The first rig is disposed before the second is created, so whatever the second one
        // applies can only have come through the folder.
        using (var first = new RemoteRig(server.Url("/config"), folder.Path, language)) first.RunUntilActivated();
        using var second = new RemoteRig(server.Url("/config"), folder.Path, language);
        second.RunUntilApplied();
        check(second);
    }

    /// <summary>
    /// Reads a field by name as text. "AdsIDS." is seven characters long, so "AdsIDS.MaxSdkKey"
    /// becomes a lookup of the static field MaxSdkKey, and a name without the prefix is read from
    /// the current manager. Booleans come back as "True" or "False", which is how the table spells
    /// them. A misspelt name throws.
    /// </summary>
    private static string Field(string name)
    {
        if (name.StartsWith("AdsIDS.", StringComparison.Ordinal))
            return (string)typeof(AdsIDS).GetField(name[7..], BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        return typeof(MaxAdManager).GetField(name)!.GetValue(MaxAdManager.Instance)!.ToString()!;
    }

    /// <summary>
    /// The second column is raw JSON, so "\"30.5\"" is a string and 45.0 a number. The rows show
    /// that 45.0 is stored as "45" and "1e2" as "100", while the health text "100.50" keeps its
    /// zero. An empty string leaves the field alone without a log line, whereas a wrong type or
    /// form leaves it alone with one.
    /// </summary>
    [Theory]
    [InlineData("CallPopUP", "\"30.5\"", "CallPopUP", "30.5", false)]
    [InlineData("CallPopUP", "45.0", "CallPopUP", "45", false)]
    [InlineData("CallPopUP", "\"1e2\"", "CallPopUP", "100", false)]
    [InlineData("CallPopUP", "\"abc\"", "CallPopUP", "45", true)]
    [InlineData("CallPopUP", "\"NaN\"", "CallPopUP", "45", true)]
    [InlineData("_playerHealthString", "\"100.50\"", "_playerHealthString", "100.50", false)]
    [InlineData("width", "\"\"", "width", "320", false)]
    [InlineData("customInterMaxAD", "\"\"", "AdsIDS.MaxInterstitialAdID", Builtin, false)]
    [InlineData("customInterMaxAD", "\"0123456789abcdef\"", "AdsIDS.MaxInterstitialAdID", "0123456789abcdef", false)]
    [InlineData("customInterMaxAD", "\"NOT-AN-ID\"", "AdsIDS.MaxInterstitialAdID", Builtin, true)]
    [InlineData("customAdmobInter", "\"ca-app-pub-1234567890123456/1234567890\"", "AdsIDS.admobInterAdID", "ca-app-pub-1234567890123456/1234567890", false)]
    [InlineData("customAdmobInter", "12345", "AdsIDS.admobInterAdID", Builtin, true)]
    [InlineData("MaxSdkKey", "\"too-short\"", "AdsIDS.MaxSdkKey", Builtin, true)]
    [InlineData("disableallads10", "true", "disableallads10", "True", false)]
    [InlineData("disableallads10", "\"maybe\"", "disableallads10", "False", true)]
    [InlineData("maxTopBannerPriorty", "{\"on\":true}", "maxTopBannerPriorty", "True", true)]
    [InlineData("maxTopBannerPriorty", "\"false\"", "maxTopBannerPriorty", "False", false)]
    public void ARemoteValue_IsAppliedAtTheNextStart_AndOneOfTheWrongTypeOrFormKeepsTheFieldWithOneLine(
        string key, string json, string field, string expected, bool refused)
    {
        string builtin;
        // The shipped identifier is read in a host of its own before the two starts, because those
        // may overwrite the static AdsIDS fields.
        using (new EngineHost())
        {
            AdsIDS.Load();
            builtin = field.StartsWith("AdsIDS.", StringComparison.Ordinal) ? Field(field) : "";
        }
        // The doubled braces are literal ones, so the server sends a document such as
        // {"CallPopUP": 45.0}.
        SecondStart($"{{\"{key}\": {json}}}", r =>
        {
            Assert.Equal(expected == Builtin ? builtin : expected, Field(field));
            var lines = r.Host.Engine.Logger.Recent.Where(e => e.Text.StartsWith($"Remote value of \"{key}\"", StringComparison.Ordinal)).ToList();
            Assert.Equal(refused ? 1 : 0, lines.Count);
            Assert.False(r.LoggedAStackTrace);
            // A refused identifier must not be quoted in the log. The quotation marks are trimmed
            // from the JSON so that the bare value is searched for too.
            if (refused && expected == Builtin) Assert.DoesNotContain(json.Trim('"'), lines[0].Text);
        });
    }

    /// <summary>
    /// The interval is taken as it stands, not rounded: counting down from 30.5 in whole seconds
    /// gives 1.5, 0.5, -0.5, and a test for exactly zero never succeeds.
    /// </summary>
    [Fact]
    public void ARemoteOfferIntervalOf30Point5_IsStoredAsItsText_AndNeverMakesAnOffer()
    {
        SecondStart("{\"CallPopUP\": \"30.5\"}", r =>
        {
            Assert.Equal("30.5", r.Ads.CallPopUP);
            var e = r.Host.Engine;
            TorqueTown.Scenes.BuildList.Register(e);
            SceneManager.LoadScene(TorqueTown.Scenes.GameplayScene.Name);
            // The popup and the UI manager exist once the scene has come up, so their Instance
            // fields are read after these frames.
            r.Host.Step(2);
            var popup = TorqueTown.World.InGamePopup.Instance!;
            Assert.Equal(30.5f, popup.intervalOfPopup);
            var ui = TorqueTown.World.UIManager.instance!;
            bool offered = false;
            // 6000 frames are 100 seconds at 60 a second, more than three intervals of 30.5 s, and
            // the loop stops early should an offer appear.
            for (int i = 0; i < 100 * 60 && !offered; i++)
            {
                r.Host.Step(1);
                offered = ui.popUpPanel!.ActiveSelf;
            }
            Assert.False(offered, "the count passes 0 at half a second and never lands on it");
        });
    }

    [Fact]
    public void TheFirstStart_FindsNothingActive_TurnsEveryBooleanFalse_AndTheNextStartAppliesTheOperatorsFile()
    {
        var file = File.ReadAllText(Path.Combine(GameInfo.Identity.FindContentFolder(), "settings", "remote-config.json"));
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.Ok(file));
        using var folder = new KeptFolder();
        // Collects the switches by reflection: public boolean fields of the manager whose name is
        // also a remote key. A new switch is covered as soon as it has both.
        var booleans = typeof(MaxAdManager).GetFields().Where(f => f.FieldType == typeof(bool) && RemoteConfig_Script.Keys.Contains(f.Name)).ToList();
        // Assert.All passes on an empty list, so this lower bound keeps the check below from
        // passing with nothing to check.
        Assert.True(booleans.Count >= 38, $"{booleans.Count} remote booleans");
        using (var first = new RemoteRig(server.Url("/config"), folder.Path))
        {
            first.RunUntilActivated();
            var ads = first.Ads;
            // With nothing activated yet, a missing boolean reads as false and is written over the
            // field, even where the built-in default is true, as it is for maxTopBannerPriorty.
            Assert.All(booleans, f => Assert.False((bool)f.GetValue(ads)!, f.Name));
            Assert.False(ads.maxTopBannerPriorty);
            Assert.False(ads.disableAppOpenForground);
            Assert.Equal("", ads.OneTimeGpAd);
            // The texts with a built-in value keep it, unlike the booleans and OneTimeGpAd, which
            // is emptied.
            Assert.Equal(("45", "320", "50", "100"), (ads.CallPopUP, ads.width, ads.height, ads._playerHealthString));
            Assert.True(first.Host.Engine.Logger.Contains("Remote data loaded and ready (last fetch time ", LogLevel.Error));
            Assert.Equal(3, first.Host.Engine.Logger.Recent.Count(e => e.Text.StartsWith("RemoteConfig configured and ready!", StringComparison.Ordinal)));
        }
        using var second = new RemoteRig(server.Url("/config"), folder.Path);
        second.RunUntilApplied();
        var a = second.Ads;
        Assert.True(a.maxTopBannerPriorty && a.disableAppOpenForground && a.firstad && a.mainMenuAdmobPriorty);
        Assert.False(a.disableallads10 || a.isTestMode);
        // Parsed with the invariant culture, so a machine that uses a decimal comma reads the same
        // number.
        Assert.True(float.Parse(a.CallPopUP, System.Globalization.CultureInfo.InvariantCulture) > 45f, "a desktop player gets offers less often than the built-in 45 s");
        Assert.Equal("1", a.OneTimeGpAd);
        Assert.Equal(2, server.Requests.Count(q => q.Path == "/config")); // one fetch per start; the activation reuses it
    }

    [Theory]
    [InlineData("Russian", false, true)]
    [InlineData("Chinese (Simplified)", false, true)]
    [InlineData("German", false, false)]
    [InlineData("Russian", true, false)]
    public void OnARussianOrChineseSystem_TheMediationNetworkComesFirstForEveryKind_UnlessTheOverrideIsSwitchedOff(string language, bool overrideOff, bool forced)
    {
        // Each of the six priorities is sent with the opposite of its forced value, so a switch
        // the override forgot would show up in the tuple below.
        var doc = "{\"admobRewardedPriorty\": true, \"mainMenuAdmobPriorty\": true, \"maxTopBannerPriorty\": false, \"maxAppOpenPriorty\": false, " +
                  $"\"gamePlayMaxPriorty\": false, \"GPmaxTopBannerPriorty\": false, \"isrussianlangdisabled\": {(overrideOff ? "true" : "false")}}}";
        SecondStart(doc, r =>
        {
            var a = r.Ads;
            var six = (a.admobRewardedPriorty, a.mainMenuAdmobPriorty, a.maxTopBannerPriorty, a.maxAppOpenPriorty, a.gamePlayMaxPriorty, a.GPmaxTopBannerPriorty);
            Assert.Equal(forced ? (false, false, true, true, true, true) : (true, true, false, false, false, false), six);
        }, language);
    }

    /// <summary>
    /// The first four are things the server does. FtpAddress and MissingFile lie in the address
    /// itself and send no request to the server.
    /// </summary>
    public enum Bad { Hangs, Answers500, InvalidJson, TenMegabytes, FtpAddress, MissingFile }

    [Theory]
    [InlineData(Bad.Hangs, false)]
    [InlineData(Bad.Hangs, true)]
    [InlineData(Bad.Answers500, false)]
    [InlineData(Bad.Answers500, true)]
    [InlineData(Bad.InvalidJson, false)]
    [InlineData(Bad.InvalidJson, true)]
    [InlineData(Bad.TenMegabytes, false)]
    [InlineData(Bad.TenMegabytes, true)]
    [InlineData(Bad.FtpAddress, false)]
    [InlineData(Bad.MissingFile, true)]
    public void ASourceThatMisbehaves_LeavesTheDefaultsOrTheKeptValues_AndTheGameRuns(Bad bad, bool keptFromAnEarlierStart)
    {
        // The server's handler captures this variable and reads it at each request, so one server
        // can behave for the earlier start and misbehave for the next.
        bool good = true;
        // The last arm sends 10 × 1024 × 1024 = 10,485,760 bytes. It also catches the two address
        // cases, which do not get as far as asking the server.
        using var server = new LocalHttpServer(_ => good ? LocalHttpServer.Answer.Ok("{\"CallPopUP\": \"150\", \"maxTopBannerPriorty\": false}") : bad switch
        {
            Bad.Hangs => LocalHttpServer.Answer.NeverAnswers,
            Bad.Answers500 => new LocalHttpServer.Answer(500, "{\"error\": \"down\"}"),
            Bad.InvalidJson => LocalHttpServer.Answer.Ok("{\"CallPopUP\": \"150\", "),
            _ => new LocalHttpServer.Answer(200, HugeBytes: 10L * 1024 * 1024),
        });
        using var folder = new KeptFolder();
        if (keptFromAnEarlierStart)
        {
            // This start must have activated its values before good turns false, otherwise nothing
            // would be kept to fall back on.
            using (var r = new RemoteRig(server.Url("/config"), folder.Path)) r.RunUntilActivated();
        }
        good = false;
        string address = bad switch
        {
            Bad.FtpAddress => $"ftp://127.0.0.1:{server.Port}/config",
            Bad.MissingFile => new Uri(Path.Combine(folder.Path, "no-such-config.json")).AbsoluteUri,
            _ => server.Url("/config"),
        };
        // The one-second time-out keeps the hanging case short.
        using var rig = new RemoteRig(address, folder.Path, tune: s => s.TimeoutSeconds = 1f);
        var wall = System.Diagnostics.Stopwatch.StartNew();
        rig.RunUntilApplied();
        // A source that never answers is given up after its time-out; the frames ran on meanwhile.
        if (bad == Bad.Hangs) Assert.True(wall.Elapsed.TotalSeconds >= 0.9 && rig.Host.Engine.Time.FrameCount > 100, $"{rig.Host.Engine.Time.FrameCount} frames in {wall.Elapsed.TotalSeconds:0.0} s");
        var a = rig.Ads;
        // The kept values differ from the defaults in both fields, "150" against "45" and false
        // against true, so the two outcomes cannot be confused. No switch may turn false merely
        // because the fetch failed.
        if (keptFromAnEarlierStart) Assert.Equal(("150", false), (a.CallPopUP, a.maxTopBannerPriorty));
        else Assert.Equal(("45", true, true), (a.CallPopUP, a.maxTopBannerPriorty, a.disableAppOpenForground));
        var log = rig.Host.Engine.Logger;
        if (bad == Bad.FtpAddress)
        {
            // An address of the wrong kind is rejected before any fetch, with a single line that
            // leaves the address out.
            Assert.Single(log.Recent, e => e.Text.StartsWith("Could not resolve all remote-configuration dependencies: UnavailableInvalid", StringComparison.Ordinal));
            Assert.DoesNotContain("ftp://", log.Recent.Single(e => e.Text.StartsWith("Could not resolve", StringComparison.Ordinal)).Text);
            Assert.Empty(server.Requests.Where(q => q.Path == "/config").Skip(keptFromAnEarlierStart ? 1 : 0));
        }
        else
        {
            Assert.True(log.Contains("Fetch encountered an error.", LogLevel.Error));
            Assert.True(log.Contains("Fetch failed for unknown reason", LogLevel.Error));
        }
        Assert.False(rig.LoggedAStackTrace);
        // The game goes on as ever.
        rig.Host.RunFor(1f);
        // The failed start neither activates anything new nor discards what an earlier start had
        // activated.
        Assert.Equal(keptFromAnEarlierStart, rig.Service.HasActivatedValues);
    }

    /// <summary>
    /// The second column is the expected Url: null means refused, and "file:" means that it is
    /// built from the settings folder. The third is part of the expected explanation, or null when
    /// the address is accepted.
    /// </summary>
    [Theory]
    [InlineData("remote-config.json", "file:", null)]
    [InlineData("operator/desktop.json", "file:", null)]
    [InlineData("https://config.example/torque.json?token=s3cret", "https://config.example/torque.json?token=s3cret", null)]
    [InlineData("http://127.0.0.1:8080/config", "http://127.0.0.1:8080/config", null)]
    [InlineData("file:///srv/torque/config.json", "file:///srv/torque/config.json", null)]
    [InlineData("ftp://config.example/torque.json", null, "is not an http(s) address")]
    [InlineData("javascript:alert(1)", null, "is not an http(s) address")]
    [InlineData("mailto:ops@config.example", null, "is not an http(s) address")]
    [InlineData("../ads-ids.json", null, "outside content/settings")]
    [InlineData("operator/../../secrets.json", null, "outside content/settings")]
    [InlineData("remote-config.json\n", null, "is not an http(s) address")]
    [InlineData("", null, "is empty, so remote configuration is off")]
    public void TheSourcesAddress_IsAnHttpOrFileAddressOrANameInTheSettingsFolder_AndARefusalNeverRepeatsIt(string address, string? url, string? problem)
    {
        var settings = new RemoteConfigSettings { Address = address };
        // The folder passed in is what relative names are resolved against:
        // "operator/desktop.json" becomes a file address under /opt/torque/content/settings,
        // whereas "../ads-ids.json" climbs out of it and is refused.
        settings.Validate("/opt/torque/content");
        if (url is null) Assert.Null(settings.Url);
        else if (url == "file:") Assert.Equal(new Uri(Path.Combine("/opt/torque/content/settings", address)).AbsoluteUri, settings.Url);
        else Assert.Equal(url, settings.Url);
        if (problem is null)
        {
            Assert.Null(settings.Problem);
            return;
        }
        Assert.Contains(problem, settings.Problem);
        Assert.StartsWith(RemoteConfigSettings.File + ": Address ", settings.Problem);
        // Any text contains the empty string, so the empty address has to be left out. Trimming
        // matters for the name ending in a line feed: searching with the line feed included could
        // miss the name being repeated.
        if (address.Length > 0) Assert.DoesNotContain(address.Trim(), settings.Problem!);
    }

    /// <summary>
    /// What matters is that a failed fetch differs from a fetch that activated nothing. The latter
    /// turns disableAppOpenForground false, and a return to the game could then show an advert.
    /// </summary>
    [Fact]
    public void AFailedFetch_KeepsTheDefaults_SoReturningToTheGameShowsNoAppOpenAdvert()
    {
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Answer(500));
        using var folder = new KeptFolder();
        using var rig = new RemoteRig(server.Url("/config"), folder.Path, withDirect: true);
        var e = rig.Host.Engine;
        e.Scenes.Register("Start", _ => null);
        e.Scenes.Register("Menu", _ => null);
        // Menu is the second scene, because in the first one a return to the game shows no
        // app-open advert anyway and the test would prove nothing.
        SceneManager.LoadScene("Menu");
        rig.RunUntilApplied();
        rig.Rig.RunUntilLoaded();
        Assert.True(rig.Ads.disableAppOpenForground);
        // An advert is ready, so the empty screen at the end comes from the switch and not from a
        // lack of adverts.
        Assert.True(AppOpenAdManager.Instance.IsAdAvailable);
        rig.Host.Focused = false;
        rig.Host.Focused = true;
        rig.Host.RunFor(2f);
        Assert.Null(rig.Rig.Showing);
    }

    [Fact]
    public void ACachedCopyCutShort_IsSetAsideWithOneLine_AndTheDefaultsStay()
    {
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.Ok("{\"CallPopUP\": \"150\"}"));
        using var folder = new KeptFolder();
        using (var r = new RemoteRig(server.Url("/config"), folder.Path)) r.RunUntilActivated();
        var cache = Path.Combine(folder.Path, RemoteConfigCache.FileName);
        var text = File.ReadAllText(cache);
        // Keeps the first half of the stored text, as an interrupted write might leave it.
        File.WriteAllText(cache, text[..(text.Length / 2)]);

        // The ftp address is refused before any fetch, so no new values can hide the result of
        // reading the damaged copy.
        using var rig = new RemoteRig($"ftp://127.0.0.1:{server.Port}/", folder.Path);
        rig.RunUntilApplied();
        Assert.Equal("45", rig.Ads.CallPopUP);
        var lines = rig.Host.Engine.Logger.Recent.Where(e => e.Text.Contains("cannot be read", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
        Assert.Contains("cut short", lines[0].Text);
        // The damaged file is kept under a new name instead of being deleted, so it can still be
        // examined.
        Assert.True(File.Exists(cache + ".unreadable"));
        Assert.False(rig.LoggedAStackTrace);
    }

    [Fact]
    public void FetchesBeyondTheWindowsAllowance_AndAServerThatAsksForFewer_AreThrottled_AndTheKeptValuesServe()
    {
        int status = 200;
        using var server = new LocalHttpServer(_ => new LocalHttpServer.Answer(status, "{\"CallPopUP\": \"150\"}"));
        using var folder = new KeptFolder();
        // Two fetches are allowed per window. The first two starts use them up, and the third is
        // turned away before it reaches the server, which is why the count below stays at two.
        void Limit(RemoteConfigSettings s) => s.FetchesPerWindow = 2;
        using (var r = new RemoteRig(server.Url("/config"), folder.Path, tune: Limit)) r.RunUntilActivated();
        using (var r = new RemoteRig(server.Url("/config"), folder.Path, tune: Limit)) r.RunUntilApplied();
        using (var third = new RemoteRig(server.Url("/config"), folder.Path, tune: Limit))
        {
            third.RunUntilApplied();
            Assert.True(third.Host.Engine.Logger.Contains("Fetch throttled until ", LogLevel.Error));
            Assert.Equal(LastFetchStatus.Failure, third.Service.Info.LastFetchStatus);
            Assert.Equal(FetchFailureReason.Throttled, third.Service.Info.LastFetchFailureReason);
            // Being throttled counts as a failed fetch, yet the values activated earlier are still
            // applied.
            Assert.Equal("150", third.Ads.CallPopUP);
        }
        Assert.Equal(2, server.Requests.Count);

        // A new folder carries no fetch history, so the throttle seen next comes from the server's
        // 429 answer and not from the used-up allowance.
        using var fresh = new KeptFolder();
        status = 429;
        using (var r = new RemoteRig(server.Url("/config"), fresh.Path))
        {
            r.RunUntilApplied();
            Assert.True(r.Host.Engine.Logger.Contains("Fetch throttled until ", LogLevel.Error));
            Assert.True(r.Service.Info.ThrottledEndTime > DateTime.UtcNow);
        }
        // The server would answer again now, but the end time stored in the folder still holds the
        // next start back.
        status = 200;
        using (var r = new RemoteRig(server.Url("/config"), fresh.Path))
        {
            r.RunUntilApplied();
            Assert.True(r.Host.Engine.Logger.Contains("Fetch throttled until ", LogLevel.Error)); // the throttle outlives the run
        }
        // Two requests from the first folder and one from the start that got the 429 make three.
        // The last start sent none.
        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public void TheRollingLog_KeepsItsLastLinesWithinItsLength_AndScrollsToTheEnd()
    {
        using var host = new EngineHost();
        var script = new GameObject("remote").AddComponent<RemoteConfig_Script>();
        for (int i = 0; i < 2000; i++) script.DebugLog($"line {i:D4} of the remote switches");
        Assert.True(script.logText.Length <= RemoteConfig_Script.kMaxLogSize);
        Assert.EndsWith("line 1999 of the remote switches\n", script.logText);
        Assert.StartsWith("line ", script.logText); // cut at a line feed, never inside a line
        // The scroll position is set to 2^31, far beyond the text, which puts the view at its end.
        Assert.Equal(2147483648f, script.scrollViewVector.Y);
        // A single line longer than the limit has no line feed inside it to cut at, so it is cut
        // to exactly the limit instead of being dropped whole.
        script.DebugLog(new string('x', RemoteConfig_Script.kMaxLogSize + 10));
        Assert.Equal(RemoteConfig_Script.kMaxLogSize, script.logText.Length);
    }
}
