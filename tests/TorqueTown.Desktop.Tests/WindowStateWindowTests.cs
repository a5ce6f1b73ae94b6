/*
 * Checks that full screen is toggled by real key presses and remembered between runs. Run starts a
 * new engine on a given folder and lets a Script act on chosen frames, then quit; the test does
 * this twice with the same folder, so the placement file left by the first run decides how the
 * second opens. Values are captured inside the steps and asserted after each run ends.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using Xunit;

namespace TorqueTown.Desktop.Tests;

[Collection("Window")]
public sealed class WindowStateWindowTests(WindowFixture fixture)
{
    /// <summary>Runs a list of steps on given frames of a real window run, then quits.</summary>
    private sealed class Script : Behaviour
    {
        /// <summary>
        /// Keyed by frame number, counting from 1. At least one step is required, since Max throws
        /// on an empty collection.
        /// </summary>
        public readonly SortedDictionary<int, Action> Steps = new();
        private int frame;

        protected override void Update()
        {
            frame++;
            if (Steps.TryGetValue(frame, out var step)) step();
            // Quits one frame after the last step, so a script ending at 40 stops in frame 41.
            if (frame > Steps.Keys.Max()) TorqueTown.Engine.Application.Quit();
        }
    }

    /// <summary>
    /// The steps are filled in before the window run begins, and an exit code other than 0 fails
    /// the test.
    /// </summary>
    private static void Run(string folder, Action<Script, TorqueTown.Engine.Engine> steps, WindowOptions options)
    {
        var engine = new TorqueTown.Engine.Engine(folder, TorqueTown.GameInfo.Identity.FindContentFolder(), TorqueTown.GameInfo.Identity);
        engine.Logger.Console = false;
        var script = new GameObject("Script").AddComponent<Script>();
        steps(script, engine);
        Assert.Equal(0, WindowHost.Run(engine, options));
    }

    [SkippableFact]
    public void F11_fills_the_screen_the_next_run_opens_so_and_Alt_Enter_gives_the_window_back_where_it_was()
    {
        Skip.If(!fixture.HasDisplay, WindowFixture.NoDisplayReason);
        var why = XTest.Unavailable();
        Skip.If(why is not null, why);
        // A new folder name for each test run, so the first run finds no placement left by an
        // earlier one.
        var folder = Path.Combine(Path.GetTempPath(), "torquetown-placement-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Reading the property opens the window if an earlier test closed it.
            _ = fixture.Window;
            bool full = false, wish = false;
            Run(folder, (s, e) =>
            {
                s.Steps[3] = () => DesktopWindow.Open().Place(100, 60, 960, 540);
                s.Steps[10] = () =>
                {
                    // The middle of the placed window: 100 + 960 / 2 = 580 and 60 + 540 / 2 = 330.
                    XTest.Move(580, 330); // over the window, which has the keyboard then
                    XTest.Key(XTest.KeyF11, true);
                };
                // The key stays down for four frames, and the result is read 26 frames later,
                // which leaves the window time to change.
                s.Steps[14] = () => XTest.Key(XTest.KeyF11, false);
                s.Steps[40] = () => (full, wish) = (DesktopWindow.Open().IsFullScreen, e.Application.FullScreen);
            }, fixture.Options);
            Assert.True(wish, "F11 asks for full screen");
            Assert.True(full, "the window fills the screen");
            // The file keeps the windowed bounds next to the full-screen flag, not the size of the
            // screen. The second run needs them to give the window back.
            Assert.Equal(new WindowPlacement(100, 60, 960, 540, true), WindowPlacement.Read(Path.Combine(folder, WindowPlacement.FileName)));

            bool restored = false, windowed = false;
            (int X, int Y, int Width, int Height) back = default;
            Run(folder, (s, e) =>
            {
                s.Steps[5] = () =>
                {
                    // Read before any key is sent, so it shows how the run opened.
                    restored = DesktopWindow.Open().IsFullScreen;
                    XTest.Move(640, 360);
                    XTest.Key(XTest.KeyAltLeft, true);
                    XTest.Key(XTest.KeyReturn, true);
                };
                s.Steps[9] = () =>
                {
                    XTest.Key(XTest.KeyReturn, false);
                    XTest.Key(XTest.KeyAltLeft, false);
                };
                s.Steps[30] = () => (back, windowed) = (DesktopWindow.Open().Bounds, !DesktopWindow.Open().IsFullScreen);
            }, fixture.Options);
            Assert.True(restored, "the second run opens full screen");
            // Alt+Enter gave the window back, where and as large as it was.
            Assert.True(windowed, "Alt+Enter leaves full screen");
            Assert.Equal((100, 60, 960, 540), back);
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so clean-up does not hide the test's
            // own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Assert.NotNull(fixture.Window); // reopened for the tests after this one
    }
}
