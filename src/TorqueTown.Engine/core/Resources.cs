/*
 * Passes Load on to the current engine's resource store, so callers need no engine reference.
 */
namespace TorqueTown.Engine;

public static class Resources
{
    public static T? Load<T>(string name) where T : class => Engine.Current.Resources.Load<T>(name);
}
