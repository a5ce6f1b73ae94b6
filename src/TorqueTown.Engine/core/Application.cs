/*
 * Gives game code static access to platform services by forwarding each member to the current
 * engine's ApplicationState, keeping no state here.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.NetworkInformation;

namespace TorqueTown.Engine;

/// <summary>
/// NotReachable is first, hence zero: an unassigned value reads as offline.
/// </summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Platform services for game code.</summary>
public static class Application
{
    /// <summary>
    /// Looked up on every access, not cached, so calls follow Engine.Current when it changes.
    /// </summary>
    private static ApplicationState S => Engine.Current.Application;
    public static NetworkReachability InternetReachability => S.InternetReachability;
    public static void OpenURL(string url) => S.OpenURL(url);
    public static void Quit() => S.Quit();
    public static string Identifier => S.Identifier;
    public static string SystemLanguage => S.SystemLanguage;
    public static string PersistentDataPath => S.PersistentDataPath;
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
}
