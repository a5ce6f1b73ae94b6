using System.Numerics;

namespace TorqueTown.Engine.Rendering;

/// <summary>A polyline drawn as a camera-facing ribbon (route lines, aim guides).</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = [];

    public float StartWidth { get; set; } = 0.2f;
    public float EndWidth { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    public int PositionCount
    {
        get => positions.Length;
        set => Array.Resize(ref positions, Math.Max(0, value));
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)positions.Length) throw new ArgumentOutOfRangeException(nameof(index), $"line has {positions.Length} points");
        positions[index] = p;
    }

    public Vector3 GetPosition(int index) => positions[index];

    /// <summary>Replaces the points; the same count again reuses the array, so a line redrawn often allocates nothing.</summary>
    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (positions.Length != points.Length) positions = new Vector3[points.Length];
        points.CopyTo(positions);
    }

    public Vector3[] GetPositions() => (Vector3[])positions.Clone();

    /// <summary>Appends the points in world space to a buffer the window keeps between frames.</summary>
    internal void AppendWorldPositions(List<Vector3> into)
    {
        if (UseWorldSpace)
        {
            into.AddRange(positions);
            return;
        }
        var m = Transform.LocalToWorldMatrix;
        foreach (var p in positions) into.Add(Vector3.Transform(p, m));
    }

    /// <summary>The points in world space, for drawing.</summary>
    public Vector3[] WorldPositions()
    {
        if (UseWorldSpace) return (Vector3[])positions.Clone();
        var m = Transform.LocalToWorldMatrix;
        var w = new Vector3[positions.Length];
        for (int i = 0; i < w.Length; i++) w[i] = Vector3.Transform(positions[i], m);
        return w;
    }
}

/// <summary>
/// A ribbon left behind a moving object (skids, speed streaks): a point is added when the object
/// has moved MinVertexDistance, and points older than Time seconds fade out and go.
/// </summary>
public sealed class TrailRenderer : Renderer
{
    private readonly List<(Vector3 Position, float Born)> points = new();

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 1f;
    public float MinVertexDistance { get; set; } = 0.1f;
    public float StartWidth { get; set; } = 0.3f;
    public float EndWidth { get; set; } = 0f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);

    /// <summary>While off, no new points are added; the existing ones still age out.</summary>
    public bool Emitting { get; set; } = true;

    public int PositionCount => points.Count;

    public Vector3 GetPosition(int i) => points[i].Position;

    /// <summary>Age of a point in 0..1 of the trail's time (0 newest).</summary>
    public float GetAge01(int i) => Time <= 0f ? 1f : Math.Clamp((Engine.Current.Time.GameTime - points[i].Born) / Time, 0f, 1f);

    public void Clear() => points.Clear();

    protected internal override void OnEnable() => points.Clear();

    protected internal override void LateUpdate()
    {
        float now = GameObject.Engine.Time.GameTime;
        points.RemoveAll(p => now - p.Born > Time);
        if (!Emitting) return;
        var pos = Transform.Position;
        if (points.Count == 0 || Vector3.Distance(points[^1].Position, pos) >= MinVertexDistance)
            points.Add((pos, now));
    }
}
