using System.Runtime.InteropServices;
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using Xunit;
using Xunit.Abstractions;
using Xunit.Sdk;

namespace TorqueTown.Desktop.Tests;

/// <summary>
/// The one window of the test process (raylib keeps one per process), shared by every window test.
/// Without a display the tests skip with the reason. A HOME of our own holds an ALSA configuration
/// with a null output, so the sound path runs on machines without a sound card.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const string NoDisplayReason = "no display: set DISPLAY or run under xvfb-run";

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);

    public WindowFixture(IMessageSink diagnostics)
    {
        HasDisplay = DesktopWindow.DisplayAvailable;
        if (!HasDisplay)
        {
            // Said once for the whole run, so a quiet row of skips is not mistaken for passing window tests.
            diagnostics.OnMessage(new DiagnosticMessage("window tests skipped: " + NoDisplayReason));
            return;
        }
        if (OperatingSystem.IsLinux()) UseNullSoundDevice();
        Options = new WindowOptions { Title = "Torque Town window tests", VSync = false };
        DesktopWindow.Open(Options);
        ShotFolder = Path.Combine(Path.GetTempPath(), "torquetown-window-tests");
        Directory.CreateDirectory(ShotFolder);
    }

    public bool HasDisplay { get; }
    public WindowOptions Options { get; } = new();

    /// <summary>The window, opened again when a test closed it (the quit test does).</summary>
    public DesktopWindow? Window => HasDisplay ? DesktopWindow.Open(Options) : null;
    public string ShotFolder { get; } = Path.GetTempPath();
    public string? SoundHome { get; private set; }

    private void UseNullSoundDevice()
    {
        SoundHome = Path.Combine(Path.GetTempPath(), "torquetown-sound-home-" + Environment.ProcessId);
        Directory.CreateDirectory(SoundHome);
        File.WriteAllText(Path.Combine(SoundHome, ".asoundrc"), "pcm.!default { type null }\n");
        // ALSA reads HOME from the native environment when the device opens.
        SetEnv("HOME", SoundHome, 1);
    }

    /// <summary>A fresh engine drawn by the shared window; skips the test with the reason when there is no display.</summary>
    public (EngineHost Host, DesktopSystem System) Begin()
    {
        Skip.If(!HasDisplay, NoDisplayReason);
        var host = new EngineHost(game: TorqueTown.GameInfo.Identity);
        return (host, Window!.Attach(host.Engine));
    }

    /// <summary>Takes a screenshot through the game's own path and keeps a copy under the test's name.</summary>
    public ScreenImage Shoot(EngineHost host, DesktopSystem system, string name)
    {
        system.RequestScreenshot();
        host.Step();
        Assert.NotNull(system.LastScreenshotPath);
        Assert.True(File.Exists(system.LastScreenshotPath));
        File.Copy(system.LastScreenshotPath!, Path.Combine(ShotFolder, name + ".png"), overwrite: true);
        return system.LastScreenshot!;
    }

    public void Dispose()
    {
        if (DesktopWindow.IsOpen) DesktopWindow.Open().Dispose();
        if (SoundHome is not null)
        {
            try { Directory.Delete(SoundHome, true); } catch (IOException) { }
        }
    }
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>;
