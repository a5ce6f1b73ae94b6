using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using Xunit;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>
/// How the window tests start: a fresh engine in the shared window at 1280x720, the size the
/// interface is laid out for, and, for most, the open world built in it. A start that fails part
/// way puts its engine away, so the next test gets the window clean.
/// </summary>
public static class WindowStarts
{
    public const int ReferenceWidth = 1280, ReferenceHeight = 720;

    /// <summary>
    /// A bare engine, no game in it, drawn by the shared window at 1280x720: for tests of the
    /// window's own drawing, which build their scene themselves.
    /// </summary>
    public static (EngineHost Host, DesktopSystem System) BeginBare(this WindowFixture fixture)
    {
        Skip.If(!fixture.HasDisplay, WindowFixture.NoDisplayReason);
        var host = new EngineHost();
        return (host, AtReferenceSize(fixture, host, fixture.Window!.Attach(host.Engine)).System);
    }

    /// <summary>A fresh engine in the shared window, once the window has taken the 1280x720 size.</summary>
    public static (EngineHost Host, DesktopSystem System) BeginAtReferenceSize(this WindowFixture fixture)
    {
        var (host, system) = fixture.Begin();
        return AtReferenceSize(fixture, host, system);
    }

    private static (EngineHost Host, DesktopSystem System) AtReferenceSize(WindowFixture fixture, EngineHost host, DesktopSystem system)
    {
        try
        {
            fixture.Window!.Resize(ReferenceWidth, ReferenceHeight);
            host.RunUntil(() => Rl.GetScreenWidth() == ReferenceWidth && Rl.GetScreenHeight() == ReferenceHeight,
                "the window takes the size 1280x720", 1f);
            return (host, system);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The open world built in the 1280x720 window, two frames in. A returning player has seen the
    /// first drive's key list, which would otherwise cover the left of the screen for its first seconds.
    /// </summary>
    public static (EngineHost Host, DesktopSystem System) BeginInOpenWorld(this WindowFixture fixture, bool returningPlayer = false)
    {
        var (host, system) = fixture.BeginAtReferenceSize();
        try
        {
            BuildList.Register(host.Engine);
            if (returningPlayer) PlayerPrefs.SetInt(PrefKeys.KeyHintsShown, 1);
            SceneManager.LoadScene(GameplayScene.Name);
            host.Step(2);
            return (host, system);
        }
        catch
        {
            host.Dispose();
            throw;
        }
    }
}
