/*
 * Finds a behaviour's method by name through reflection and calls it. FindMethod caches each
 * lookup; Invoke calls one behaviour, and Send and SendUpwards use it over an object, its children
 * or its parents, logging an error when a receiver is required and none has the method. Component
 * and child lists are copied before they are walked, because a called method may change them.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace TorqueTown.Engine;

/// <summary>Calls methods by name, as scene bindings and delayed calls do.</summary>
internal static class Messages
{
    private static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> cache = new();

    /// <summary>
    /// A miss is cached as null too. The walk goes from the most derived type upwards, one type at
    /// a time, so an override wins and private methods of base classes are found; it stops before
    /// Behaviour, whose own methods are not returned.
    /// </summary>
    internal static MethodInfo? FindMethod(Type type, string name, int argCount)
    {
        return cache.GetOrAdd((type, name, argCount), static key =>
        {
            for (var t = key.Item1; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3 && !m.IsGenericMethodDefinition) return m;
            }
            return null;
        });
    }

    /// <summary>Calls the method with the argument if it takes one, else without; false when there is none.</summary>
    internal static bool Invoke(Behaviour target, string method, object? argument)
    {
        var withArg = FindMethod(target.GetType(), method, 1);
        var m = withArg ?? FindMethod(target.GetType(), method, 0);
        if (m is null) return false;
        try
        {
            m.Invoke(target, m.GetParameters().Length == 1 ? [argument] : null);
        }
        catch (TargetInvocationException e)
        {
            // The method's own exception is logged and goes no further, so one failing receiver
            // does not stop the rest, and the call still counts as received.
            Log.Exception(e.InnerException ?? e, $"in {target.GetType().Name}.{method}");
        }
        catch (ArgumentException e)
        {
            Log.Exception(e, $"calling {target.GetType().Name}.{method}");
        }
        return true;
    }

    internal static void Send(GameObject go, string method, object? argument, SendMessageOptions options, bool broadcast)
    {
        bool received = false;
        Visit(go, method, argument, broadcast, ref received);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver!");
    }

    internal static void SendUpwards(GameObject go, string method, object? argument, SendMessageOptions options)
    {
        bool received = false;
        for (var t = go.Transform; t is not null; t = t.Parent)
            foreach (var c in t.GameObject.components.ToArray())
                if (c is Behaviour b && !b.IsDestroyed && Invoke(b, method, argument)) received = true;
        if (!received && options == SendMessageOptions.RequireReceiver)
            Log.Error($"SendMessage {method} has no receiver!");
    }

    private static void Visit(GameObject go, string method, object? argument, bool broadcast, ref bool received)
    {
        if (go.IsDestroyed) return;
        foreach (var c in go.components.ToArray())
            if (c is Behaviour b && !b.IsDestroyed && Invoke(b, method, argument)) received = true;
        if (!broadcast) return;
        // An inactive child is skipped with its whole subtree; the starting object itself is not
        // checked for being active.
        foreach (var child in go.Transform.children.ToArray())
            if (child.GameObject.ActiveInHierarchy) Visit(child.GameObject, method, argument, true, ref received);
    }
}
