/*
 * Starts the game twice on one kept data folder and searches all it writes for advert keys and
 * identifiers. The first start fetches the remote values from a local server and keeps them; the
 * second runs on them and puts up five kinds of advert on each of two networks. Collect gathers
 * the log from each host while it is still running, and the console is caught in a writer that
 * spans both starts. The search comes last, after the real console is back.
 */
using System.Text;
using System.Text.Json;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Game.Tests.Content;
using TorqueTown.Game.Tests.Net;
using TorqueTown.Platform.Ads;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Ads;

/// <summary>The SDK key and the advert identifiers, built-in or remote, never reach the log or the console.</summary>
public class SecretsTests
{
    /// <summary>
    /// What the local server answers to any request. The values follow the same forms as the
    /// built-in ones, so a start can take them in their place.
    /// </summary>
    private static readonly Dictionary<string, string> Remote = new()
    {
        ["MaxSdkKey"] = "RemoteSdkKey_" + new string('Q', 60) + "_0123456789ab",
        ["customInterMaxAD"] = "0123456789abcdef",
        ["customRewardedMaxAD"] = "fedcba9876543210",
        ["customBannerMaxAD"] = "00112233445566ff",
        ["customMrecMaxAD"] = "a1b2c3d4e5f60718",
        ["customAppOpenMaxAD"] = "9999aaaabbbbcccc",
        ["customAdmobInter"] = "ca-app-pub-1111222233334444/5555666677",
        ["customAdmobRewarded"] = "ca-app-pub-1111222233334444/5555666688",
        ["customAdmobBanner"] = "ca-app-pub-1111222233334444/5555666699",
        ["customAdmobBigBanner"] = "ca-app-pub-1111222233334444/5555666600",
        ["customAdmobAppOpen"] = "ca-app-pub-1111222233334444/5555666611",
    };

    [Fact]
    public void StartUpAndAnAdvertOfEachKindOnBothNetworks_WriteNoKeyOrIdentifierToTheLogOrTheConsole()
    {
        // 13 + 60 + 13 characters make 86, the length the content check names for the built-in
        // key. The assertion guards the test data against an edit that changes it.
        Assert.Equal(86, Remote["MaxSdkKey"].Length);
        using var server = new LocalHttpServer(_ => LocalHttpServer.Answer.Ok(JsonSerializer.Serialize(Remote)));
        using var content = new ContentCopy();
        // Set takes JSON text, so the address is serialized to gain its quotes.
        content.Set("settings/remote-config-source.json", "Address", JsonSerializer.Serialize(server.Url("/config")));
        foreach (var net in new[] { "Mediation", "Direct" })
            foreach (var kind in new[] { "Interstitial", "Rewarded", "Banner", "MRec", "AppOpen" })
            {
                // Every load succeeds and takes 0.3 seconds, and no display fails, so the fixed
                // waits further down are long enough and the outcome doesn't depend on chance.
                content.Set("settings/ads-simulation.json", $"{net}/{kind}/Fill", "1");
                content.Set("settings/ads-simulation.json", $"{net}/{kind}/LoadSeconds", "0.3");
                content.Set("settings/ads-simulation.json", $"{net}/{kind}/DisplayFailure", "0");
            }
        // The built-in values are read from the copy and searched for along with the remote ones,
        // because the first start begins before any remote value has been kept.
        var builtin = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(content.PathOf("settings/ads-ids.json")))!;
        var secrets = builtin.Values.Concat(Remote.Values).ToList();
        using var folder = new KeptFolder();

        var console = new StringWriter();
        // The console belongs to the whole process, so the real writers are held here and put back
        // in the finally block even when an assertion fails.
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(console);
        Console.SetError(console);
        var logs = new StringBuilder();
        try
        {
            // The first start fetches and activates the remote identifiers; the second uses them.
            using (var host = Start(content.Folder, folder.Path))
            {
                // Finished alone is not enough: the values are activated for the next run only
                // after the switches are applied, and stopping sooner could leave the second start
                // on the built-in identifiers.
                host.RunUntilWallClock(() => RemoteConfig_Script.Instance is { Finished: true, Service.HasActivatedValues: true }, "the remote switches are kept for the next start", TimeSpan.FromSeconds(20));
                Collect(host, logs);
            }
            using (var host = Start(content.Folder, folder.Path))
            {
                host.RunUntilWallClock(() => RemoteConfig_Script.Instance is { Finished: true }, "the remote switches are applied", TimeSpan.FromSeconds(20));
                // Proves the remote identifiers are really in use. Otherwise their absence from
                // the log would say nothing.
                Assert.Equal(Remote["customInterMaxAD"], AdsIDS.MaxInterstitialAdID);
                Assert.Equal(Remote["customAdmobAppOpen"], AdsIDS.adMobAppOpenID);
                var ads = MaxAdManager.Instance!;
                // The rewarded adverts are shown later without a wait for loading, so both
                // networks must hold one first.
                host.RunUntil(() => ads.Network.IsRewardedAdReady(AdsIDS.MaxRewardedAdID) && ads.admobManager!.rewardedAd is not null, "both networks hold their adverts", 30f);
                EveryKindOnBothNetworks(host, ads);
                Collect(host, logs);
            }
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }

        var written = logs.ToString();
        // These two lines show that the log was collected and covers the replacement of the key; a
        // search for secrets in an empty text would pass.
        Assert.Contains("MaxSdkKeyID1 replaced by the remote value", written);
        Assert.Contains("MAX SDK Initialized", written);
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(secret, written);
            Assert.DoesNotContain(secret, console.ToString());
        }
        // The publisher number and the unit numbers on their own do not leak either.
        Assert.DoesNotContain("1111222233334444", written + console);
        Assert.Contains("Fetching data...", console.ToString()); // the console did carry the log
    }

    /// <summary>
    /// Starts one game with its log echoed to the console, which the last assertion of the test
    /// relies on. Both starts share a process, so static subscribers are cleared first. The scenes
    /// must be registered before scene 0 can be loaded.
    /// </summary>
    private static EngineHost Start(string contentFolder, string dataFolder)
    {
        var host = new EngineHost(contentFolder: contentFolder, dataFolder: dataFolder, echoLog: true);
        MaxAdManager.ResetRewardedSubscribers();
        AdmobManager.ResetSubscribers();
        host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(0);
        host.Step(1);
        return host;
    }

    /// <summary>
    /// Shows each kind on each network by setting the priority flag and then calling the same
    /// method the game uses.
    /// </summary>
    private static void EveryKindOnBothNetworks(EngineHost host, MaxAdManager ads)
    {
        var mediation = ads.Network;
        var direct = ads.admobManager!.Network;
        var shown = new List<string>();
        // Shows one full-screen advert, checks that the expected network has the expected format
        // up, lets its duration pass and closes it, so that the next one starts with nothing on
        // screen.
        void FullScreen(Action show, bool fromDirect, AdFormat format)
        {
            show();
            var up = fromDirect ? direct.Showing : mediation.Showing;
            Assert.True(up?.Format == format, $"{format} of the {(fromDirect ? "direct" : "mediation")} network is not up");
            shown.Add((fromDirect ? "direct " : "mediation ") + format);
            host.RunFor(up!.Duration + 0.2f);
            Assert.True(fromDirect ? direct.CloseShowing() : mediation.CloseShowing());
            host.RunFor(1f);
        }

        ads.gamePlayMaxPriorty = true;
        FullScreen(ads.ShowGamePlayInterstitial, false, AdFormat.Interstitial);
        ads.mainMenuAdmobPriorty = true;
        FullScreen(ads.ShowMainMenuInterstitial, true, AdFormat.Interstitial);
        ads.admobRewardedPriorty = false;
        FullScreen(ads.ShowRewardedAd, false, AdFormat.Rewarded);
        ads.admobRewardedPriorty = true;
        FullScreen(ads.ShowRewardedAd, true, AdFormat.Rewarded);

        // The flag is set before InvokeAppOpen, and the one-second run leaves room for the 0.3
        // second load before the advert is shown.
        ads.maxAppOpenPriorty = false;
        ads.InvokeAppOpen();
        host.RunFor(1f);
        FullScreen(ads.ShowAppOpen, true, AdFormat.AppOpen);
        ads.maxAppOpenPriorty = true;
        ads.InvokeAppOpen();
        host.RunFor(1f);
        FullScreen(ads.ShowAppOpen, false, AdFormat.AppOpen);

        ads.disableallads10 = false;
        ads.GPmaxTopBannerPriorty = true;
        ads.GPInvokeBanner();
        host.RunFor(1.5f);
        Assert.True(mediation.IsViewShowing(AdsIDS.MaxBannerAdId), "the mediation banner is up");
        ads.GPmaxTopBannerPriorty = false;
        ads.GPInvokeBanner();
        host.RunFor(1f);
        Assert.True(ads.admobManager!.admobBanner!.IsShowing, "the direct banner is up");
        ads.maxBigBannerPriorty = true;
        ads.ShowStarterMrec();
        host.RunFor(0.5f);
        Assert.True(mediation.IsViewShowing(AdsIDS.MaxMRecAdId), "the mediation rectangle is up");
        // The mediation rectangle is hidden before the flag changes, so the next call starts
        // afresh on the direct network.
        ads.HideMRec();
        ads.maxBigBannerPriorty = false;
        ads.ShowStarterMrec();
        host.RunFor(1f);
        Assert.True(ads.admobManager.bigBannerViewBig!.IsShowing, "the direct rectangle is up");
        // Three full-screen formats on two networks make six; banners and rectangles are views and
        // are checked above instead.
        Assert.Equal(6, shown.Count);
    }

    /// <summary>
    /// Appends the logger's recent entries and then the log files. A line may be gathered twice,
    /// which doesn't matter to a search.
    /// </summary>
    private static void Collect(EngineHost host, StringBuilder into)
    {
        foreach (var e in host.Engine.Logger.Recent) into.Append(e.Text).Append('\n');
        foreach (var file in Directory.GetFiles(host.DataFolder, "*.log", SearchOption.AllDirectories))
        {
            // The host is still running and may have the log open for writing, so the file is
            // opened with sharing for both reading and writing.
            using var s = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            into.Append(new StreamReader(s).ReadToEnd());
        }
    }
}
