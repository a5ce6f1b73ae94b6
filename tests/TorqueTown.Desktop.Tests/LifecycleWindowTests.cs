/*
 * Covers how the window loop ends, how it pauses without the focus, how drawn objects are updated
 * and dropped, the screenshot key, and sound without a device. The two loop tests build their own
 * engine in a temporary folder and hand it to WindowHost.Run, which returns only when the game
 * quits; small behaviours count the frames from inside. The other tests step a host by hand. A
 * finished run closes the window that the tests share, so those two read fixture.Window at the end
 * to open it again.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.Rendering;
using Xunit;
using EColor = TorqueTown.Engine.Color;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

[Collection("Window")]
public sealed class LifecycleWindowTests(WindowFixture fixture)
{
    private sealed class Quitter : Behaviour
    {
        public int Frames;
        protected override void Update()
        {
            // Quits on exactly the twentieth update. Any update after that would raise Frames, and
            // the test's check for 20 would show it.
            if (++Frames == 20) TorqueTown.Engine.Application.Quit();
        }

        protected override void OnApplicationQuit() => PlayerPrefs.SetInt("SavedOnQuit", Frames);
    }

    [SkippableFact]
    public void Quitting_ends_the_window_loop_and_commits_what_quit_handlers_store()
    {
        Skip.If(!fixture.HasDisplay, WindowFixture.NoDisplayReason);
        // A fresh folder name for each run keeps stored preferences from an earlier run out of the
        // check.
        var folder = Path.Combine(Path.GetTempPath(), "torquetown-quit-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            var engine = new TorqueTown.Engine.Engine(folder, TorqueTown.GameInfo.Identity.FindContentFolder(), TorqueTown.GameInfo.Identity);
            engine.Logger.Console = false;
            _ = fixture.Window; // open
            var quitter = new GameObject("Quitter").AddComponent<Quitter>();
            int code = WindowHost.Run(engine, fixture.Options);
            Assert.Equal(0, code);
            Assert.Equal(20, quitter.Frames);
            Assert.False(DesktopWindow.IsOpen);
            using var log = new Logger(null);
            // The store is opened anew from disk after the run, so the value is found only if
            // quitting really wrote it. Both using variables close at the end of the try block,
            // before the folder is deleted.
            using var store = new PreferenceStore(Path.Combine(folder, "prefs.db"), log);
            Assert.Equal(20, store.GetInt("SavedOnQuit"));
        }
        finally
        {
            // A folder that is still in use is left behind, so that clean-up doesn't hide the
            // test's own result.
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Assert.NotNull(fixture.Window); // reopened for the tests after this one
    }

    private sealed class FrameCounter : Behaviour
    {
        public int Updates;
        public Action<int>? OnFrame;
        /// <summary>
        /// Updates goes up only while OnFrame is set: with a null delegate, ?. skips the argument
        /// too, and so the ++.
        /// </summary>
        protected override void Update() => OnFrame?.Invoke(++Updates);
    }

    [SkippableFact]
    public void A_window_that_loses_the_focus_pauses_the_game_until_it_comes_back()
    {
        Skip.If(!fixture.HasDisplay, WindowFixture.NoDisplayReason);
        var why = XTest.Unavailable();
        Skip.If(why is not null, why);
        var folder = Path.Combine(Path.GetTempPath(), "torquetown-focus-" + Guid.NewGuid().ToString("N")[..8]);
        var engine = new TorqueTown.Engine.Engine(folder, TorqueTown.GameInfo.Identity.FindContentFolder(), TorqueTown.GameInfo.Identity);
        engine.Logger.Console = false;
        _ = fixture.Window; // open, with the focus
        // Has to be taken while the game window still has the focus, as it is the handle used to
        // give the focus back.
        var game = XTest.FocusedWindow();
        var counter = new GameObject("Counter").AddComponent<FrameCounter>();
        var heard = new List<(bool paused, int updates)>();
        engine.ApplicationPause.Changed += paused =>
        {
            // No game frames run during the pause, so the counter can't bring the focus back; a
            // background thread does it while the loop waits.
            heard.Add((paused, counter.Updates));
            // The player comes back to the window half a second later.
            if (paused) new Thread(() => { Thread.Sleep(500); XTest.Focus(game); }) { IsBackground = true }.Start();
        };
        counter.OnFrame = n =>
        {
            // The focus goes at frame 10, and frame 40 can be reached only if the game resumes.
            if (n == 10) XTest.FocusDesktop();
            if (n == 40) TorqueTown.Engine.Application.Quit();
        };
        // Should the focus never come back, the run still ends, and the checks below say so.
        using var guard = new Timer(_ => engine.Application.Quit(), null, TimeSpan.FromSeconds(15), Timeout.InfiniteTimeSpan);
        try
        {
            Assert.Equal(0, WindowHost.Run(engine, fixture.Options));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
        Assert.Equal(2, heard.Count);
        Assert.True(heard[0].paused && !heard[1].paused, "expected one pause and one resume");
        // The two counts are compared with each other and not with 10, because a few frames may
        // pass before the loss of focus is noticed.
        Assert.Equal(heard[0].updates, heard[1].updates); // no game frame ran while the window was in the background
        Assert.Equal(40, counter.Updates);
        Assert.NotNull(fixture.Window); // reopened for the tests after this one
    }

    [SkippableFact]
    public void Changed_dynamic_meshes_update_in_place_and_hidden_static_objects_leave_the_picture()
    {
        var (host, system) = fixture.BeginBare();
        using var _ = host;
        var cam = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = EColor.Black;
        cam.Transform.Position = new Vector3(0f, 0f, -10f);
        // Unlit, so that the pixel checks meet the plain vertex colours, without light or shade.
        var white = new Material("White") { Unlit = true };

        var quad = new Mesh { Dynamic = true };
        // A square 2 units wide centred on x. At -3 it covers -4 to -2 and at 3 it covers 2 to 4,
        // so the old and new places don't overlap.
        Vector3[] At(float x) => [new(x - 1f, -1f, 0f), new(x - 1f, 1f, 0f), new(x + 1f, 1f, 0f), new(x + 1f, -1f, 0f)];
        quad.Vertices = At(-3f);
        quad.Triangles = [0, 1, 2, 0, 2, 3];
        quad.Colors = [EColor.White, EColor.White, EColor.White, EColor.White];
        Primitives.CreateObject("Quad", quad, white);
        var wall = Primitives.CreateObject("Wall", Primitives.Cube(2f, new EColor(0f, 1f, 0f)), white, isStatic: true);
        wall.Transform.Position = new Vector3(0f, 3f, 0f);
        host.Step(2);
        // Taken after two frames, so the first uploads and the first static build are already
        // counted.
        int uploads = system.MeshUploads, rebuilds = system.StaticRebuilds;

        for (int i = 0; i <= 10; i++)
        {
            // Moves 0.6 at a time from -3 to 3, writing vertices on each of the 11 frames; a full
            // upload in any of them would break the equality below.
            quad.SetVertices(At(-3f + i * 0.6f));
            host.Step();
        }
        Assert.Equal(uploads, system.MeshUploads);
        Assert.True(system.MeshUpdates >= 10, $"{system.MeshUpdates} in-place updates");

        system.RequestScreenshot();
        host.Step();
        var shot = system.LastScreenshot!;
        var right = cam.WorldToScreenPoint(new Vector3(3f, 0f, 0f));
        var left = cam.WorldToScreenPoint(new Vector3(-3f, 0f, 0f));
        // The cube is 2 units deep, so z = -1 is the face turned to the camera.
        var top = cam.WorldToScreenPoint(new Vector3(0f, 3f, -1f));
        Assert.True(shot.PixelFromBottom((int)right.X, (int)right.Y).R > 0.9f, "the quad is drawn where its vertices went");
        Assert.True(shot.PixelFromBottom((int)left.X, (int)left.Y).R < 0.1f, "and not where they were");
        Assert.True(shot.PixelFromBottom((int)top.X, (int)top.Y).G > 0.9f);

        wall.SetActive(false);
        system.RequestScreenshot();
        host.Step();
        Assert.True(system.StaticRebuilds > rebuilds);
        // The camera hasn't moved, so the same screen point must now show the black background.
        Assert.True(system.LastScreenshot!.PixelFromBottom((int)top.X, (int)top.Y).G < 0.1f, "a hidden static object is no longer drawn");
    }

    [SkippableFact]
    public void F12_saves_a_screenshot_into_the_data_folder()
    {
        Skip.If(!fixture.HasDisplay, WindowFixture.NoDisplayReason);
        var why = XTest.Unavailable();
        Skip.If(why is not null, why);
        using var host = new EngineHost();
        var system = fixture.Window!.Attach(host.Engine);
        new GameObject("Camera").AddComponent<Camera>();
        host.Step(3);
        var win = Rl.GetWindowPosition();
        XTest.Move((int)win.X + 100, (int)win.Y + 100);   // the window has the pointer, so it has the keyboard
        host.Step(2);
        XTest.Key(XTest.KeyF12, true);
        // The key stays down for two frames, yet just one file is expected, so holding it must not
        // save a picture each frame.
        host.Step(2);
        XTest.Key(XTest.KeyF12, false);
        host.Step(2);
        var folder = Path.Combine(host.DataFolder, "screenshots");
        Assert.True(Directory.Exists(folder));
        var files = Directory.GetFiles(folder, "*.png");
        Assert.Single(files);
        // The size limit rules out an empty or barely started file.
        Assert.True(new FileInfo(files[0]).Length > 1000);
    }

    [SkippableFact]
    public void Without_a_sound_device_the_mixer_stays_silent_and_sources_still_play()
    {
        Skip.If(!fixture.HasDisplay, WindowFixture.NoDisplayReason);
        using var host = new EngineHost();
        using var mixer = new AudioMixer(host.Engine, deviceReady: false);
        var src = new GameObject("Horn").AddComponent<TorqueTown.Engine.Audio.AudioSource>();
        src.Clip = TorqueTown.Engine.Audio.Synth.Beep();
        src.Play();
        for (int i = 0; i < 5; i++)
        {
            host.Step();
            mixer.Update();
        }
        Assert.False(mixer.IsOpen);
        Assert.Equal(0, mixer.BlocksMixed);
        // A source's play state must not depend on the mixer: no block was mixed, yet the beep
        // still counts as playing after five frames.
        Assert.True(src.IsPlaying);
    }
}
