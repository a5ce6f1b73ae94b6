namespace TorqueTown.Engine.Desktop;

/// <summary>Runs the engine in a native window.</summary>
public static class WindowHost
{
}
