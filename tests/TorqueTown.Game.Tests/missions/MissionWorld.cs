using System.Numerics;
using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using TorqueTown.Game.Tests.Ads;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Scenes;
using TorqueTown.World;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>
/// The real open world with its interface and the player's car, optionally with the ad manager on a
/// fast simulated network; helpers to play a mission through its real triggers.
/// </summary>
public sealed class MissionWorld : IDisposable
{
    public readonly EngineHost Host;
    public readonly AdRig? Rig;
    public readonly List<AdFormat> Shown = new();

    public UIManager Ui => UIManager.instance!;
    public GameManager Game => GameManager.instance!;
    public LevelsManager Levels => Game.levelsManager!;
    public PlayerVehicle Car => VehicleRegistry.ActivePlayerVehicle!;
    public InGamePopup Popup => InGamePopup.Instance!;

    /// <summary>Holds the car still wherever it is put.</summary>
    public static readonly VehicleInputs Hold = new(Throttle: 0f, Brake: 1f, Steer: 0f, Handbrake: 1f, Boost: 0f);

    public MissionWorld(bool ads = false, string? dataFolder = null, bool loadAds = true)
    {
        if (ads)
        {
            Rig = new AdRig(dataFolder: dataFolder);
            Host = Rig.Host;
            Rig.Network.Interstitial.OnAdDisplayedEvent += (_, _) => Shown.Add(AdFormat.Interstitial);
            Rig.Network.Rewarded.OnAdDisplayedEvent += (_, _) => Shown.Add(AdFormat.Rewarded);
        }
        else Host = new EngineHost(dataFolder: dataFolder, echoLog: Environment.GetEnvironmentVariable("TT_ECHO") == "1");
        Host.Engine.Application.ReachabilityOverride = NetworkReachability.ReachableViaLocalAreaNetwork;
        BuildList.Register(Host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        Host.Step(2);
        // No random offers unless a test asks for them.
        Popup.intervalOfPopup = 100000f;
        Popup.resetTimer();
        if (ads && loadAds) Rig!.RunUntilLoaded();
        Shown.Clear();
    }

    public IEnumerable<Level> AllLevels => Levels.Categories.SelectMany(c => c);

    public T In<T>(Level level) where T : Component =>
        level.levelObjects!.GetComponentsInChildren<T>(true).Single();

    /// <summary>Puts the car, held still, with its origin at a point, facing along a heading.</summary>
    public void Put(Vector3 position, Quaternion? rotation = null)
    {
        Car.Transport(position, rotation ?? Car.Transform.Rotation);
        Car.OverrideInputs(Hold);
    }

    /// <summary>Puts the car on the ground inside a trigger box (or at its centre when its ground is outside the box).</summary>
    public void PutInside(Component trigger, float lift = 0.3f)
    {
        var box = trigger.GetComponent<BoxCollider>()!;
        var centre = box.Transform.TransformPoint(box.Center);
        var b = box.Bounds;
        var at = centre;
        if (Physics.Raycast(new Vector3(centre.X, b.Max.Y + 50f, centre.Z), -Vector3.UnitY, out var hit, 500f, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            && hit.Point.Y + lift > b.Min.Y && hit.Point.Y + lift < b.Max.Y)
            at = hit.Point + Vector3.UnitY * lift;
        Put(at, box.Transform.Rotation);
    }

    /// <summary>Accepts through the real offer popup and runs through the fade and the banner until the clock runs.</summary>
    public void Start(Level level)
    {
        MakeCurrent(level);
        level.mission!.Offer();
        Ui.acceptPopUp!.Press();
        Host.RunUntil(() => level.timer is not null, $"the clock of \"{level.missionTitle}\" starts after the fade and the banner", 15f);
        Host.Step(2);
    }

    /// <summary>Stores the level's position as its category's progress, so its trigger is the one shown.</summary>
    public void MakeCurrent(Level level)
    {
        PlayerPrefs.SetInt(PrefKeys.CategoryKeys[(int)level.mode], level.missionNumber);
        Levels.enable_DisableTriggers(true);
        Xunit.Assert.True(level.mission!.GameObject.ActiveInHierarchy);
    }

    /// <summary>Runs until a result panel is open; true for the complete panel.</summary>
    public bool Result()
    {
        Host.RunUntil(() => Ui.completePanel!.ActiveSelf || Ui.failPanel!.ActiveSelf, "a result panel opens", 10f);
        return Ui.completePanel!.ActiveSelf;
    }

    /// <summary>Collects the given jumps of a jump mission by putting the car into their gates.</summary>
    public void FlyThrough(IEnumerable<jumpTrigger> gates)
    {
        foreach (var g in gates)
        {
            PutInside(g);
            Host.Step(3);
            Xunit.Assert.True(g.isCollected, "the gate did not see the car");
        }
    }

    /// <summary>Wins a jump mission through its three gates and its landing zone.</summary>
    public void WinJump(Level level)
    {
        FlyThrough(level.jumpTriggers);
        PutInside(In<fallTrigger>(level));
        Xunit.Assert.True(Result(), "the jump mission was not won");
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        if (Rig is not null) Rig.Dispose();
        else Host.Dispose();
    }
}
