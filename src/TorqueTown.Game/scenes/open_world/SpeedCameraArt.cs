using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>Where a speed camera stands and what it watches, worked out from its road.</summary>
public sealed record SpeedCameraPlace(string Name, float RequiredSpeed, Vector3 RoadPoint, Vector3 Along, float RoadWidth, Vector3 Post, float Yaw)
{
    /// <summary>The lens, on the housing's face towards traffic coming along the road.</summary>
    public Vector3 Lens => Post + Vector3.UnitY * SpeedCameraArt.HousingHeight - Along * (SpeedCameraArt.HousingSize.Z / 2f + 0.02f);
}

/// <summary>
/// Speed cameras by the roadside: a grey post with a yellow housing whose lens and flash look down
/// the road, and a round sign with the speed the camera asks for, readable from both directions.
/// Posts draw as one mesh, signs as another on one texture of all their faces.
/// </summary>
public sealed class SpeedCameraArt
{
    public const float PostHeight = 3.4f, PostRadius = 0.09f, HousingHeight = 3.0f, SignHeight = 1.95f, SignRadius = 0.46f;
    public static readonly Vector3 HousingSize = new(0.46f, 0.56f, 0.78f);
    /// <summary>Metres between the road's edge and the post.</summary>
    public const float Kerb = 1.4f;

    private static readonly Color Housing = new(0.96f, 0.87f, 0.16f), Lens = new(0.08f, 0.09f, 0.11f), Glass = new(0.75f, 0.85f, 0.95f);

    private readonly WorldShape shape;

    public SpeedCameraArt(WorldShape shape) => this.shape = shape;

    /// <summary>The place of every camera the layout lists, in its order.</summary>
    public List<SpeedCameraPlace> Places()
    {
        var list = new List<SpeedCameraPlace>();
        var specs = shape.Layout.SpeedCameras;
        for (int i = 0; i < specs.Count; i++)
        {
            var k = specs[i];
            var road = shape.Roads.First(r => r.Name == k.Road);
            var (p, dir) = PointAlong(road, k.At);
            var post = PostAt(road, k.At, k.Side);
            float yaw = MathF.Atan2(dir.X, dir.Y) * MathEx.Rad2Deg;
            list.Add(new SpeedCameraPlace($"Speed Camera {i + 1} ({k.Road})", k.RequiredSpeed, new Vector3(p.X, 0f, p.Y),
                new Vector3(dir.X, 0f, dir.Y), road.Width, new Vector3(post.X, 0f, post.Y), yaw));
        }
        return list;
    }

    /// <summary>Where the post of a camera at a share of a road's length stands: off the road's edge on the given side of travel.</summary>
    public static Vector2 PostAt(Road road, float share, string side)
    {
        var (p, dir) = PointAlong(road, share);
        var right = new Vector2(dir.Y, -dir.X);
        return p + right * (side == "Left" ? -1f : 1f) * (road.Width / 2f + Kerb);
    }

    /// <summary>The point at a share of a road's length from its start, and the road's direction there.</summary>
    public static (Vector2 point, Vector2 direction) PointAlong(Road road, float share)
    {
        var pts = road.Points;
        int segs = road.Closed ? pts.Length : pts.Length - 1;
        float total = 0f;
        for (int s = 0; s < segs; s++) total += Vector2.Distance(pts[s], pts[(s + 1) % pts.Length]);
        float want = Math.Clamp(share, 0f, 1f) * total;
        for (int s = 0; s < segs; s++)
        {
            var a = pts[s];
            var b = pts[(s + 1) % pts.Length];
            float len = Vector2.Distance(a, b);
            if (want <= len || s == segs - 1)
                return (a + (b - a) * Math.Clamp(want / MathF.Max(len, 1e-4f), 0f, 1f), Vector2.Normalize(b - a));
            want -= len;
        }
        return (pts[0], Vector2.UnitY);
    }

    /// <summary>The posts and housings of every camera.</summary>
    public Mesh Posts(IReadOnlyList<SpeedCameraPlace> places)
    {
        var b = new MeshBuilder();
        foreach (var c in places)
        {
            LowPoly.Prism(b, c.Post, PostRadius, PostHeight, 8, Palette.Steel);
            var q = MathEx.Euler(0f, c.Yaw, 0f);
            var housing = c.Post + Vector3.UnitY * HousingHeight;
            OrientedBox(b, housing, HousingSize, q, Housing);
            // Black bands round the housing, the lens and the flash window on its face to oncoming traffic.
            OrientedBox(b, housing + Vector3.UnitY * (HousingSize.Y / 2f - 0.05f), new Vector3(HousingSize.X + 0.02f, 0.06f, HousingSize.Z + 0.02f), q, Lens);
            OrientedBox(b, housing - Vector3.UnitY * (HousingSize.Y / 2f - 0.05f), new Vector3(HousingSize.X + 0.02f, 0.06f, HousingSize.Z + 0.02f), q, Lens);
            var face = housing - c.Along * (HousingSize.Z / 2f + 0.03f);
            OrientedBox(b, face + Vector3.UnitY * 0.04f, new Vector3(0.2f, 0.2f, 0.06f), q, Lens);
            OrientedBox(b, face - Vector3.UnitY * 0.17f + Vector3.Transform(Vector3.UnitX, q) * 0.1f, new Vector3(0.14f, 0.07f, 0.05f), q, Glass);
            // The sign's bracket.
            OrientedBox(b, c.Post + Vector3.UnitY * SignHeight, new Vector3(0.12f, 0.5f, 0.1f), q, Palette.Steel);
        }
        return b.ToMesh("Speed camera posts");
    }

    /// <summary>The round signs, both faces, textured from an atlas of the cameras' speeds in the given order.</summary>
    public Mesh Signs(IReadOnlyList<SpeedCameraPlace> places, IReadOnlyList<float> atlasSpeeds)
    {
        var b = new MeshBuilder();
        foreach (var c in places)
        {
            int cell = IndexOf(atlasSpeeds, c.RequiredSpeed);
            var (v0, v1) = SpeedSign.Cell(cell, atlasSpeeds.Count);
            var centre = c.Post + Vector3.UnitY * SignHeight;
            Disc(b, centre - c.Along * 0.08f, -c.Along, v0, v1);
            Disc(b, centre + c.Along * 0.08f, c.Along, v0, v1);
        }
        return b.ToMesh("Speed signs");
    }

    /// <summary>The distinct speeds of the cameras, in the order they first appear: the atlas's faces.</summary>
    public static List<float> DistinctSpeeds(IReadOnlyList<SpeedCameraPlace> places)
    {
        var list = new List<float>();
        foreach (var c in places)
            if (IndexOf(list, c.RequiredSpeed) < 0) list.Add(c.RequiredSpeed);
        return list;
    }

    private static int IndexOf(IReadOnlyList<float> speeds, float speed)
    {
        for (int i = 0; i < speeds.Count; i++)
            if (MathF.Round(speeds[i]) == MathF.Round(speed)) return i;
        return -1;
    }

    /// <summary>A flat disc facing along a direction, its texture the atlas cell between v0 and v1.</summary>
    private static void Disc(MeshBuilder b, Vector3 centre, Vector3 facing, float v0, float v1)
    {
        const int sides = 20;
        var up = Vector3.UnitY;
        // The viewer's right, as the builder's quads lay out u.
        var right = Vector3.Normalize(Vector3.Cross(facing, up));
        Vector2 Uv(float x, float y) => new(0.5f + x * 0.485f, v0 + (0.5f + y * 0.485f) * (v1 - v0));
        var uc = Uv(0f, 0f);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            float x0 = MathF.Cos(a0), y0 = MathF.Sin(a0), x1 = MathF.Cos(a1), y1 = MathF.Sin(a1);
            var p0 = centre + (right * x0 + up * y0) * SignRadius;
            var p1 = centre + (right * x1 + up * y1) * SignRadius;
            Vector2 u0 = Uv(x0, y0), u1 = Uv(x1, y1);
            // Front faces wind so their normal points at the viewer.
            if (Vector3.Dot(Vector3.Cross(p0 - centre, p1 - centre), facing) >= 0f) b.AddTriangle(centre, p0, p1, Color.White, uc, u0, u1);
            else b.AddTriangle(centre, p1, p0, Color.White, uc, u1, u0);
        }
    }

    /// <summary>A box turned by a rotation about its centre.</summary>
    public static void OrientedBox(MeshBuilder b, Vector3 center, Vector3 size, Quaternion q, Color col)
    {
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        var corners = new[] { P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1) };
        int[][] faces = [[0, 1, 2, 3], [5, 4, 7, 6], [4, 0, 3, 7], [1, 5, 6, 2], [3, 2, 6, 7], [4, 5, 1, 0]];
        foreach (var f in faces)
        {
            var fc = (corners[f[0]] + corners[f[1]] + corners[f[2]] + corners[f[3]]) / 4f;
            b.AddTriangleFacing(corners[f[0]], corners[f[1]], corners[f[2]], fc - center, col);
            b.AddTriangleFacing(corners[f[0]], corners[f[2]], corners[f[3]], fc - center, col);
        }
    }
}
