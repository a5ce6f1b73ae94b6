using TorqueTown.Platform;

namespace TorqueTown.Crash;

/// <summary>
/// Reads and checks the crash mode's two resources at start-up and registers them by name, so the
/// first use of <see cref="C_Settings.Instance"/> or <see cref="C_PlayerVehicles.Instance"/> makes
/// them. A bad file stops start-up naming the file, the entry and the problem.
/// </summary>
public static class CrashContent
{
    /// <summary>Checks both files against the game's layers and the garage it serves, and registers them.</summary>
    public static void Register(Engine.Engine engine, int garageVehicles, ICollection<string> garageKeys)
    {
        var settings = ContentFiles.Load<CrashSettingsFile>(CrashSettingsFile.File);
        settings.Validate(engine.Layers);
        var vehicles = ContentFiles.Load<CrashVehiclesFile>(CrashVehiclesFile.File);
        vehicles.Validate(garageVehicles, garageKeys);
        engine.Resources.Register(C_Settings.ResourceName, settings.ToSettings);
        engine.Resources.Register(C_PlayerVehicles.ResourceName, vehicles.ToVehicles);
    }

    /// <summary>The game's own crash content for a garage of the given size (tests and tools that run without the whole build list).</summary>
    public static void Register(Engine.Engine engine, int garageVehicles = 0) => Register(engine, garageVehicles, Array.Empty<string>());
}
