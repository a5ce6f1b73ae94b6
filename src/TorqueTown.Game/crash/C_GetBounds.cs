using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Crash;

/// <summary>Where a prop's drawn parts are: the middle and the largest half-size of the box round every renderer under it (trails and particles left out).</summary>
public static class C_GetBounds
{
    public static Vector3 GetBoundsCenter(GameObject obj) => Combined(obj) is { } b ? b.Center : Vector3.Zero;

    public static float MaxBoundsExtent(GameObject obj)
    {
        if (Combined(obj) is not { } b) return 0f;
        var e = b.Extents;
        return MathF.Max(e.X, MathF.Max(e.Y, e.Z));
    }

    private static Bounds? Combined(GameObject obj)
    {
        Bounds? all = null;
        foreach (var r in obj.GetComponentsInChildren<MeshRenderer>(true))
        {
            var b = r.Bounds;
            if (all is { } a)
            {
                a.Encapsulate(b);
                all = a;
            }
            else all = b;
        }
        return all;
    }
}
