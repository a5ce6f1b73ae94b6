using TorqueTown.Ads;
using TorqueTown.Engine;
using TorqueTown.Platform.RemoteConfig;

namespace TorqueTown.Game.Tests.Ads;

/// <summary>
/// A start of the game with the ad manager and the remote switches fetched from a source the test
/// names (usually its own server on 127.0.0.1), on a data folder the test may keep to start again.
/// </summary>
public sealed class RemoteRig : IDisposable
{
    public readonly AdRig Rig;
    public readonly RemoteConfig_Script Remote;

    public RemoteRig(string address, string dataFolder, string language = "English", Action<RemoteConfigSettings>? tune = null, bool withDirect = false)
    {
        Rig = new AdRig(dataFolder: dataFolder, withDirect: withDirect);
        Host.Engine.Application.SystemLanguage = language;
        var source = new RemoteConfigSettings { Address = address, TimeoutSeconds = 2f };
        tune?.Invoke(source);
        source.Validate(Host.Engine.ContentFolder);
        Remote = Ads.GameObject.AddComponent<RemoteConfig_Script>();
        Remote.Source = source;
    }

    public EngineHost Host => Rig.Host;
    public MaxAdManager Ads => Rig.Ads;
    public RemoteConfigService Service => Remote.Service;

    /// <summary>Runs the game until the start-up sequence has applied the switches (or given up).</summary>
    public RemoteRig RunUntilApplied()
    {
        Host.RunUntilWallClock(() => Remote.Finished, "the remote switches are fetched and applied", TimeSpan.FromSeconds(20));
        return this;
    }

    /// <summary>Runs on until the fetch-and-activate started after a successful fetch has kept the values for the next run.</summary>
    public RemoteRig RunUntilActivated()
    {
        RunUntilApplied();
        Host.RunUntilWallClock(() => Service.HasActivatedValues, "the fetched values are activated", TimeSpan.FromSeconds(20));
        return this;
    }

    /// <summary>Log lines that look like a stack trace: bad input must never produce one.</summary>
    public bool LoggedAStackTrace => Host.Engine.Logger.Recent.Any(e => e.Text.Contains("\n   at ", StringComparison.Ordinal));

    public void Dispose() => Rig.Dispose();
}

/// <summary>A data folder a test keeps across starts of the game, removed at the end.</summary>
public sealed class KeptFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tt-kept-" + Guid.NewGuid().ToString("N")[..10]);

    public KeptFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
