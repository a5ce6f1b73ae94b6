using TorqueTown.Damage;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Game.Tests.Damage;

/// <summary>The real open world and car with the damage manager past its start (health read, panel bound).</summary>
public sealed class DamageWorld : IDisposable
{
    public readonly MissionWorld World;

    public DamageWorld(string? dataFolder = null, bool ads = false)
    {
        World = new MissionWorld(ads: ads, dataFolder: dataFolder);
        Host.RunFor(1.2f);
    }

    public EngineHost Host => World.Host;
    public DamageManager Manager => DamageManager.instance!;
    public PlayerVehicle Car => World.Car;
    public Health Health => Car.GetComponent<Health>()!;
    public string Name => Car.Name;

    /// <summary>Sets the health (and what has been reached) as if the car had been driven to it.</summary>
    public void SetHealth(float h, int stagesReached = 0)
    {
        var m = Manager;
        m.currentHealth = h;
        m.firstWheelDetached = stagesReached >= 1;
        m.secondWheelDetached = stagesReached >= 2;
        m.thirdWheelDetached = stagesReached >= 3;
        m.forthWheelDetached = stagesReached >= 4;
        m.RefreshLabel();
    }

    /// <summary>Takes a hit and waits out its smooth decrease (0.5 s and a little).</summary>
    public void Hit(float damage)
    {
        Manager.takeDamage(damage);
        Host.RunFor(Manager.smoothDecreaseDuration + 0.1f);
    }

    public string Stored(string prefix) => PlayerPrefs.GetString(prefix + Name, "");

    public static string NewFolder() => Path.Combine(Path.GetTempPath(), "tt-damage-" + Guid.NewGuid().ToString("N")[..8]);

    public static void DeleteFolder(string folder)
    {
        try { Directory.Delete(folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        Time.TimeScale = 1f;
        World.Dispose();
    }
}
