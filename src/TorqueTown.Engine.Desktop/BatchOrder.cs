using System.Numerics;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The opaque static batches a view draws, in drawing order: by their material's render queue, then
/// nearest first. Software OpenGL shades every pixel that passes the depth test, so what lies on top
/// (road paint, roads, pavements, the car) drawn before what lies under it (the ground) saves shading
/// the covered pixels twice or three times over. The buffer is kept between frames.
/// </summary>
internal sealed class BatchOrder
{
    private StaticBatches.Batch[] items = new StaticBatches.Batch[64];
    private readonly Comparison<StaticBatches.Batch> compare = Compare;
    private Vector3 eye;

    public int Count { get; private set; }

    public StaticBatches.Batch this[int i] => items[i];

    public void Begin(Vector3 eyePosition)
    {
        Array.Clear(items, 0, Count);
        Count = 0;
        eye = eyePosition;
    }

    public void Add(StaticBatches.Batch b)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.SortDistance = DistanceSquared(b.Bounds.Min, b.Bounds.Max, eye);
        items[Count++] = b;
    }

    /// <summary>Sorts with a comparison made once (sorting through an IComparer makes a new delegate every call).</summary>
    public void Sort() => items.AsSpan(0, Count).Sort(compare);

    private static int Compare(StaticBatches.Batch a, StaticBatches.Batch b)
    {
        int qa = a.Material?.RenderQueue ?? 2000, qb = b.Material?.RenderQueue ?? 2000;
        return qa != qb ? qa.CompareTo(qb) : a.SortDistance.CompareTo(b.SortDistance);
    }

    /// <summary>Squared distance from a point to a box (0 inside it).</summary>
    private static float DistanceSquared(Vector3 min, Vector3 max, Vector3 p)
    {
        var d = Vector3.Max(Vector3.Max(min - p, p - max), Vector3.Zero);
        return d.LengthSquared();
    }
}
