using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>A box in the car's frame: where a light, a bumper or a collider sits.</summary>
public readonly record struct LocalBox(Vector3 Center, Vector3 Size);

/// <summary>
/// The generated look of one car: the painted body and the unpainted trim (glass, bumpers, grille),
/// both dented by damage, and where the lights, bumpers and collision boxes go.
/// </summary>
public sealed class CarModel
{
    /// <summary>The painted body; its texture coordinates lay it out on one <see cref="BodyTextureSize"/> square texture, each texel used once.</summary>
    public required Mesh Body { get; init; }
    /// <summary>Texels per metre of the body's texture on its visible surfaces.</summary>
    public required float BodyTexelsPerMetre { get; init; }
    public required Mesh Trim { get; init; }
    /// <summary>Head lights, left then right.</summary>
    public required LocalBox[] HeadLights { get; init; }
    /// <summary>Brake lights, left then right.</summary>
    public required LocalBox[] BrakeLights { get; init; }
    public required LocalBox FrontBumper { get; init; }
    public required LocalBox RearBumper { get; init; }
    /// <summary>The lower body as one box, for the main collider.</summary>
    public required LocalBox Hull { get; init; }
    /// <summary>The cabin as one box, for the roof collider (an upside-down car rests on it).</summary>
    public required LocalBox Cabin { get; init; }

    /// <summary>Cell size of the body panels: small enough that a dent stays local.</summary>
    public const float Cell = 0.22f;

    /// <summary>Side of the square texture the body is laid out on (paint, decals, dirt).</summary>
    public const int BodyTextureSize = 512;

    private static readonly Color GlassColor = new(0.1f, 0.13f, 0.17f);
    private static readonly Color BumperColor = new(0.16f, 0.16f, 0.17f);
    private static readonly Color ChromeColor = new(0.72f, 0.74f, 0.76f);
    private static readonly Color GrilleColor = new(0.05f, 0.05f, 0.06f);
    private static readonly Color ArchColor = new(0.04f, 0.04f, 0.04f);

    public static CarModel Build(CarDesign d)
    {
        var body = new MeshBuilder();
        var trim = new MeshBuilder();
        var atlas = new BodyAtlas();
        float hl = d.Length / 2f, hw = d.Width / 2f, belt = d.BeltLine, c = d.Clearance;
        var (noseDrop, tailDrop) = d.Style switch
        {
            CarStyle.SportsCar => (0.2f, 0.08f),
            CarStyle.MuscleCar => (0.06f, 0.04f),
            CarStyle.Pickup => (0.08f, 0.02f),
            CarStyle.Suv => (0.1f, 0.04f),
            _ => (0.13f, 0.06f),
        };

        // Lower body: a loft whose nose and tail fall away from the belt line.
        var lower = Loft.Sample(-hl, hl, Cell,
            Loft.Curve((-hl, c + 0.08f), (-hl + 0.3f, c), (hl - 0.3f, c), (hl, c + 0.08f)),
            Loft.Curve((-hl, belt - tailDrop), (-hl + 0.35f, belt), (hl - 0.65f, belt), (hl, belt - noseDrop)),
            Loft.Curve((-hl, hw - 0.08f), (-hl + 0.3f, hw - 0.04f), (hl - 0.3f, hw - 0.04f), (hl, hw - 0.09f)),
            Loft.Curve((-hl, hw - 0.12f), (-hl + 0.35f, hw - 0.07f), (hl - 0.35f, hw - 0.07f), (hl, hw - 0.14f)));
        Loft.Add(body, lower, Cell, (_, _, _) => Color.White, atlas: atlas);

        // Cabin: full height in the middle, raked down to the belt line at each end. The roof is
        // painted; the raked ends and the sides are glass.
        float zc0 = d.CabinCenterZ - d.CabinLength / 2f, zc1 = d.CabinCenterZ + d.CabinLength / 2f;
        float rearRake = d.Style is CarStyle.Hatchback or CarStyle.Suv or CarStyle.Pickup ? 0.18f : d.CabinRake * 0.85f;
        float roof = belt + d.CabinHeight;
        var cabin = Loft.Sample(zc0, zc1, Cell,
            _ => belt,
            Loft.Curve((zc0, belt + 0.03f), (zc0 + rearRake, roof), (zc1 - d.CabinRake, roof), (zc1, belt + 0.03f)),
            _ => hw - 0.1f,
            Loft.Curve((zc0, hw - 0.14f), (zc0 + rearRake, hw - 0.27f), (zc1 - d.CabinRake, hw - 0.27f), (zc1, hw - 0.14f)),
            zc0 + rearRake, zc1 - d.CabinRake);
        bool IsRoof(Section a, Section b) => a.Top >= roof - 1e-3f && b.Top >= roof - 1e-3f;
        Loft.Add(body, cabin, Cell, (surface, a, b) => surface == "top" && IsRoof(a, b) ? Color.White : null, underside: false, atlas: atlas);
        Loft.Add(trim, cabin, Cell, (surface, a, b) => surface == "top" && IsRoof(a, b) || surface == "bottom" ? null : GlassColor, underside: false);

        // Bumpers stand a little proud of the body so they take the first hit.
        var bumperColor = d.Style is CarStyle.Pickup or CarStyle.Suv or CarStyle.MuscleCar ? ChromeColor : BumperColor;
        var front = new LocalBox(new Vector3(0f, c + 0.16f, hl + 0.04f), new Vector3(d.Width - 0.06f, 0.24f, 0.18f));
        var rear = new LocalBox(new Vector3(0f, c + 0.16f, -hl - 0.04f), new Vector3(d.Width - 0.06f, 0.24f, 0.18f));
        Patches.Box(trim, front.Center, front.Size, Cell, bumperColor);
        Patches.Box(trim, rear.Center, rear.Size, Cell, bumperColor);

        // Grille between the head lights, on the nose.
        float noseTop = belt - noseDrop;
        float gy0 = c + 0.3f, gy1 = MathF.Max(gy0 + 0.06f, noseTop - 0.05f);
        Patches.Add(trim, new(-hw + 0.5f, gy0, hl + 0.006f), new(hw - 0.5f, gy0, hl + 0.006f), new(hw - 0.5f, gy1, hl + 0.006f), new(-hw + 0.5f, gy1, hl + 0.006f), Cell, Vector3.UnitZ, GrilleColor);

        // Dark wheel arches on both sides above each wheel.
        foreach (var w in d.WheelPositions)
        {
            float side = MathF.Sign(w.X);
            float x = side * (hw - 0.04f + 0.008f);
            Arch(trim, new Vector3(x, w.Y, w.Z), d.WheelRadius + 0.06f, c, side);
        }

        AddStyleParts(d, body, trim, atlas, zc0, belt, roof);

        float lightY = MathF.Max(c + 0.3f, noseTop - 0.1f);
        float lx = hw - 0.28f;
        var head = new[] { new LocalBox(new(-lx, lightY, hl + 0.01f), new(0.34f, 0.11f, 0.05f)), new LocalBox(new(lx, lightY, hl + 0.01f), new(0.34f, 0.11f, 0.05f)) };
        float tailY = MathF.Max(c + 0.3f, belt - tailDrop - 0.1f);
        var brake = new[] { new LocalBox(new(-lx, tailY, -hl - 0.01f), new(0.34f, 0.11f, 0.05f)), new LocalBox(new(lx, tailY, -hl - 0.01f), new(0.34f, 0.11f, 0.05f)) };

        var bodyMesh = body.ToMesh(d.Name + " Body");
        var (uv, texelsPerMetre) = atlas.Pack(bodyMesh.UVSpan, BodyTextureSize);
        bodyMesh.UV = uv;
        var trimMesh = trim.ToMesh(d.Name + " Trim");
        bodyMesh.Dynamic = true;
        trimMesh.Dynamic = true;
        return new CarModel
        {
            Body = bodyMesh,
            BodyTexelsPerMetre = texelsPerMetre,
            Trim = trimMesh,
            HeadLights = head,
            BrakeLights = brake,
            FrontBumper = front,
            RearBumper = rear,
            Hull = new LocalBox(new Vector3(0f, c + d.BodyHeight / 2f, 0f), new Vector3(d.Width - 0.1f, d.BodyHeight, d.Length - 0.1f)),
            Cabin = new LocalBox(new Vector3(0f, belt + d.CabinHeight / 2f, d.CabinCenterZ), new Vector3(d.Width - 0.4f, d.CabinHeight, d.CabinLength - d.CabinRake)),
        };
    }

    private static void Arch(MeshBuilder mb, Vector3 axle, float radius, float floor, float side)
    {
        const int segments = 8;
        var outward = new Vector3(side, 0f, 0f);
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var p0 = axle + new Vector3(0f, MathF.Sin(a0) * radius, MathF.Cos(a0) * radius);
            var p1 = axle + new Vector3(0f, MathF.Sin(a1) * radius, MathF.Cos(a1) * radius);
            p0.Y = MathF.Max(p0.Y, floor);
            p1.Y = MathF.Max(p1.Y, floor);
            var centre = axle with { Y = MathF.Max(axle.Y, floor) };
            if (Vector3.Cross(p0 - centre, p1 - centre).LengthSquared() > 1e-8f) mb.AddTriangleFacing(centre, p0, p1, outward, ArchColor);
        }
    }

    private static void AddStyleParts(CarDesign d, MeshBuilder body, MeshBuilder trim, BodyAtlas atlas, float cabinRearZ, float belt, float roof)
    {
        float hl = d.Length / 2f, hw = d.Width / 2f;
        switch (d.Style)
        {
            case CarStyle.Pickup:
            {
                // Open bed behind the cabin: a dark floor between painted walls and a tailgate.
                float z0 = -hl + 0.06f, z1 = cabinRearZ - 0.04f;
                Patches.Add(trim, new(-hw + 0.12f, belt + 0.006f, z0), new(hw - 0.12f, belt + 0.006f, z0), new(hw - 0.12f, belt + 0.006f, z1), new(-hw + 0.12f, belt + 0.006f, z1), Cell, Vector3.UnitY, new Color(0.12f, 0.1f, 0.09f));
                float len = z1 - z0, zm = (z0 + z1) / 2f;
                Patches.Box(body, new(-hw + 0.1f, belt + 0.13f, zm), new(0.08f, 0.26f, len), Cell, Color.White, atlas);
                Patches.Box(body, new(hw - 0.1f, belt + 0.13f, zm), new(0.08f, 0.26f, len), Cell, Color.White, atlas);
                Patches.Box(body, new(0f, belt + 0.13f, z0 + 0.04f), new(d.Width - 0.28f, 0.26f, 0.08f), Cell, Color.White, atlas);
                break;
            }
            case CarStyle.SportsCar:
            {
                // Rear wing on two posts.
                float z = -hl + 0.25f;
                Patches.Box(trim, new(-hw + 0.45f, belt + 0.1f, z), new(0.06f, 0.2f, 0.08f), Cell, BumperColor);
                Patches.Box(trim, new(hw - 0.45f, belt + 0.1f, z), new(0.06f, 0.2f, 0.08f), Cell, BumperColor);
                Patches.Box(body, new(0f, belt + 0.22f, z - 0.02f), new(d.Width - 0.3f, 0.05f, 0.32f), Cell, Color.White, atlas);
                break;
            }
            case CarStyle.MuscleCar:
            {
                // Hood scoop and a black stripe over the roof.
                Patches.Box(body, new(0f, belt + 0.06f, hl - 1.1f), new(0.6f, 0.12f, 0.8f), Cell, Color.White, atlas);
                Patches.Add(trim, new(-0.12f, roof + 0.006f, d.CabinCenterZ - 0.3f), new(0.12f, roof + 0.006f, d.CabinCenterZ - 0.3f), new(0.12f, roof + 0.006f, d.CabinCenterZ + 0.3f), new(-0.12f, roof + 0.006f, d.CabinCenterZ + 0.3f), Cell, Vector3.UnitY, GrilleColor);
                Patches.Box(trim, new(0f, belt + 0.03f, -hl + 0.12f), new(d.Width - 0.3f, 0.06f, 0.14f), Cell, GrilleColor);
                break;
            }
            case CarStyle.Suv:
            {
                // Roof rails.
                float rl = d.CabinLength - d.CabinRake - 0.4f;
                Patches.Box(trim, new(-hw + 0.36f, roof + 0.05f, d.CabinCenterZ - 0.05f), new(0.05f, 0.06f, rl), Cell, ChromeColor);
                Patches.Box(trim, new(hw - 0.36f, roof + 0.05f, d.CabinCenterZ - 0.05f), new(0.05f, 0.06f, rl), Cell, ChromeColor);
                break;
            }
            case CarStyle.Hatchback:
            {
                // Small roof spoiler over the hatch.
                Patches.Box(body, new(0f, roof - 0.02f, cabinRearZ + 0.08f), new(d.Width - 0.6f, 0.04f, 0.18f), Cell, Color.White, atlas);
                break;
            }
        }
    }
}
