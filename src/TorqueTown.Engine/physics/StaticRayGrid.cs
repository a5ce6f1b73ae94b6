using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

/// <summary>
/// The world's static shapes binned into columns on the ground plane, for rays. The broad-phase tree
/// holds tens of thousands of terrain and road triangles, and a short ray down from a wheel or a
/// driver's look along the road still walks some sixty of its nodes; a ray here steps only through
/// the columns it crosses, nearest first, and stops at the first column past its nearest hit.
/// Shapes built or moved since the last binning wait in a short list every ray tests; a removed
/// shape stays binned until the next binning, and the query's filter (which knows only live
/// shapes) leaves it out.
/// </summary>
internal sealed class StaticRayGrid
{
    /// <summary>
    /// A column's side, in metres, unless the world is too wide for the column count. Measured on
    /// the open world's race (wheel rays, drivers' looks of 2.5 to 18 m): 16 m columns answered a
    /// wheel's ray in half the tree's time, 4 m ones (twenty columns a terrain triangle) barely faster.
    /// </summary>
    private const float PreferredCell = 16f;
    private const int MaxColumnsPerSide = 512;
    /// <summary>A shape whose box covers more columns than this is tested by every ray instead.</summary>
    private const int MaxColumnsPerShape = 256;
    /// <summary>Shapes waiting outside the columns; past this many the world is binned again.</summary>
    private const int MaxWaiting = 48;
    private const float BoxMargin = 1e-3f;

    private RigidBodyShape[] shapes = Array.Empty<RigidBodyShape>();
    private JBoundingBox[] boxes = Array.Empty<JBoundingBox>();
    private int[] stamps = Array.Empty<int>();
    private int stamp;
    private int[] columnStart = Array.Empty<int>();   // per column, where its entries begin (one more at the end)
    private int[] entries = Array.Empty<int>();       // shape indices, column by column
    private readonly List<int> everywhere = new();    // shapes too big to bin
    private int sizeX, sizeZ;
    private float minX, minZ, cell, invCell, minY, maxY;

    private readonly List<RigidBodyShape> waiting = new();
    private readonly List<JBoundingBox> waitingBoxes = new();
    private readonly Dictionary<RigidBodyShape, int> waitingIndex = new(ReferenceEqualityComparer.Instance);
    private bool built;
    private int removed;

    /// <summary>Shapes binned at the last binning.</summary>
    public int BinnedCount => shapes.Length;

    /// <summary>Times the world's static shapes were binned.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Forgets the binning, letting go of the shapes it held (a scene unloaded must not stay alive
    /// in it): the next ray bins every static shape again.
    /// </summary>
    public void Invalidate()
    {
        built = false;
        ClearWaiting();
        shapes = Array.Empty<RigidBodyShape>();
        boxes = Array.Empty<JBoundingBox>();
        stamps = Array.Empty<int>();
        entries = Array.Empty<int>();
        columnStart = new int[1];
        everywhere.Clear();
        sizeX = sizeZ = 0;
        removed = 0;
    }

    /// <summary>
    /// A static collider's shapes left the world. They stay binned, left out by the query's filter,
    /// until so many have gone that the world is binned again.
    /// </summary>
    public void Removed(int shapeCount)
    {
        if (!built) return;
        removed += shapeCount;
        if (removed > MaxWaiting) Invalidate();
    }

    /// <summary>A static collider was built or moved: its shapes are tested by every ray until the next binning.</summary>
    public void Changed(Collider c)
    {
        if (!built) return;
        var body = c.staticBody;
        if (body is null) return;
        foreach (var s in c.shapes)
        {
            s.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            if (waitingIndex.TryGetValue(s, out int i)) { waitingBoxes[i] = box; continue; }
            waitingIndex[s] = waiting.Count;
            waiting.Add(s);
            waitingBoxes.Add(box);
        }
        if (waiting.Count > MaxWaiting) Invalidate();
    }

    private void ClearWaiting()
    {
        waiting.Clear();
        waitingBoxes.Clear();
        waitingIndex.Clear();
    }

    /// <summary>Bins the static colliders' shapes when the binning was forgotten.</summary>
    public void EnsureBuilt(HashSet<Collider> staticColliders)
    {
        if (built) return;
        built = true;
        Builds++;
        removed = 0;
        ClearWaiting();
        everywhere.Clear();
        int count = 0;
        foreach (var c in staticColliders) count += c.staticBody is null ? 0 : c.shapes.Count;
        shapes = new RigidBodyShape[count];
        boxes = new JBoundingBox[count];
        stamps = new int[count];
        stamp = 0;
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        int n = 0;
        foreach (var c in staticColliders)
        {
            var body = c.staticBody;
            if (body is null) continue;
            foreach (var s in c.shapes)
            {
                s.CalculateBoundingBox(body.Orientation, body.Position, out var box);
                if (!JitterMath.IsFinite(box.Min.ToV()) || !JitterMath.IsFinite(box.Max.ToV())) continue;
                box.Min -= new JVector(BoxMargin);
                box.Max += new JVector(BoxMargin);
                shapes[n] = s;
                boxes[n] = box;
                lo = Vector3.Min(lo, box.Min.ToV());
                hi = Vector3.Max(hi, box.Max.ToV());
                n++;
            }
        }
        if (n < count)
        {
            Array.Resize(ref shapes, n);
            Array.Resize(ref boxes, n);
            Array.Resize(ref stamps, n);
        }
        if (n == 0)
        {
            sizeX = sizeZ = 0;
            columnStart = new int[1];
            entries = Array.Empty<int>();
            return;
        }
        minX = lo.X;
        minZ = lo.Z;
        minY = lo.Y;
        maxY = hi.Y;
        float extent = MathF.Max(hi.X - lo.X, hi.Z - lo.Z);
        cell = MathF.Max(PreferredCell, extent / MaxColumnsPerSide);
        invCell = 1f / cell;
        sizeX = Math.Clamp((int)MathF.Ceiling((hi.X - lo.X) * invCell), 1, MaxColumnsPerSide);
        sizeZ = Math.Clamp((int)MathF.Ceiling((hi.Z - lo.Z) * invCell), 1, MaxColumnsPerSide);

        // Two passes: count each column's shapes, then lay them out column by column.
        columnStart = new int[sizeX * sizeZ + 1];
        for (int i = 0; i < n; i++)
        {
            if (!Span(i, out int x0, out int z0, out int x1, out int z1)) { everywhere.Add(i); continue; }
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) columnStart[z * sizeX + x + 1]++;
        }
        for (int k = 1; k < columnStart.Length; k++) columnStart[k] += columnStart[k - 1];
        entries = new int[columnStart[^1]];
        var fill = new int[sizeX * sizeZ];
        Array.Copy(columnStart, fill, fill.Length);
        int big = 0;
        for (int i = 0; i < n; i++)
        {
            if (big < everywhere.Count && everywhere[big] == i) { big++; continue; }
            Span(i, out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++) entries[fill[z * sizeX + x]++] = i;
        }
    }

    /// <summary>The columns a binned shape's box covers; false when they are too many to bin it.</summary>
    private bool Span(int i, out int x0, out int z0, out int x1, out int z1)
    {
        ref var b = ref boxes[i];
        x0 = Column(b.Min.X - minX, sizeX);
        x1 = Column(b.Max.X - minX, sizeX);
        z0 = Column(b.Min.Z - minZ, sizeZ);
        z1 = Column(b.Max.Z - minZ, sizeZ);
        return (x1 - x0 + 1) * (z1 - z0 + 1) <= MaxColumnsPerShape;
    }

    private int Column(float offset, int size) => Math.Clamp((int)MathF.Floor(offset * invCell), 0, size - 1);

    /// <summary>
    /// The nearest static shape the ray hits closer than <paramref name="best"/> and the filter
    /// accepts, as the broad-phase tree's ray cast would find it; <paramref name="best"/> becomes
    /// its distance.
    /// </summary>
    public bool Cast(in JVector origin, in JVector direction, ref float best, DynamicTree.RayCastFilterPre filter,
        ref IDynamicTreeProxy? proxy, ref JVector normal)
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
        bool found = false;
        var slabs = new Slabs(origin, direction);
        for (int i = 0; i < waiting.Count; i++)
        {
            var box = waitingBoxes[i];
            if (slabs.Enters(box, best))
                Test(waiting[i], origin, direction, filter, ref best, ref found, ref proxy, ref normal);
        }
        foreach (int i in everywhere) TestBinned(i, slabs, origin, direction, filter, ref best, ref found, ref proxy, ref normal);
        if (sizeX == 0) return found;

        // The stretch of the ray over the grid's footprint and between its lowest and highest shape.
        float t0 = 0f, t1 = best;
        if (!Clip(origin.X, direction.X, minX, minX + sizeX * cell, ref t0, ref t1)
            || !Clip(origin.Z, direction.Z, minZ, minZ + sizeZ * cell, ref t0, ref t1)
            || !Clip(origin.Y, direction.Y, minY, maxY, ref t0, ref t1))
            return found;

        float sx = origin.X + direction.X * t0 - minX;
        float sz = origin.Z + direction.Z * t0 - minZ;
        int x = Column(sx, sizeX), z = Column(sz, sizeZ);
        int stepX = direction.X > 0f ? 1 : direction.X < 0f ? -1 : 0;
        int stepZ = direction.Z > 0f ? 1 : direction.Z < 0f ? -1 : 0;
        float nextX = stepX == 0 ? float.PositiveInfinity : t0 + ((x + (stepX > 0 ? 1 : 0)) * cell - sx) / direction.X;
        float nextZ = stepZ == 0 ? float.PositiveInfinity : t0 + ((z + (stepZ > 0 ? 1 : 0)) * cell - sz) / direction.Z;
        float deltaX = stepX == 0 ? float.PositiveInfinity : cell / MathF.Abs(direction.X);
        float deltaZ = stepZ == 0 ? float.PositiveInfinity : cell / MathF.Abs(direction.Z);
        while (true)
        {
            int column = z * sizeX + x;
            for (int k = columnStart[column], end = columnStart[column + 1]; k < end; k++)
                TestBinned(entries[k], slabs, origin, direction, filter, ref best, ref found, ref proxy, ref normal);
            float exit = MathF.Min(nextX, nextZ);
            // Anything in a later column lies at least as far as this column's far side.
            if (exit >= best || exit > t1) break;
            if (nextX < nextZ)
            {
                x += stepX;
                if (x < 0 || x >= sizeX) break;
                nextX += deltaX;
            }
            else
            {
                z += stepZ;
                if (z < 0 || z >= sizeZ) break;
                nextZ += deltaZ;
            }
        }
        return found;
    }

    private void TestBinned(int i, in Slabs slabs, in JVector origin, in JVector direction, DynamicTree.RayCastFilterPre filter,
        ref float best, ref bool found, ref IDynamicTreeProxy? proxy, ref JVector normal)
    {
        if (stamps[i] == stamp) return;
        stamps[i] = stamp;
        if (!slabs.Enters(boxes[i], best)) return;
        Test(shapes[i], origin, direction, filter, ref best, ref found, ref proxy, ref normal);
    }

    private static void Test(RigidBodyShape s, in JVector origin, in JVector direction, DynamicTree.RayCastFilterPre filter,
        ref float best, ref bool found, ref IDynamicTreeProxy? proxy, ref JVector normal)
    {
        if (!filter(s)) return;
        if (!s.RayCast(origin, direction, out var n, out float l) || !(l < best)) return;
        best = l;
        found = true;
        proxy = s;
        normal = n;
    }

    /// <summary>
    /// A ray made ready for many box tests: its direction's reciprocals worked out once, as a ray
    /// meets dozens of boxes in a column.
    /// </summary>
    private readonly struct Slabs
    {
        private readonly JVector origin, inverse;
        private readonly bool flatX, flatY, flatZ;

        public Slabs(in JVector o, in JVector d)
        {
            origin = o;
            flatX = d.X == 0f;
            flatY = d.Y == 0f;
            flatZ = d.Z == 0f;
            inverse = new JVector(flatX ? 0f : 1f / d.X, flatY ? 0f : 1f / d.Y, flatZ ? 0f : 1f / d.Z);
        }

        /// <summary>Whether the ray meets the box before <paramref name="limit"/>; height first, as a column's shapes mostly lie under or over a ray.</summary>
        public bool Enters(in JBoundingBox box, float limit)
        {
            float t0 = 0f, t1 = limit;
            return Axis(origin.Y, inverse.Y, flatY, box.Min.Y, box.Max.Y, ref t0, ref t1)
                && Axis(origin.X, inverse.X, flatX, box.Min.X, box.Max.X, ref t0, ref t1)
                && Axis(origin.Z, inverse.Z, flatZ, box.Min.Z, box.Max.Z, ref t0, ref t1);
        }

        private static bool Axis(float o, float inv, bool flat, float lo, float hi, ref float t0, ref float t1)
        {
            if (flat) return o >= lo && o <= hi;
            float a = (lo - o) * inv, b = (hi - o) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            return t0 <= t1;
        }
    }

    /// <summary>Narrows [t0, t1] to where the ray is between lo and hi on one axis; false when nothing is left.</summary>
    private static bool Clip(float o, float d, float lo, float hi, ref float t0, ref float t1)
    {
        if (d == 0f) return o >= lo && o <= hi;
        float inv = 1f / d;
        float a = (lo - o) * inv, b = (hi - o) * inv;
        if (a > b) (a, b) = (b, a);
        if (a > t0) t0 = a;
        if (b < t1) t1 = b;
        return t0 <= t1;
    }
}
