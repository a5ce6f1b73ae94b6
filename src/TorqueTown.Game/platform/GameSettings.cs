using System.Runtime.CompilerServices;
using TorqueTown.Platform.Ads;
using TorqueTown.Platform.Analytics;
using TorqueTown.Platform.RemoteConfig;

namespace TorqueTown.Platform;

/// <summary>
/// The operator settings of content/settings that the platform adapters run on (the simulated
/// advertising networks, the event endpoints, the source of the remote switches), read and checked
/// once per engine. Start-up loads
/// them first, so a broken settings file stops the game with the file and entry named instead of
/// failing later inside the ad manager or on every analytics event.
/// </summary>
public sealed class GameSettings
{
    // One per engine, so tests that run several engines each read their own content folder.
    private static readonly ConditionalWeakTable<Engine.Engine, GameSettings> loaded = new();

    private GameSettings(AdSimulationSettings adSimulation, EndpointSettings endpoints, RemoteConfigSettings remoteConfig)
    {
        AdSimulation = adSimulation;
        Endpoints = endpoints;
        RemoteConfig = remoteConfig;
    }

    public AdSimulationSettings AdSimulation { get; }
    public EndpointSettings Endpoints { get; }
    public RemoteConfigSettings RemoteConfig { get; }

    /// <summary>Reads and checks every settings file for the engine; a bad one throws a <see cref="ContentException"/>.</summary>
    public static GameSettings Load(Engine.Engine engine)
    {
        var ads = ContentFiles.LoadOptional(AdSimulationSettings.File, new AdSimulationSettings());
        ads.Validate();
        var endpoints = ContentFiles.LoadOptional(EndpointSettings.File, new EndpointSettings());
        endpoints.Validate();
        var remote = ContentFiles.LoadOptional(RemoteConfigSettings.File, new RemoteConfigSettings());
        remote.Validate(engine.ContentFolder);
        var settings = new GameSettings(ads, endpoints, remote);
        loaded.AddOrUpdate(engine, settings);
        return settings;
    }

    /// <summary>The engine's settings, read on first use when start-up has not read them (tests of one part).</summary>
    public static GameSettings Of(Engine.Engine engine) =>
        loaded.TryGetValue(engine, out var s) ? s : Load(engine);
}
