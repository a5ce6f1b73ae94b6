using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace TorqueTown.Engine;

/// <summary>What the platform offers the game: network state, links, quitting, identity, language, quality, screen.</summary>
public sealed class ApplicationState
{
    private readonly Engine engine;

    internal ApplicationState(Engine engine)
    {
        this.engine = engine;
        Identifier = engine.Game.Identifier;
        ProductName = engine.Game.ProductName;
    }

    /// <summary>Tests set this to pretend the network is up or down; null asks the machine.</summary>
    public NetworkReachability? ReachabilityOverride { get; set; }

    public NetworkReachability InternetReachability => ReachabilityOverride ?? ProbeNetwork();

    public string Identifier { get; set; }
    public string ProductName { get; set; }
    public string Version { get; set; } = "1.0";
    public string PersistentDataPath => engine.DataFolder;
    public string StreamingAssetsPath => engine.ContentFolder;

    /// <summary>The system language's English name ("English", "German", ...).</summary>
    public string SystemLanguage { get; set; } = LanguageName(CultureInfo.CurrentUICulture);

    private static string LanguageName(CultureInfo c)
    {
        while (!c.IsNeutralCulture && c.Parent != CultureInfo.InvariantCulture && c != CultureInfo.InvariantCulture) c = c.Parent;
        return c == CultureInfo.InvariantCulture || string.IsNullOrEmpty(c.EnglishName) ? "English" : c.EnglishName;
    }

    public string[] QualityNames { get; set; } = ["Low", "Medium", "High"];
    /// <summary>Index into QualityNames; Medium unless the player chose otherwise.</summary>
    public int QualityLevel { get; set; } = 1;
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the game fills the screen; the window follows (F11 and Alt+Enter flip it).</summary>
    public bool FullScreen { get; set; }

    /// <summary>-1: never sleep; otherwise the platform's default.</summary>
    public int SleepTimeout { get; set; } = -2;

    /// <summary>Links opened, newest last (kept so tests can see what the game opened).</summary>
    public List<string> OpenedLinks { get; } = new();

    /// <summary>When false, links are only recorded (tests, CI).</summary>
    public bool LaunchLinks { get; set; } = true;

    /// <summary>The desktop's program that opens a link, started with the link as its one argument.</summary>
    public string Opener { get; set; } = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    public void OpenURL(string url)
    {
        OpenedLinks.Add(url);
        if (!LaunchLinks) return;
        // Uri forgives spaces and control characters that a link of the game never has: refuse them.
        if (url.Any(ch => ch <= ' ') || !Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https" && uri.Scheme != "market"))
        {
            Log.Error($"Refused to open link '{(url.Length <= 60 ? url : url[..60] + "...")}'");
            return;
        }
        try
        {
            // No shell: the address is one argument to the desktop's opener, never a command line.
            // It goes as it was given: Uri's normal form would turn "market://details?id=X" into
            // "market://details/?id=X", which the store does not know.
            var psi = new ProcessStartInfo(Opener) { UseShellExecute = false };
            psi.ArgumentList.Add(url);
            Process.Start(psi)?.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"Could not open link: {e.Message}");
        }
    }

    public void Quit() => engine.QuitRequested = true;

    public void SetQualityLevel(int level)
    {
        if (level >= 0 && level < QualityNames.Length) QualityLevel = level;
    }

    private static NetworkReachability ProbeNetwork()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up) continue;
                if (ni.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel) continue;
                if (ni.GetIPProperties().GatewayAddresses.Count == 0) continue;
                return ni.NetworkInterfaceType == NetworkInterfaceType.Wwanpp || ni.NetworkInterfaceType == NetworkInterfaceType.Wwanpp2
                    ? NetworkReachability.ReachableViaCarrierDataNetwork
                    : NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException) { }
        return NetworkReachability.NotReachable;
    }
}
