using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Garage;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform.Vehicle;
using TorqueTown.World;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>The real open world with its garage; helpers to go in and out of the garage through its real ways.</summary>
public sealed class GarageWorld : IDisposable
{
    public readonly MissionWorld World;

    public GarageWorld(bool ads = false, string? dataFolder = null) => World = new MissionWorld(ads, dataFolder);

    public EngineHost Host => World.Host;
    public MenuManager Menu => MenuManager.Instance!;
    public garageTrigger Zone => GameManager.instance!.Garage!;
    public PlayerVehicle Car => VehicleRegistry.ActivePlayerVehicle!;
    public UIManager Ui => UIManager.instance!;
    public GeneralAudioManager Sounds => GeneralAudioManager.Instance!;

    public bool FadeShown => Ui.fadeImage!.GameObject.ActiveSelf;

    /// <summary>Enters through the zone's fade and waits until the garage is shown and the fade has cleared.</summary>
    public void Enter()
    {
        Zone.EnterThroughFade();
        WaitForGarage();
    }

    /// <summary>Waits for the garage behind the fade; an interstitial on the way is closed as a player would, once it lets them.</summary>
    public void WaitForGarage()
    {
        Host.RunUntil(() => CloseAdvert() && Zone.IsInGarage, "the garage comes up at the fade's midpoint", 15f);
        Host.RunUntil(() => CloseAdvert() && !FadeShown, "the fade clears over the garage", 15f);
    }

    /// <summary>Interstitials shown on the way in so far.</summary>
    public int Interstitials => World.Shown.Count(f => f == TorqueTown.Platform.Ads.AdFormat.Interstitial);

    private bool CloseAdvert()
    {
        if (World.Rig?.Network.Showing is { CanClose: true }) World.Rig.Network.CloseShowing();
        return true;
    }

    /// <summary>Runs until the world is back after Play or exitGarage, with the fade cleared.</summary>
    public void WaitForWorld()
    {
        Host.RunUntil(() => !Zone.IsInGarage && Zone.Gameplay!.ActiveSelf, "the world comes back at the fade's midpoint", 15f);
        Host.RunUntil(() => !FadeShown, "the fade clears over the world", 15f);
    }

    /// <summary>Shows the car at a list index on the stand by its list entry.</summary>
    public void Show(int index)
    {
        Menu.selectPlayer(index);
        Host.Step();
    }

    /// <summary>The stored remaining videos of an item, or null when none is stored.</summary>
    public static int? StoredVideos(string item) =>
        PlayerPrefs.HasKey(item + "videos") ? PlayerPrefs.GetInt(item + "videos", -999) : null;

    public void Dispose() => World.Dispose();
}

/// <summary>A data folder that outlives one run of the game, so a test can start the game again on it.</summary>
public sealed class KeptData : IDisposable
{
    public string Folder { get; } = Path.Combine(Path.GetTempPath(), "torquetown-kept-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
