/*
 * Builds the visible parts of a crash car from a design and a livery. The work runs one way: Build
 * checks the livery, has CarModel make the shape, reduces the design to a Frame of measures, then
 * fills one MeshBuilder with decals and lamps for the dress. Each loose part picked by the
 * livery's flags gets a MeshBuilder of its own and comes back as a CrashPartModel. Part meshes are
 * drawn about the part's centre, while Center places them on the car, where +Z is the nose, +Y is
 * up and X runs across. Nothing is cached here, so each Build call makes new meshes.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>One loose part of a crash car: its mesh about its own centre, where that centre sits on the car, its collider, the joint's hinge point and how it swings once let go.</summary>
public sealed record CrashPartModel
{
    public required string Name { get; init; }
    public required Mesh Mesh { get; init; }
    /// <summary>The part's centre in the car's frame; the mesh and the collider are about it.</summary>
    public required Vector3 Center { get; init; }
    public required Vector3 ColliderSize { get; init; }
    /// <summary>Where the joint holds it, in the part's own frame.</summary>
    public required Vector3 Anchor { get; init; }
    public required float Mass { get; init; }
    /// <summary>How far it swings about its hinge (the car's X axis) once loose, degrees down and up.</summary>
    public required (float Low, float High) Swing { get; init; }
    /// <summary>How far it may twist side to side once loose, degrees (0: not at all).</summary>
    public float Twist { get; init; }
}

/// <summary>
/// The generated look of a crash car: the body and trim of its shape (both finely divided, so they
/// dent), a dress of lamps, numbers, checkers and patches over them, and the loose parts that hang
/// on joints. Built once per car and shared by its spawned copies until one dents its own.
/// </summary>
public sealed class CrashCarModel
{
    public required CarModel Shape { get; init; }
    public required Mesh Dress { get; init; }
    /// <summary>
    /// In the order Build tests the flags, which is not the order of the enum's values: Scoop comes
    /// before RearWing.
    /// </summary>
    public required IReadOnlyList<CrashPartModel> Parts { get; init; }

    private static readonly Color Dark = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Steel = new(0.46f, 0.47f, 0.5f);
    private static readonly Color Primer = new(0.56f, 0.56f, 0.53f);
    private static readonly Color Rust = new(0.48f, 0.27f, 0.13f);
    private static readonly Color Lamp = new(1f, 0.95f, 0.8f);
    private static readonly Color TailLamp = new(0.55f, 0.06f, 0.05f);
    private static readonly Color Amber = new(1f, 0.72f, 0.15f);

    public static CrashCarModel Build(CarDesign d, CrashLivery livery)
    {
        // Comes first so that a bad livery throws before any mesh is made. It also rules out a
        // push bar together with a ram plate, which the tests below rely on, as both are placed at
        // the nose.
        livery.Validate(d.Name);
        var shape = CarModel.Build(d);
        var f = new Frame(d);
        var mb = new MeshBuilder();

        foreach (var h in shape.HeadLights) mb.AddBox(h.Center, h.Size, Lamp);
        foreach (var b in shape.BrakeLights) mb.AddBox(b.Center, b.Size, TailLamp);

        // Numbers on both doors and on the roof.
        float doorY = f.C + d.BodyHeight * 0.45f;
        // The side value of -1 or 1 both places the number and turns its normal outward, so one
        // call serves both doors.
        foreach (float side in stackalloc[] { -1f, 1f })
            RacerModel.Number(mb, new Vector3(side * (f.Hw - NumberInset), doorY, d.CabinCenterZ), Vector3.UnitX * side, Vector3.UnitY, 0.2f, livery.Number);
        // Lies flat 14 mm above the roof, with +Z as its up direction, so the number is upright
        // towards the nose.
        RacerModel.Number(mb, new Vector3(0f, f.Roof + 0.014f, d.CabinCenterZ - 0.05f), Vector3.UnitY, Vector3.UnitZ, 0.24f, livery.Number);

        // The Chevrons flag gives a two-row band of checks along both flanks.
        if (livery.Chevrons) Checkers(mb, d, f, livery.Accent);
        if (livery.Patched) Patches(mb, d, f, livery.Accent);

        var parts = new List<CrashPartModel>();
        var p = livery.Parts;
        if ((p & CrashParts.PushBar) != 0) parts.Add(PushBar(d, f, livery.Accent));
        if ((p & CrashParts.RamPlate) != 0) parts.Add(RamPlate(d, f, livery.Accent));
        if ((p & CrashParts.Bonnet) != 0) parts.Add(Bonnet(d, f));
        if ((p & CrashParts.Scoop) != 0) parts.Add(Scoop(d, f, livery.Accent));
        if ((p & CrashParts.RearWing) != 0) parts.Add(RearWing(d, f, livery.Accent));
        if ((p & CrashParts.RoofLights) != 0) parts.Add(RoofLights(d, f));
        if ((p & CrashParts.RollHoop) != 0) parts.Add(RollHoop(d, f));
        if ((p & CrashParts.RearPlate) != 0) parts.Add(RearPlate(d, f, livery.Accent));

        // Only the dress is marked Dynamic here; the part meshes stay as ToMesh returns them.
        var dress = mb.ToMesh(d.Name + " Crash Dress");
        dress.Dynamic = true;
        return new CrashCarModel { Shape = shape, Dress = dress, Parts = parts };
    }

    // How far in from the widest body the flank decals sit: numbers over patches over checks.
    private const float NumberInset = 0.01f, PatchInset = 0.014f, CheckInset = 0.017f;

    /// <summary>The measures every part is placed by.</summary>
    private readonly struct Frame(CarDesign d)
    {
        /// <summary>
        /// Z is zero at mid-length, so the nose is at +Hl and the tail at -Hl. Roof adds up
        /// BeltLine and CabinHeight again because a field initialiser cannot read another instance
        /// field such as Belt.
        /// </summary>
        public readonly float Hl = d.Length / 2f, Hw = d.Width / 2f, C = d.Clearance, Belt = d.BeltLine, Roof = d.BeltLine + d.CabinHeight;
        public readonly float CabinRear = d.CabinCenterZ - d.CabinLength / 2f, CabinFront = d.CabinCenterZ + d.CabinLength / 2f;
    }

    private static void Checkers(MeshBuilder mb, CarDesign d, Frame f, Color accent)
    {
        // A band of checks down each flank under the belt line: accent squares with the paint between them.
        const float cell = 0.16f;
        // Rounds down to whole cells, leaving at least 0.6 m bare at each end. A 4.2 m car gives
        // 3.0 / 0.16 = 18.75, so 18 cells centred from z -1.36 to 1.36. A car shorter than 1.36 m
        // gets none.
        int n = (int)((d.Length - 1.2f) / cell);
        float z0 = -n * cell / 2f, y = f.Belt - 0.12f;
        // A square is drawn where i + row is even: cells 0, 2, 4 in the upper row and 1, 3, 5 in
        // the lower.
        foreach (float side in stackalloc[] { -1f, 1f })
            for (int i = 0; i < n; i++)
                for (int row = 0; row < 2; row++)
                    if ((i + row) % 2 == 0)
                        mb.AddQuad(new Vector3(side * (f.Hw - CheckInset), y - row * cell, z0 + (i + 0.5f) * cell), Vector3.UnitX * side, Vector3.UnitY,
                            cell / 2f, cell / 2f, accent);
    }

    private static void Patches(MeshBuilder mb, CarDesign d, Frame f, Color accent)
    {
        // Where each car was mended last time: the same patches on every copy of it.
        var rng = new Random(StableSeed(d.Name));
        // The order of the random draws fixes the look. The shift away from the door uses an extra
        // draw only when it is needed, so changing its limit, or adding a draw, moves the patches
        // that follow.
        for (int i = 0; i < 5; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // Spreads the centres over the length less 0.7 m at each end: a 4.2 m car gives z from
            // -1.4 to 1.4.
            float z = (float)(rng.NextDouble() - 0.5) * (d.Length - 1.4f);
            // Clear of the door number.
            if (MathF.Abs(z - d.CabinCenterZ) < 0.5f) z = d.CabinCenterZ + MathF.CopySign(0.5f + (float)rng.NextDouble() * 0.3f, z - d.CabinCenterZ);
            float y = f.C + 0.12f + (float)rng.NextDouble() * (d.BodyHeight - 0.3f);
            // These are half sizes, so a patch is 24 to 56 cm long and 12 to 28 cm high.
            float hw = 0.12f + (float)rng.NextDouble() * 0.16f, hh = 0.06f + (float)rng.NextDouble() * 0.08f;
            // Patches 0 and 3 are rust, 1 and 2 primer, and the last one takes the accent colour.
            var colour = i == 4 ? accent : i % 3 == 0 ? Rust : Primer;
            mb.AddQuad(new Vector3(side * (f.Hw - PatchInset), y, z), Vector3.UnitX * side, Vector3.UnitY, hw, hh, colour);
        }
    }

    /// <summary>
    /// A hash of our own, because .NET's string.GetHashCode differs from one run to the next and
    /// would move the patches. "AB" gives (17 * 31 + 65) * 31 + 66 = 18418; long names simply wrap
    /// round.
    /// </summary>
    private static int StableSeed(string s)
    {
        int h = 17;
        foreach (char ch in s) h = unchecked(h * 31 + ch);
        return h;
    }

    private static CrashPartModel PushBar(CarDesign d, Frame f, Color accent)
    {
        float width = d.Width - 0.42f, height = 0.46f, depth = 0.22f;
        var mb = new MeshBuilder();
        foreach (float y in stackalloc[] { -0.16f, 0.17f }) mb.AddBox(new Vector3(0f, y, 0.05f), new Vector3(width, 0.07f, 0.07f), accent);
        foreach (float x in stackalloc[] { -1f, 1f })
        {
            mb.AddBox(new Vector3(x * (width / 2f - 0.2f), 0f, 0.05f), new Vector3(0.07f, height, 0.07f), accent);
            mb.AddBox(new Vector3(x * (width / 2f - 0.2f), -0.05f, -0.05f), new Vector3(0.06f, 0.06f, 0.14f), Dark);
        }
        // The hinge is at the height of the upper rail, on the collider's back face, so the bar
        // swings from its top.
        return new CrashPartModel
        {
            Name = "Push Bar", Mesh = mb.ToMesh(d.Name + " Push Bar"),
            Center = new Vector3(0f, f.C + 0.3f, f.Hl + 0.19f), ColliderSize = new Vector3(width, height, depth),
            Anchor = new Vector3(0f, 0.17f, -depth / 2f), Mass = 25f, Swing = (-10f, 65f), Twist = 10f,
        };
    }

    private static CrashPartModel RamPlate(CarDesign d, Frame f, Color accent)
    {
        float width = d.Width - 0.16f, height = 0.36f;
        var mb = new MeshBuilder();
        // The front face lies at 0.03 + 0.035 = 0.065, so the stripes at 0.068 stand 3 mm proud
        // and do not flicker against it.
        mb.AddBox(new Vector3(0f, 0f, 0.03f), new Vector3(width, height, 0.07f), Steel);
        // Hazard stripes across its face.
        for (int i = 0; i < 7; i++)
            mb.AddQuad(new Vector3(-width / 2f + (i + 0.5f) * width / 7f, 0f, 0.068f), Vector3.UnitZ, Vector3.UnitY, width / 14f, height / 2f - 0.03f, i % 2 == 0 ? accent : Dark);
        foreach (float x in stackalloc[] { -0.45f, 0.45f }) mb.AddBox(new Vector3(x, 0f, -0.06f), new Vector3(0.08f, 0.08f, 0.12f), Dark);
        return new CrashPartModel
        {
            Name = "Ram Plate", Mesh = mb.ToMesh(d.Name + " Ram Plate"),
            Center = new Vector3(0f, f.C + 0.24f, f.Hl + 0.18f), ColliderSize = new Vector3(width, height, 0.2f),
            Anchor = new Vector3(0f, height / 2f, -0.1f), Mass = 40f, Swing = (-5f, 50f), Twist = 8f,
        };
    }

    private static CrashPartModel Bonnet(CarDesign d, Frame f)
    {
        float z0 = f.CabinFront + 0.04f, z1 = f.Hl - 0.7f;
        // On a short nose the panel keeps a length of 0.45 m and reaches forward past z1. Its rear
        // edge stays at z0, since the centre is measured from there.
        float length = MathF.Max(0.45f, z1 - z0), width = d.Width - 0.34f;
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(width, 0.03f, length), Primer);
        // Two dark vents and a strap across it.
        foreach (float x in stackalloc[] { -0.35f, 0.35f }) mb.AddQuad(new Vector3(x, 0.016f, 0.05f), Vector3.UnitY, Vector3.UnitZ, 0.12f, 0.16f, Dark);
        // One millimetre above the vents' height, and two above the panel's top face at 0.015.
        mb.AddQuad(new Vector3(0f, 0.017f, length / 2f - 0.12f), Vector3.UnitY, Vector3.UnitZ, 0.05f, 0.08f, Dark);
        // Hinged along its rear edge, by the cabin. Twist is left at 0, so it can only swing.
        return new CrashPartModel
        {
            Name = "Bonnet", Mesh = mb.ToMesh(d.Name + " Bonnet"),
            Center = new Vector3(0f, f.Belt + 0.022f, z0 + length / 2f), ColliderSize = new Vector3(width, 0.03f, length),
            Anchor = new Vector3(0f, 0f, -length / 2f), Mass = 14f, Swing = (-75f, 5f),
        };
    }

    private static CrashPartModel Scoop(CarDesign d, Frame f, Color accent)
    {
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(0.5f, 0.2f, 0.56f), accent);
        mb.AddBox(new Vector3(0f, 0.02f, 0.285f), new Vector3(0.4f, 0.12f, 0.02f), Dark);
        foreach (float x in stackalloc[] { -0.14f, 0f, 0.14f }) mb.AddBox(new Vector3(x, 0.13f, 0.05f), new Vector3(0.09f, 0.06f, 0.09f), Steel);
        // The scoop's underside is at Belt + 0.06 and the bonnet's top at Belt + 0.037, which
        // leaves 23 mm between them. Keep that gap when changing either height.
        return new CrashPartModel
        {
            Name = "Scoop", Mesh = mb.ToMesh(d.Name + " Scoop"),
            // Clear of a bonnet panel under it: the two parts never touch until they are loose.
            Center = new Vector3(0f, f.Belt + 0.16f, f.Hl - 1.05f), ColliderSize = new Vector3(0.5f, 0.2f, 0.56f),
            Anchor = new Vector3(0f, -0.1f, -0.28f), Mass = 16f, Swing = (-40f, 20f), Twist = 20f,
        };
    }

    private static CrashPartModel RearWing(CarDesign d, Frame f, Color accent)
    {
        float width = d.Width - 0.26f, postX = width / 2f - 0.3f;
        var mb = new MeshBuilder();
        mb.AddBox(new Vector3(0f, 0.1f, 0f), new Vector3(width, 0.05f, 0.34f), accent);
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            mb.AddBox(new Vector3(side * postX, -0.02f, 0.02f), new Vector3(0.05f, 0.2f, 0.08f), Dark);
            mb.AddBox(new Vector3(side * width / 2f, 0.1f, 0f), new Vector3(0.03f, 0.16f, 0.38f), Dark);
        }
        // The anchor is level with the feet of the posts, 2 cm above the belt line, so the whole
        // wing tips about its base, equally far both ways.
        return new CrashPartModel
        {
            Name = "Rear Wing", Mesh = mb.ToMesh(d.Name + " Rear Wing"),
            Center = new Vector3(0f, f.Belt + 0.14f, -f.Hl + 0.32f), ColliderSize = new Vector3(width, 0.26f, 0.38f),
            Anchor = new Vector3(0f, -0.12f, 0f), Mass = 12f, Swing = (-35f, 35f), Twist = 15f,
        };
    }

    private static CrashPartModel RoofLights(CarDesign d, Frame f)
    {
        float width = d.Width - 0.56f;
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(width, 0.08f, 0.12f), Dark);
        // Each lamp is centred in its quarter of the bar: a 1.24 m bar puts them at -0.465,
        // -0.155, 0.155 and 0.465.
        for (int i = 0; i < 4; i++) mb.AddBox(new Vector3(-width / 2f + (i + 0.5f) * width / 4f, 0.02f, 0.065f), new Vector3(0.16f, 0.07f, 0.02f), Amber);
        // Set back from the cabin's front by CabinRake and a further 12 cm, with its underside 1
        // cm above the roof.
        return new CrashPartModel
        {
            Name = "Roof Lights", Mesh = mb.ToMesh(d.Name + " Roof Lights"),
            Center = new Vector3(0f, f.Roof + 0.05f, f.CabinFront - d.CabinRake - 0.12f), ColliderSize = new Vector3(width, 0.08f, 0.14f),
            Anchor = new Vector3(0f, -0.04f, -0.07f), Mass = 9f, Swing = (-60f, 30f), Twist = 25f,
        };
    }

    private static CrashPartModel RollHoop(CarDesign d, Frame f)
    {
        // Comes to the cabin height plus 12 cm. With the feet 2 cm above the belt line, the
        // uprights end 14 cm above the roof.
        float width = d.Width - 0.36f, height = f.Roof + 0.12f - f.Belt;
        var mb = new MeshBuilder();
        foreach (float side in stackalloc[] { -1f, 1f }) mb.AddBox(new Vector3(side * width / 2f, 0f, 0f), new Vector3(0.08f, height, 0.08f), Dark);
        mb.AddBox(new Vector3(0f, height / 2f, 0f), new Vector3(width + 0.08f, 0.08f, 0.08f), Dark);
        mb.AddBox(new Vector3(0f, height / 2f - 0.02f, 0.045f), new Vector3(width - 0.4f, 0.05f, 0.02f), Amber);
        return new CrashPartModel
        {
            Name = "Roll Hoop", Mesh = mb.ToMesh(d.Name + " Roll Hoop"),
            Center = new Vector3(0f, f.Belt + 0.02f + height / 2f, f.CabinRear - 0.3f), ColliderSize = new Vector3(width + 0.08f, height, 0.1f),
            Anchor = new Vector3(0f, -height / 2f, 0f), Mass = 22f, Swing = (-50f, 50f), Twist = 10f,
        };
    }

    private static CrashPartModel RearPlate(CarDesign d, Frame f, Color accent)
    {
        float width = d.Width - 0.2f;
        var mb = new MeshBuilder();
        mb.AddBox(Vector3.Zero, new Vector3(width, 0.28f, 0.06f), Steel);
        // Faces backwards, 1 mm behind the plate's rear face at -0.03.
        mb.AddQuad(new Vector3(0f, 0f, -0.031f), -Vector3.UnitZ, Vector3.UnitY, width / 2f - 0.05f, 0.05f, accent);
        // Hinged at its top edge on the side facing the car. The swing limits are the ram plate's
        // the other way round, because the car is now ahead of the plate instead of behind it.
        return new CrashPartModel
        {
            Name = "Rear Plate", Mesh = mb.ToMesh(d.Name + " Rear Plate"),
            Center = new Vector3(0f, f.C + 0.2f, -f.Hl - 0.16f), ColliderSize = new Vector3(width, 0.28f, 0.08f),
            Anchor = new Vector3(0f, 0.14f, 0.04f), Mass = 20f, Swing = (-50f, 5f), Twist = 8f,
        };
    }
}
