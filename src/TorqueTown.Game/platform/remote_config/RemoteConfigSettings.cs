namespace TorqueTown.Platform.RemoteConfig;

/// <summary>
/// Where the remote switches come from, from content/settings/remote-config-source.json: an http(s)
/// address, a file address, or the name of a file in content/settings (by default the operator's
/// values in remote-config.json); empty turns remote configuration off. The limits keep a slow,
/// huge or busy source from holding up or flooding the game.
/// </summary>
public sealed class RemoteConfigSettings
{
    public const string File = "settings/remote-config-source.json";

    public string Address { get; set; } = "remote-config.json";

    /// <summary>Real seconds a fetch may take before it is given up.</summary>
    public float TimeoutSeconds { get; set; } = 10f;

    /// <summary>The longest answer taken; a longer one fails the fetch unread.</summary>
    public int MaxBytes { get; set; } = 256 * 1024;

    /// <summary>How old fetched values may be before fetch-and-activate fetches again.</summary>
    public float MinimumFetchIntervalSeconds { get; set; } = 12 * 3600f;

    /// <summary>At most this many fetches reach the source in one throttle window; more are refused until the window moves on.</summary>
    public int FetchesPerWindow { get; set; } = 5;

    public float ThrottleWindowSeconds { get; set; } = 3600f;

    /// <summary>The source as a request address, or null when it cannot be used (see <see cref="Problem"/>).</summary>
    public string? Url { get; private set; }

    /// <summary>Why the source cannot be used, naming the file and entry (never the value), or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Remote configuration is switched off (an empty address).</summary>
    public bool Disabled { get; private set; }

    /// <summary>
    /// Checks the limits, which stop start-up when they are wrong, and the address, which does not:
    /// a source that cannot be used leaves the built-in switches in play, said once in the log when
    /// the service starts.
    /// </summary>
    public void Validate(string contentFolder)
    {
        var c = new ContentCheck(File);
        c.Range(nameof(TimeoutSeconds), TimeoutSeconds, 0.5f, 120f);
        c.Range(nameof(MaxBytes), MaxBytes, 1024, 8 * 1024 * 1024);
        c.Range(nameof(MinimumFetchIntervalSeconds), MinimumFetchIntervalSeconds, 0f, 7 * 24 * 3600f);
        c.Range(nameof(FetchesPerWindow), FetchesPerWindow, 1, 1000);
        c.Range(nameof(ThrottleWindowSeconds), ThrottleWindowSeconds, 1f, 7 * 24 * 3600f);
        Resolve(contentFolder);
    }

    private void Resolve(string contentFolder)
    {
        Url = null;
        Problem = null;
        Disabled = false;
        var a = Address;
        if (string.IsNullOrWhiteSpace(a))
        {
            Disabled = true;
            Problem = $"{File}: {nameof(Address)} is empty, so remote configuration is off";
            return;
        }
        const string form = "an http(s) address, a file address or the name of a file in content/settings";
        if (a.Length > 2000 || a.Any(ch => ch < ' '))
        {
            Problem = $"{File}: {nameof(Address)} is not {form}";
            return;
        }
        if (Uri.TryCreate(a, UriKind.Absolute, out var uri))
        {
            if (uri.Scheme is "http" or "https" or "file") Url = uri.AbsoluteUri;
            else Problem = $"{File}: {nameof(Address)} is not {form}";
            return;
        }
        // A name inside content/settings: it may not climb out of the folder.
        var parts = a.Replace('\\', '/').Split('/');
        if (Path.IsPathRooted(a) || parts.Any(p => p is ".." or "." or ""))
        {
            Problem = $"{File}: {nameof(Address)} names a file outside content/settings";
            return;
        }
        Url = new Uri(Path.Combine(contentFolder, "settings", Path.Combine(parts))).AbsoluteUri;
    }
}
