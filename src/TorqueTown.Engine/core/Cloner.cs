/*
 * Copies a game object with its components and children while activation is held back. CopyTree
 * first builds the whole new tree from memberwise copies and records each original and its copy in
 * a CloneMap. Only then does RemapFields redirect the copied fields through that map, because a
 * field may refer to an object the walk reaches later. OnCloned hooks follow, then placement, and
 * Awake and OnEnable run once the deferral ends.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace TorqueTown.Engine;

/// <summary>Maps objects of an original hierarchy to their copies during Instantiate.</summary>
public sealed class CloneMap
{
    /// <summary>
    /// Keyed by identity, so an Equals override on an engine object cannot merge two entries.
    /// </summary>
    internal readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);

    /// <summary>The copy of an object of the original hierarchy, or the object itself when it lies outside.</summary>
    public T Remap<T>(T obj) where T : class => obj is EngineObject e && map.TryGetValue(e, out var c) ? (T)(object)c : obj;

    public bool Contains(EngineObject obj) => map.ContainsKey(obj);
}

/// <summary>
/// Deep copies of live objects. Fields are copied; references to objects of the copied hierarchy are
/// pointed at their copies; lists and arrays get their own copy; delegates bound to the original
/// hierarchy are dropped (the copy's components bind their own in Awake or OnCloned).
/// </summary>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        var engine = Engine.Current;
        GameObject root;
        var map = new CloneMap();
        var pairs = new List<(Component original, Component copy)>();
        // Without this scope Awake could run on a half-copied tree. Scopes nest: inside an outer
        // one, the returned root is still suspended until that one ends.
        using (engine.DeferActivation())
        {
            root = CopyTree(original, map, pairs, engine);
            foreach (var (orig, copy) in pairs) RemapFields(copy, map);
            // A separate loop, so each hook sees all copies already remapped. A hook that throws
            // is logged and the rest still run.
            foreach (var (orig, copy) in pairs)
            {
                try { copy.OnCloned(orig, map); }
                catch (Exception e) { Log.Exception(e, $"while copying {copy.GetType().Name}"); }
            }
            // Parenting comes before the pose, since joining a parent afterwards could move the
            // root away from the requested position.
            if (parent is not null) root.Transform.SetParent(parent, worldPositionStays);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            // CopyTree copied local values, which are relative to the original's parent. An
            // original at local x 1 under an unrotated, unscaled parent at x 10 is therefore
            // placed at 11, not 1.
            if (parent is null && position is null)
            {
                root.Transform.LocalPosition = original.Transform.Position;
                root.Transform.LocalRotation = original.Transform.Rotation;
            }
        }
        return root;
    }

    private static GameObject CopyTree(GameObject src, CloneMap map, List<(Component, Component)> pairs, Engine engine)
    {
        // The map is empty only for the root, so "Car" with child "Wheel" gives "Car(Clone)" and
        // "Wheel". The name must be built before the map is filled.
        var go = new GameObject(src.Name + (map.map.Count == 0 ? "(Clone)" : ""), engine)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        if (!src.ActiveSelf) go.SetActive(false);
        map.map[src] = go;
        map.map[src.Transform] = go.Transform;
        go.Transform.LocalPosition = src.Transform.LocalPosition;
        go.Transform.LocalRotation = src.Transform.LocalRotation;
        go.Transform.LocalScale = src.Transform.LocalScale;
        foreach (var c in src.components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var copy = (Component)c.ShallowCopy();
            copy.IsDestroyed = false;
            // The memberwise copy carries the original's lifecycle state. Left set, awoken would
            // make RefreshComponent skip Awake, and startQueued would keep the copy out of the
            // start queue.
            copy.awoken = false;
            copy.live = false;
            copy.started = false;
            copy.startQueued = false;
            if (copy is Behaviour b) b.slots = BehaviourSlots.None;
            copy.Attach(go);
            go.components.Add(copy);
            map.map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.children)
        {
            var childCopy = CopyTree(child.GameObject, map, pairs, engine);
            childCopy.Transform.SetParent(go.Transform, false);
        }
        return go;
    }

    /// <summary>
    /// Reflection does not return a base class's private fields for a derived type, hence the walk
    /// up level by level. It stops at Component and Behaviour, so engine bookkeeping such as the
    /// owning object is never remapped.
    /// </summary>
    private static FieldInfo[] Fields(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var x = t; x is not null && x != typeof(Component) && x != typeof(Behaviour); x = x.BaseType)
            list.AddRange(x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly));
        return list.ToArray();
    });

    private static void RemapFields(Component copy, CloneMap map)
    {
        foreach (var f in Fields(copy.GetType()))
        {
            // Value types were already copied by the memberwise copy; references inside a struct
            // stay as they are.
            if (f.FieldType.IsValueType || f.IsInitOnly && f.FieldType.IsPrimitive) continue;
            var value = f.GetValue(copy);
            if (value is null) continue;
            var replaced = RemapValue(value, map);
            if (!ReferenceEquals(replaced, value)) f.SetValue(copy, replaced);
        }
    }

    private static object? RemapValue(object value, CloneMap map)
    {
        switch (value)
        {
            case EngineObject e:
                return map.map.TryGetValue(e, out var c) ? c : e;
            case Delegate d:
                // One target inside the hierarchy drops the whole delegate, including handlers
                // bound elsewhere.
                foreach (var inv in d.GetInvocationList())
                    if (inv.Target is EngineObject t && map.Contains(t)) return null;
                return d;
            case string:
                return value;
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (!et.IsValueType)
                    for (int i = 0; i < copy.Length; i++)
                        if (copy.GetValue(i) is { } v) copy.SetValue(RemapValue(v, map), i);
                return copy;
            }
            // Only List<> itself is rebuilt. Dictionaries, list subclasses and other plain classes
            // fall to the default and stay shared with the original unless OnCloned replaces them.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var et = value.GetType().GetGenericArguments()[0];
                foreach (var v in list) copy.Add(v is not null && !et.IsValueType ? RemapValue(v, map) : v);
                return copy;
            }
            default:
                return value;
        }
    }
}
