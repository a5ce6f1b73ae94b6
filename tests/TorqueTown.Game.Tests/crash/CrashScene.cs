using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Game.Tests.Ads;
using TorqueTown.Platform;
using TorqueTown.Scenes;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>
/// The real "CarCrash" scene of the game's build list, loaded headless (optionally with the ad
/// manager on a fast simulated network), with helpers to play a run through its own buttons.
/// </summary>
public sealed class CrashScene : IDisposable
{
    public readonly EngineHost Host;
    public readonly AdRig? Rig;

    /// <param name="before">Stores what the scene should find when it is built (a layout, coins, levels).</param>
    public CrashScene(bool ads = false, Action? before = null, string? dataFolder = null)
    {
        if (ads)
        {
            Rig = new AdRig(dataFolder: dataFolder);
            Host = Rig.Host;
        }
        else Host = new EngineHost(dataFolder: dataFolder, echoLog: Environment.GetEnvironmentVariable("TT_ECHO") == "1");
        Host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(Host.Engine);
        before?.Invoke();
        if (ads) Rig!.RunUntilLoaded();
        Load();
    }

    /// <summary>Loads the crash scene and waits until its controller has spawned the cars.</summary>
    public void Load()
    {
        SceneManager.LoadScene(C_GameManager.CrashSceneName);
        Host.RunUntil(() => C_GameManager.instance is { playerVehicle: not null }, "the crash scene spawns its cars", 10f);
        Host.Step(2);
    }

    public C_GameManager Game => C_GameManager.instance!;
    public C_CarController Car => Game.playerVehicle!;
    public LevelManager Levels => LevelManager.instance!;
    public C_InputManager Input => C_InputManager.Instance!;

    /// <summary>The layout switched on.</summary>
    public GameObject Layout => Levels.Levels[Levels.currentLevel]!;

    /// <summary>Presses START and holds the gas until the car has gone through the launcher.</summary>
    public void RunToLaunch(float timeout = 20f)
    {
        Game.StartGame();
        Input.gas!.OnPress(true);
        Host.RunUntil(() => Game.launchPosition != Vector3.Zero, "the car rolls down the run-up into the launcher", timeout);
        Input.gas.OnPress(false);
    }

    /// <summary>Runs until the run has ended (the wreck at rest) and the finish screen is up.</summary>
    public void RunToFinish(float timeout = 60f) =>
        Host.RunUntil(() => Game.finishMenu!.ActiveSelf, "the wreck comes to rest and the finish screen opens", timeout);

    /// <summary>The layout a scene built on this data will show.</summary>
    public static void StoreLayout(int index) => PlayerPrefs.SetInt("CurrentLevel", index);

    public void Dispose()
    {
        Time.TimeScale = 1f;
        if (Rig is not null) Rig.Dispose();
        else Host.Dispose();
    }
}
