using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The generated look of an opponent car: the low-poly body of its shape, and over it one mesh of
/// trim, lamps and livery (stripes, start numbers, wings, light pods, roll bars), plus the glowing
/// brake lamps shown while it brakes. Built once per car and shared by every copy on the grid.
/// </summary>
public sealed class RacerModel
{
    public required CarModel Shape { get; init; }
    /// <summary>Glass, bumpers, lamps and the livery, in vertex colours.</summary>
    public required Mesh Dress { get; init; }
    /// <summary>
    /// The body in the livery's paint and the dress over it, one mesh in vertex colours: a racer is
    /// drawn (and throws its shadow) in one call, which a grid of eight cars under software GL needs.
    /// </summary>
    public required Mesh Whole { get; init; }
    /// <summary>Both brake lamps lit.</summary>
    public required Mesh BrakeLamps { get; init; }

    private static readonly Color Dark = new(0.07f, 0.07f, 0.08f);
    private static readonly Color White = new(0.95f, 0.95f, 0.93f);
    private static readonly Color Lamp = new(1f, 0.95f, 0.78f);
    private static readonly Color TailLamp = new(0.42f, 0.05f, 0.05f);
    private static readonly Color LitTail = new(1f, 0.12f, 0.08f);
    private static readonly Color Amber = new(1f, 0.78f, 0.2f);

    public static RacerModel Build(CarDesign d, RacerLivery livery)
    {
        livery.Validate(d.Name);
        var shape = CarModel.Build(d);
        var mb = new MeshBuilder();
        float hl = d.Length / 2f, hw = d.Width / 2f, belt = d.BeltLine, c = d.Clearance, roof = belt + d.CabinHeight;
        float zc0 = d.CabinCenterZ - d.CabinLength / 2f, zc1 = d.CabinCenterZ + d.CabinLength / 2f;
        float rearRake = d.Style is CarStyle.Hatchback or CarStyle.Suv or CarStyle.Pickup ? 0.18f : d.CabinRake * 0.85f;
        bool hasBoot = d.Style != CarStyle.Pickup && d.Style != CarStyle.Hatchback && d.Style != CarStyle.Suv;

        // Lamps: lit glass at the front, dark red at the back (the brake lamps glow over them).
        foreach (var h in shape.HeadLights) mb.AddBox(h.Center, h.Size, Lamp);
        foreach (var b in shape.BrakeLights) mb.AddBox(b.Center, b.Size, TailLamp);

        // Stripes over the bonnet, roof and boot, or a band down each flank.
        const float lift = 0.012f;
        if (livery.TwinStripes)
        {
            foreach (float x in stackalloc[] { -0.15f, 0.15f })
            {
                Strip(mb, x, belt + lift, zc1 + 0.05f, hl - 0.7f, 0.15f, livery.Stripe);
                Strip(mb, x, roof + lift, zc0 + rearRake + 0.05f, zc1 - d.CabinRake - 0.05f, 0.15f, livery.Stripe);
                if (hasBoot) Strip(mb, x, belt + lift, -hl + 0.4f, zc0 - 0.05f, 0.15f, livery.Stripe);
            }
        }
        else
        {
            float y = c + d.BodyHeight * 0.72f;
            foreach (float side in stackalloc[] { -1f, 1f })
                mb.AddQuad(new Vector3(side * (hw - 0.03f), y, 0f), Vector3.UnitX * side, Vector3.UnitY, hl - 0.45f, 0.07f, livery.Stripe);
        }

        // Start numbers: a white roundel on each door and one on the roof.
        float doorY = c + d.BodyHeight * 0.42f;
        foreach (float side in stackalloc[] { -1f, 1f })
            Number(mb, new Vector3(side * (hw - 0.028f), doorY, d.CabinCenterZ), Vector3.UnitX * side, Vector3.UnitY, 0.21f, livery.Number);
        Number(mb, new Vector3(0f, roof + 0.014f, d.CabinCenterZ - 0.05f), Vector3.UnitY, Vector3.UnitZ, 0.26f, livery.Number);

        Kit(mb, d, livery, hl, hw, belt, c, roof, zc0);

        var lit = new MeshBuilder();
        foreach (var b in shape.BrakeLights) lit.AddBox(b.Center + new Vector3(0f, 0f, -0.012f), b.Size + new Vector3(0.02f, 0.02f, 0.01f), LitTail);

        var dress = Merge(shape.Trim, mb.ToMesh(d.Name + " Livery"), d.Name + " Dress");
        return new RacerModel
        {
            Shape = shape,
            Dress = dress,
            Whole = Merge(Painted(shape.Body, livery.Paint), dress, d.Name + " Racer"),
            BrakeLamps = lit.ToMesh(d.Name + " Brake Lamps"),
        };
    }

    /// <summary>A flat strip along the car at a height, from one z to another.</summary>
    private static void Strip(MeshBuilder mb, float x, float y, float z0, float z1, float width, Color color)
    {
        if (z1 <= z0 + 0.05f) return;
        mb.AddQuad(new Vector3(x, y, (z0 + z1) / 2f), Vector3.UnitY, Vector3.UnitZ, width / 2f, (z1 - z0) / 2f, color);
    }

    /// <summary>A white square with the start number in black on it, read with the up hint as up.</summary>
    internal static void Number(MeshBuilder mb, Vector3 center, Vector3 normal, Vector3 up, float half, int number)
    {
        mb.AddQuad(center, normal, up, half, half, White);
        var right = Vector3.Cross(normal, up);
        var front = center + normal * 0.004f;
        var digits = number >= 10 ? new[] { number / 10, number % 10 } : new[] { number };
        float h = half * 1.3f, w = h * 0.55f, gap = w * 0.35f;
        float total = digits.Length * w + (digits.Length - 1) * gap;
        for (int i = 0; i < digits.Length; i++)
        {
            float u = -total / 2f + i * (w + gap) + w / 2f;
            Digit(mb, front + right * u, normal, up, right, w, h, digits[i]);
        }
    }

    // Seven segments: top, top right, bottom right, bottom, bottom left, top left, middle.
    private static readonly byte[] Segments = [0b0111111, 0b0000110, 0b1011011, 0b1001111, 0b1100110, 0b1101101, 0b1111101, 0b0000111, 0b1111111, 0b1101111];

    private static void Digit(MeshBuilder mb, Vector3 center, Vector3 normal, Vector3 up, Vector3 right, float w, float h, int digit)
    {
        float t = w * 0.2f;
        var bits = Segments[Math.Clamp(digit, 0, 9)];
        // Each segment: centre offset (along right, along up), half extents (along right, along up).
        Span<(float u, float v, float hu, float hv)> seg =
        [
            (0f, h / 2f - t / 2f, w / 2f, t / 2f),
            (w / 2f - t / 2f, h / 4f, t / 2f, h / 4f),
            (w / 2f - t / 2f, -h / 4f, t / 2f, h / 4f),
            (0f, -h / 2f + t / 2f, w / 2f, t / 2f),
            (-w / 2f + t / 2f, -h / 4f, t / 2f, h / 4f),
            (-w / 2f + t / 2f, h / 4f, t / 2f, h / 4f),
            (0f, 0f, w / 2f, t / 2f),
        ];
        for (int s = 0; s < 7; s++)
        {
            if ((bits & (1 << s)) == 0) continue;
            var (u, v, hu, hv) = seg[s];
            mb.AddQuad(center + right * u + up * v, normal, up, hu, hv, Dark);
        }
    }

    private static void Kit(MeshBuilder mb, CarDesign d, RacerLivery l, float hl, float hw, float belt, float c, float roof, float zc0)
    {
        switch (l.Kit)
        {
            case RacerKit.TouringWing:
                Wing(mb, -hl + 0.28f, belt + 0.17f, d.Width - 0.45f, 0.26f, l.Stripe, endplates: false);
                Splitter(mb, hl, hw, c);
                break;
            case RacerKit.GtWing:
                Wing(mb, -hl + 0.3f, belt + 0.34f, d.Width - 0.2f, 0.36f, Dark, endplates: true);
                Splitter(mb, hl, hw, c);
                // Side skirts and bonnet vents.
                foreach (float side in stackalloc[] { -1f, 1f })
                    mb.AddBox(new Vector3(side * (hw - 0.05f), c + 0.04f, 0f), new Vector3(0.1f, 0.08f, d.WheelBase - 2f * d.WheelRadius - 0.2f), Dark);
                foreach (float x in stackalloc[] { -0.45f, 0.45f })
                    mb.AddQuad(new Vector3(x, belt + 0.014f, hl - 0.95f), Vector3.UnitY, Vector3.UnitZ, 0.14f, 0.2f, Dark);
                break;
            case RacerKit.RallyPod:
            {
                // Four spot lamps on a pod at the front of the roof, a roof scoop and mud flaps.
                float zf = d.CabinCenterZ + d.CabinLength / 2f - d.CabinRake + 0.05f;
                mb.AddBox(new Vector3(0f, roof + 0.05f, zf), new Vector3(d.Width - 0.55f, 0.08f, 0.12f), Dark);
                for (int i = 0; i < 4; i++)
                    mb.AddBox(new Vector3(-0.42f + i * 0.28f, roof + 0.1f, zf + 0.07f), new Vector3(0.16f, 0.14f, 0.04f), Amber);
                mb.AddBox(new Vector3(0f, roof + 0.06f, d.CabinCenterZ - 0.2f), new Vector3(0.4f, 0.12f, 0.5f), l.Stripe);
                foreach (var w in d.WheelPositions)
                    mb.AddBox(new Vector3(w.X, c + 0.08f, w.Z - d.WheelRadius - 0.12f), new Vector3(d.WheelWidth + 0.06f, 0.3f, 0.03f), Dark);
                break;
            }
            case RacerKit.StockCar:
                // A lip spoiler across the boot and side pipes under the doors.
                mb.AddBox(new Vector3(0f, belt + 0.08f, -hl + 0.14f), new Vector3(d.Width - 0.2f, 0.16f, 0.05f), l.Stripe);
                foreach (float side in stackalloc[] { -1f, 1f })
                    mb.AddBox(new Vector3(side * (hw + 0.02f), c + 0.05f, 0.2f), new Vector3(0.08f, 0.08f, 1.1f), new Color(0.7f, 0.7f, 0.72f));
                break;
            case RacerKit.TrophyTruck:
            {
                // A roll bar over the bed, a light bar on the roof and a bull bar at the front.
                float zb = zc0 - 0.35f, top = roof + 0.15f;
                foreach (float side in stackalloc[] { -1f, 1f })
                {
                    mb.AddBox(new Vector3(side * (hw - 0.2f), (belt + top) / 2f, zb), new Vector3(0.07f, top - belt, 0.07f), Dark);
                    mb.AddBox(new Vector3(side * (hw - 0.2f), top - 0.1f, zb + 0.3f), new Vector3(0.07f, 0.07f, 0.6f), Dark);
                }
                mb.AddBox(new Vector3(0f, top, zb), new Vector3(d.Width - 0.33f, 0.07f, 0.07f), Dark);
                mb.AddBox(new Vector3(0f, roof + 0.06f, d.CabinCenterZ + 0.25f), new Vector3(d.Width - 0.5f, 0.07f, 0.1f), Dark);
                for (int i = 0; i < 5; i++)
                    mb.AddBox(new Vector3(-0.5f + i * 0.25f, roof + 0.12f, d.CabinCenterZ + 0.29f), new Vector3(0.14f, 0.1f, 0.03f), Lamp);
                mb.AddBox(new Vector3(0f, c + 0.35f, hl + 0.18f), new Vector3(d.Width - 0.5f, 0.06f, 0.06f), Dark);
                foreach (float x in stackalloc[] { -0.5f, 0.5f })
                    mb.AddBox(new Vector3(x, c + 0.25f, hl + 0.13f), new Vector3(0.06f, 0.3f, 0.06f), Dark);
                break;
            }
        }
    }

    private static void Wing(MeshBuilder mb, float z, float y, float width, float depth, Color color, bool endplates)
    {
        float postX = width / 2f - 0.25f;
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            mb.AddBox(new Vector3(side * postX, y - 0.09f, z + 0.02f), new Vector3(0.05f, 0.18f, 0.08f), Dark);
            if (endplates) mb.AddBox(new Vector3(side * width / 2f, y, z), new Vector3(0.03f, 0.16f, depth + 0.04f), color);
        }
        mb.AddBox(new Vector3(0f, y, z), new Vector3(width, 0.04f, depth), color);
    }

    private static void Splitter(MeshBuilder mb, float hl, float hw, float c) =>
        mb.AddBox(new Vector3(0f, c + 0.015f, hl + 0.06f), new Vector3(hw * 2f - 0.12f, 0.03f, 0.16f), Dark);

    /// <summary>One mesh holding both, so the car draws its dress in one call.</summary>
    /// <summary>A copy of a mesh with its vertex colours tinted by a paint.</summary>
    private static Mesh Painted(Mesh body, Color paint)
    {
        var colors = body.Colors;
        if (colors.Length != body.VertexCount) colors = Enumerable.Repeat(Color.White, body.VertexCount).ToArray();
        for (int i = 0; i < colors.Length; i++) colors[i] = colors[i] * paint;
        var m = new Mesh { Name = body.Name + " Painted", Vertices = body.Vertices, Normals = body.Normals, Colors = colors, UV = body.UV };
        m.Triangles = body.Triangles;
        return m;
    }

    private static Mesh Merge(Mesh a, Mesh b, string name)
    {
        int na = a.VertexCount;
        var m = new Mesh { Name = name };
        m.Vertices = [.. a.Vertices, .. b.Vertices];
        m.Normals = [.. a.Normals, .. b.Normals];
        m.Colors = [.. a.Colors, .. b.Colors];
        m.UV = [.. a.UV, .. b.UV];
        var tb = b.Triangles;
        var t = new int[a.Triangles.Length + tb.Length];
        a.Triangles.CopyTo(t, 0);
        for (int i = 0; i < tb.Length; i++) t[a.Triangles.Length + i] = tb[i] + na;
        m.Triangles = t;
        return m;
    }
}
