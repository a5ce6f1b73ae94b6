/*
 * Exercises the engine services that deal with the world around the game: web requests, text
 * resources, input, links and saved preferences. The tests build an EngineHost first, because
 * static calls such as Resources.Load, InputApi.GetAxis and PlayerPrefs.SetInt then act on that
 * host's engine. Input changes become visible after a host.Step, while network requests are waited
 * for in wall-clock time. Failures are expected as return values and log lines, so many checks
 * read host.Engine.Logger. Tests that create listeners or folders of their own release them before
 * they end.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using TorqueTown.Engine;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.Prefs;
using InputApi = TorqueTown.Engine.Input.Input;
using TorqueTown.Engine.Net;
using WebRequest = TorqueTown.Engine.Net.WebRequest;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

public class ServicesTests
{
    /// <summary>
    /// Carries a request through a routine the way a game script would, and keeps the results in
    /// fields the test can read from outside.
    /// </summary>
    public class Fetcher : Behaviour
    {
        public WebRequest? Request;
        public bool Finished;

        /// <summary>
        /// Request is stored before the yield, so its error stays readable afterwards. Finished
        /// turns true once the engine resumes the routine, on success and on failure alike; a
        /// request that never ended would leave it false and run the test into its wall-clock
        /// limit.
        /// </summary>
        public IEnumerator Fetch(string url, float timeout)
        {
            Request = WebRequest.Get(url, timeout);
            yield return Request;
            Finished = true;
        }
    }

    /// <summary>
    /// Binding to port 0 makes the operating system pick an unused port. The listener is stopped
    /// before returning so that the caller's own server can bind the same number, or so that
    /// nothing answers there in the "refused" case.
    /// </summary>
    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    [Fact]
    public void WebRequest_FetchesTextFromALocalServer_InARoutine()
    {
        using var host = new EngineHost();
        int port = FreePort();
        using var server = new HttpListener();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // The server answers on a pool thread because the test thread is busy running frames
        // below. It handles one request, which is what the test sends.
        _ = Task.Run(async () =>
        {
            var ctx = await server.GetContextAsync();
            var body = "{\"apps\":[]}"u8.ToArray();
            ctx.Response.ContentType = "application/json";
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        var f = new GameObject("f").AddComponent<Fetcher>();
        f.StartCoroutine(f.Fetch($"http://127.0.0.1:{port}/moreapps.json", 10f));
        // A real socket needs real time, so frames run until the flag is set. The 20 s limit is
        // longer than the request's own 10 s, so a stalled request would end first and show up as
        // Error.
        host.RunUntilWallClock(() => f.Finished, "the request to the local server ends", TimeSpan.FromSeconds(20));
        Assert.Null(f.Request!.Error);
        Assert.Equal("{\"apps\":[]}", f.Request.Text);
        Assert.Equal(200, f.Request.StatusCode);
    }

    [Theory]
    [InlineData("refused")]
    [InlineData("status404")]
    [InlineData("timeout")]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("missing file")]
    public void WebRequest_FailuresComeBackAsErrorText_NeverThrown(string kind)
    {
        using var host = new EngineHost();
        int port = FreePort();
        HttpListener? server = null;
        TcpListener? silent = null;
        // Kinds without a case below, "not a url" and the ftp link, are used as the address
        // themselves.
        string url = kind;
        switch (kind)
        {
            // The port was released by FreePort and nothing listens on it, so the connection
            // fails.
            case "refused": url = $"http://127.0.0.1:{port}/"; break;
            case "status404":
                server = new HttpListener();
                server.Prefixes.Add($"http://127.0.0.1:{port}/");
                server.Start();
                _ = Task.Run(async () =>
                {
                    var ctx = await server.GetContextAsync();
                    ctx.Response.StatusCode = 404;
                    ctx.Response.Close();
                });
                url = $"http://127.0.0.1:{port}/gone";
                break;
            case "timeout":
                silent = new TcpListener(IPAddress.Loopback, port); // accepts, never answers
                // The system completes connections from the listener's backlog without an accept
                // call, so the request connects and then waits until its 1 s limit runs out.
                silent.Start();
                url = $"http://127.0.0.1:{port}/";
                break;
            // AbsoluteUri turns the path into a file address, which reaches the local-file branch
            // with a name that was never created.
            case "missing file": url = new Uri(Path.Combine(host.DataFolder, "nope.json")).AbsoluteUri; break;
        }
        try
        {
            var f = new GameObject("f").AddComponent<Fetcher>();
            f.StartCoroutine(f.Fetch(url, 1f));
            host.RunUntilWallClock(() => f.Finished, $"the {kind} request ends with an error", TimeSpan.FromSeconds(20));
            // The routine has finished by now, so the failure did not break it; it must be
            // reported both as text and through Succeeded.
            Assert.False(string.IsNullOrEmpty(f.Request!.Error));
            Assert.False(f.Request.Succeeded);
            if (kind == "timeout") Assert.Contains("timeout", f.Request.Error, StringComparison.OrdinalIgnoreCase);
            if (kind == "status404") Assert.Contains("404", f.Request.Error);
        }
        finally
        {
            // Closed in the finally block so that a failed assertion does not leave the port in
            // use. Both are null for kinds that need no listener.
            server?.Close();
            silent?.Stop();
        }
    }

    [Fact]
    public void WebRequest_ReadsLocalFiles()
    {
        using var host = new EngineHost();
        var path = Path.Combine(host.DataFolder, "config.json");
        File.WriteAllText(path, "{\"x\":1}");
        var r = WebRequest.Get(new Uri(path).AbsoluteUri);
        // No frame has run since Get, so a local file is already read when the call returns.
        Assert.True(r.IsDone);
        Assert.Equal("{\"x\":1}", r.Text);
    }

    [Fact]
    public void Resources_MissingOrOversizedIsLoggedAndNull_RegisteredAndFilesAreFound()
    {
        var content = Path.Combine(Path.GetTempPath(), "tt-content-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(Path.Combine(content, "Resources"));
        File.WriteAllText(Path.Combine(content, "Resources", "RacerNames.txt"), "Ann\nBo");
        // SetLength gives the file its size without writing any text: one byte over the limit, the
        // smallest length that must be refused. The using closes it before the store opens it.
        using (var big = File.Create(Path.Combine(content, "Resources", "Huge.txt"))) big.SetLength(ResourceStore.MaxTextBytes + 1);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its content folder.
            using var host = new EngineHost(contentFolder: content);
            Assert.Null(Resources.Load<TextAsset>("Nope"));
            Assert.True(host.Engine.Logger.Contains("Nope", LogLevel.Error));
            // A name that climbs out of the content folder gives null, just like a missing one.
            Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
            // Resources are asked for without their extension; the file on disk is RacerNames.txt.
            Assert.Equal("Ann\nBo", Resources.Load<TextAsset>("RacerNames")!.Text);
            Assert.Null(Resources.Load<TextAsset>("Huge"));
            Assert.True(host.Engine.Logger.Contains("more than the", LogLevel.Error));
            // A registered factory serves a path that has no file behind it, and can return types
            // other than text.
            host.Engine.Resources.Register("ScriptableObjects/C_Settings", () => new List<int> { 1 });
            Assert.Equal([1], Resources.Load<List<int>>("ScriptableObjects/C_Settings"));
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void Input_KeysRampTheAxis_ButtonsReportEdges_AndGamepadAxesReadDirectly()
    {
        using var host = new EngineHost();
        host.Input.SetKey(KeyCode.D, true);
        host.Step(1, 0.1f);
        Assert.Equal(0.3f, InputApi.GetAxis("Horizontal"), 3); // sensitivity 3 per second
        Assert.Equal(1f, InputApi.GetAxisRaw("Horizontal"));
        // Five more frames would add 1.5 to the 0.3, so this also shows that the axis is limited
        // to 1.
        host.Step(5, 0.1f);
        Assert.Equal(1f, InputApi.GetAxis("Horizontal"));
        host.Input.SetKey(KeyCode.D, false);
        host.Input.SetKey(KeyCode.A, true);
        host.Step(1, 0.1f);
        // Without the snap, one frame of ramping down from 1 would give 0.7 instead of -0.3.
        Assert.Equal(-0.3f, InputApi.GetAxis("Horizontal"), 3); // snaps through zero
        host.Input.SetKey(KeyCode.A, false);

        host.Input.SetKey(KeyCode.Space, true);
        host.Step(1);
        Assert.True(InputApi.GetButtonDown("Jump"));
        Assert.True(InputApi.GetKeyDown(KeyCode.Space));
        // The key is still held, but the press edge lasts one frame: GetButtonDown falls back to
        // false while GetButton stays true.
        host.Step(1);
        Assert.False(InputApi.GetButtonDown("Jump"));
        Assert.True(InputApi.GetButton("Jump"));
        host.Input.SetKey(KeyCode.Space, false);
        host.Step(1);
        Assert.True(InputApi.GetButtonUp("Jump"));

        host.Input.SetGamepadAxis(2, GamepadAxis.LeftY, 0.6f);
        host.Step(1);
        // The stick's value arrives whole in one frame. A ramp of 3 per second would have reached
        // about 0.05 in a 1/60 s frame.
        Assert.Equal(0.6f, InputApi.GetAxis("Vertical"), 3);
        host.Input.SetGamepadAxis(2, GamepadAxis.LeftY, 0.1f); // inside the dead zone
        host.Step(1);
        Assert.Equal(0f, InputApi.GetAxis("Vertical"));

        // A tap needs no matching release: it reads as pressed in the next frame and is up again
        // in the one after.
        host.Input.TapKey(KeyCode.F12);
        host.Step(1);
        Assert.True(InputApi.GetKeyDown(KeyCode.F12));
        host.Step(1);
        Assert.False(InputApi.GetKey(KeyCode.F12));
        Assert.Equal(0f, InputApi.GetAxis("No Such Axis"));
        Assert.True(host.Engine.Logger.Contains("No Such Axis", LogLevel.Error));
    }

    [SkippableFact]
    public void Application_OpenURL_HandsTheLinkToTheOpenerAsGiven_AndRefusesOthers()
    {
        Skip.If(OperatingSystem.IsWindows(), "the stand-in opener is a shell script");
        using var host = new EngineHost();
        var folder = Path.Combine(host.DataFolder, "opener");
        Directory.CreateDirectory(folder);
        // A stand-in for the desktop's opener: each start leaves a file with its argument count and first argument.
        var opener = Path.Combine(folder, "open.sh");
        // The script writes to a .tmp file and renames it when complete, so the polling loop below
        // cannot read a half-written .txt. The shell's process id in the name keeps the starts
        // apart.
        File.WriteAllText(opener, "#!/bin/sh\nd=$(dirname \"$0\")\nprintf '%s\\n%s\\n' \"$#\" \"$1\" > \"$d/run-$$.tmp\" && mv \"$d/run-$$.tmp\" \"$d/run-$$.txt\"\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var app = host.Engine.Application;
        app.LaunchLinks = true;
        app.Opener = opener;

        // Covers a script scheme, a local file, a space inside a web link, and a line break
        // followed by something that looks like an option. A refused link that reached the script
        // would also upset the count of run files below.
        foreach (var refused in new[] { "javascript:alert(1)", "file:///etc/passwd", "https://example.com/a b", "market://details?id=x\n--help" })
        {
            app.OpenURL(refused);
            Assert.True(host.Engine.Logger.Contains("Refused to open link", LogLevel.Error), $"{refused} was not refused");
        }

        string[] links = ["market://details?id=com.torquetown.game", "https://example.com/apps?id=7&ref=menu"];
        for (int i = 0; i < links.Length; i++)
        {
            app.OpenURL(links[i]);
            // The opener is a separate process, so the test polls in real time. For links[0] it
            // waits for one file, for links[1] for two.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (Directory.GetFiles(folder, "run-*.txt").Length <= i && DateTime.UtcNow < deadline) Thread.Sleep(20);
            var runs = Directory.GetFiles(folder, "run-*.txt");
            Assert.True(runs.Length == i + 1, $"waiting for the opener to be started for {links[i]}: {runs.Length} starts seen");
            // Directory order says nothing about age, so the run is found by its second line, the
            // argument received. Its first line must be 1: characters such as & and ? did not
            // split the link.
            var newest = runs.Select(f => File.ReadAllLines(f)).Single(l => l[1] == links[i]);
            Assert.Equal(["1", links[i]], newest);
        }
    }

    [Fact]
    public void Application_PauseAndQuit_ReachBehaviours_AndCommitTheStore()
    {
        var host = new EngineHost();
        var p = new GameObject("p").AddComponent<PauseProbe>();
        host.Step(1);
        PlayerPrefs.SetInt("Currency", 3);
        // Losing focus takes effect inside the setter: no step follows, yet the pause has been
        // delivered and the pending write committed.
        host.Focused = false;
        Assert.Equal([true], p.Pauses);
        Assert.Equal(0, host.Engine.Prefs.PendingWrites);
        PlayerPrefs.SetInt("Currency", 4);
        Application.Quit();
        Assert.True(host.Engine.QuitRequested);
        // Both paths are read while the engine is still running, for use after it has quit.
        var db = host.Engine.Prefs.FilePath;
        var folder = host.DataFolder;
        host.Engine.Quit();
        Assert.True(p.Quit);
        // A new store on the same file shows that 4 reached the disk during Quit and was not just
        // held in memory. Both objects are disposed before the folder is deleted.
        using (var log = new Logger(null) { Console = false })
        using (var s = new PreferenceStore(db, log))
            Assert.Equal(4, s.GetInt("Currency"));
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Pauses is a list rather than a flag, so comparing it with [true] also proves that the
    /// callback ran exactly once.
    /// </summary>
    public class PauseProbe : Behaviour
    {
        public List<bool> Pauses = new();
        public bool Quit;
        protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
        protected internal override void OnApplicationQuit() => Quit = true;
    }
}
