using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// Stands up one obstacle group of a layout as loose bodies: every crate, brick, drum, pin and parked
/// vehicle its own scoring obstacle (a vehicle's body and cabin are two colliders of one obstacle),
/// and a billboard as kinematic fragment pieces on two static posts. Pieces are placed resting on
/// each other, so they stand still until something hits them.
/// </summary>
public sealed class CrashPropFactory
{
    /// <summary>Crates and the like weigh this per cubic metre, kg (light enough to scatter, heavy enough to stop a slow car).</summary>
    public const float WoodDensity = 45f, BrickDensity = 160f;

    /// <summary>The gap left between pieces that rest on each other, metres.</summary>
    public const float Rest = 0.002f;

    private readonly Material material = new("Crash Props");
    private readonly Material panelMaterial = new("Crash Billboard");
    private readonly Material postMaterial = new("Crash Billboard Posts");

    /// <summary>Loose pieces made so far.</summary>
    public int Pieces { get; private set; }

    public void Build(Transform parent, ObstacleSpec o, int seed)
    {
        var group = new GameObject(o.Kind + " " + Pieces);
        group.Transform.SetParent(parent, false);
        group.Transform.SetPositionAndRotation(new Vector3(o.Position.X, 0f, o.Position.Y), MathEx.Euler(0f, o.Yaw, 0f));
        var g = group.Transform;
        var random = new Random(seed);
        switch (o.Kind)
        {
            case "Stack": Stack(g, o); break;
            case "Wall": Wall(g, o); break;
            case "Tower":
                for (int i = 0; i < o.Rows; i++) Crate(g, new Vector3(0f, o.Size / 2f + i * (o.Size + Rest), 0f), o.Size, o.Points, (float)(random.NextDouble() * 10 - 5));
                break;
            case "Car" or "Van" or "Bus": Vehicle(g, o.Kind, Vector3.Zero, 0f, random.Next(CrashPropArt.ParkedColours.Length), o.Points); break;
            case "Barrels": Barrels(g, o, random); break;
            case "Ring": Ring(g, o, random); break;
            case "Pins": Pins(g, o); break;
            case "Panel": Panel(g, o, seed); break;
        }
    }

    private void Stack(Transform g, ObstacleSpec o)
    {
        float s = o.Size;
        for (int row = 0; row < o.Rows; row++)
        {
            int across = o.Rows - row;
            for (int i = 0; i < across; i++)
                for (int d = 0; d < o.Columns; d++)
                {
                    float x = (i - (across - 1) / 2f) * (s + 0.02f);
                    float z = (d - (o.Columns - 1) / 2f) * (s + 0.02f);
                    Crate(g, new Vector3(x, s / 2f + row * (s + Rest), z), s, o.Points, 0f);
                }
        }
    }

    private void Wall(Transform g, ObstacleSpec o)
    {
        float s = o.Size, len = 2f * s;
        for (int row = 0; row < o.Rows; row++)
        {
            // Running bond: every other course starts half a brick in, as a real wall is laid.
            float shift = (row & 1) == 0 ? 0f : s * 0.5f;
            int count = (row & 1) == 0 ? o.Columns : o.Columns - 1;
            for (int i = 0; i < count; i++)
            {
                float x = (i - (o.Columns - 1) / 2f) * (len + 0.01f) + shift;
                var at = new Vector3(x, s / 2f + row * (s + Rest), 0f);
                Piece(g, "Brick", CrashPropArt.Brick(s, (row * 7 + i * 3) % 5 == 0 ? 2 : (row + i) & 1), at, Quaternion.Identity,
                    new Vector3(len, s, s), len * s * s * BrickDensity, o.Points);
            }
        }
    }

    private void Barrels(Transform g, ObstacleSpec o, Random random)
    {
        float d = o.Size, h = CrashPropArt.DrumHeight(d);
        for (int row = 0; row < o.Rows; row++)
        {
            int across = o.Rows - row;
            for (int i = 0; i < across; i++)
            {
                float x = (i - (across - 1) / 2f) * (d + 0.03f);
                Piece(g, "Drum", CrashPropArt.Drum(d, random.Next(CrashPropArt.DrumColours.Length)), new Vector3(x, h / 2f + row * (h + Rest), 0f),
                    MathEx.Euler(0f, random.Next(360), 0f), new Vector3(d * 0.9f, h, d * 0.9f), 35f * d * d, o.Points);
            }
        }
    }

    private void Ring(Transform g, ObstacleSpec o, Random random)
    {
        for (int i = 0; i < o.Count; i++)
        {
            float a = i * MathF.Tau / o.Count;
            var at = new Vector3(MathF.Sin(a) * o.Radius, 0f, MathF.Cos(a) * o.Radius);
            for (int row = 0; row < o.Rows; row++)
                Crate(g, at + new Vector3(0f, o.Size / 2f + row * (o.Size + Rest), 0f), o.Size, o.Points, a * MathEx.Rad2Deg + (float)(random.NextDouble() * 6 - 3));
        }
    }

    private void Pins(Transform g, ObstacleSpec o)
    {
        float w = o.Size, h = CrashPropArt.PinHeight(w), gap = w * 2.2f;
        // The head pin points at the run-up.
        for (int row = 0; row < o.Rows; row++)
            for (int i = 0; i <= row; i++)
            {
                var at = new Vector3((i - row / 2f) * gap, h / 2f, row * gap * 0.87f);
                Piece(g, "Pin", CrashPropArt.Pin(w), at, Quaternion.Identity, new Vector3(w, h, w), 22f * w * w * w / 0.7f, o.Points);
            }
    }

    private void Crate(Transform g, Vector3 at, float s, int points, float yaw) =>
        Piece(g, "Crate", CrashPropArt.Crate(s), at, MathEx.Euler(0f, yaw, 0f), new Vector3(s, s, s), s * s * s * WoodDensity, points);

    private GameObject Piece(Transform g, string name, Mesh mesh, Vector3 at, Quaternion rotation, Vector3 size, float mass, int points)
    {
        var go = Body(g, name, mesh, material, at, rotation, mass);
        go.AddComponent<BoxCollider>().Size = size;
        Score(go, name, points);
        return go;
    }

    private GameObject Body(Transform g, string name, Mesh mesh, Material mat, Vector3 at, Quaternion rotation, float mass)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(g, false);
        go.Transform.SetLocalPositionAndRotation(at, rotation);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = mat;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.AngularDrag = 0.1f;
        Pieces++;
        return go;
    }

    private static void Score(GameObject go, string name, int points)
    {
        var o = go.AddComponent<C_Obstable>();
        o.obstacleName = name;
        o.points = points;
        // Resting props wait asleep: a stack stands still until the car or a falling neighbour wakes it.
        o.isSleeping = true;
    }

    /// <summary>A parked car, van or bus: one body with two colliders (body and cabin), one obstacle.</summary>
    private void Vehicle(Transform g, string kind, Vector3 at, float yaw, int colour, int points)
    {
        var (body, bodyAt, cabin, cabinAt) = CrashPropArt.VehicleBoxes(kind);
        float lift = -(bodyAt.Y - body.Y / 2f) + Rest;
        float mass = kind switch { "Bus" => 6500f, "Van" => 1900f, _ => 1150f };
        var go = Body(g, kind, CrashPropArt.Vehicle(kind, colour), material, at + new Vector3(0f, lift, 0f), MathEx.Euler(0f, yaw, 0f), mass);
        var hull = go.AddComponent<BoxCollider>();
        hull.Center = bodyAt;
        hull.Size = body;
        var top = new GameObject("Cabin");
        top.Transform.SetParent(go.Transform, false);
        var c = top.AddComponent<BoxCollider>();
        c.Center = cabinAt;
        c.Size = cabin;
        go.GetComponent<Rigidbody>()!.CenterOfMass = new Vector3(0f, bodyAt.Y - body.Y * 0.2f, 0f);
        Score(go, kind, points);
    }

    /// <summary>A billboard: static posts, and a board of kinematic pieces in the colours of its picture that fall where they are hit.</summary>
    private void Panel(Transform g, ObstacleSpec o, int seed)
    {
        float s = o.Size, width = o.Columns * s, bottom = o.Height;
        var posts = new MeshBuilder();
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var at = new Vector3(side * (width / 2f + 0.25f), (bottom + o.Rows * s) / 2f + 0.3f, 0f);
            var size = new Vector3(0.4f, bottom + o.Rows * s + 0.6f, 0.4f);
            posts.AddBox(at, size, Palette.Steel);
            var post = new GameObject("Post");
            post.Transform.SetParent(g, false);
            post.Transform.LocalPosition = at;
            post.AddComponent<BoxCollider>().Size = size;
        }
        var look = Primitives.CreateObject("Billboard Posts", posts.ToMesh("Posts"), postMaterial);
        look.Transform.SetParent(g, false);
        int layer = LayerMask.NameToLayer(C_Fragments.FragmentLayer);
        for (int row = 0; row < o.Rows; row++)
            for (int col = 0; col < o.Columns; col++)
            {
                var face = BillboardArt.Colour(seed, col, row, o.Columns, o.Rows);
                var at = new Vector3((col - (o.Columns - 1) / 2f) * s, bottom + (row + 0.5f) * s, 0f);
                var go = Body(g, "Fragment", CrashPropArt.PanelPiece(s, face), panelMaterial, at, Quaternion.Identity, s * s * 0.16f * 150f);
                go.Layer = layer;
                go.AddComponent<BoxCollider>().Size = new Vector3(s, s, s * 0.16f);
                go.GetComponent<Rigidbody>()!.IsKinematic = true;
                go.AddComponent<C_Fragments>();
            }
    }
}
