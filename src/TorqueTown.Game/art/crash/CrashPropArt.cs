using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>
/// The crash arena's loose props, each one flat-shaded mesh in vertex colours centred on its body's
/// middle: slatted crates, bricks, oil drums, bowling pins, billboard pieces, and parked cars, vans
/// and buses. Meshes of one size and colour are made once and shared.
/// </summary>
public static class CrashPropArt
{
    private static readonly Dictionary<string, Mesh> cache = new(StringComparer.Ordinal);
    private static readonly Lock cacheLock = new();

    public static readonly Color Wood = new(0.76f, 0.55f, 0.3f);
    public static readonly Color WoodDark = new(0.5f, 0.33f, 0.17f);
    public static readonly Color[] BrickColours = [new(0.66f, 0.24f, 0.16f), new(0.74f, 0.3f, 0.2f), new(0.58f, 0.56f, 0.53f)];
    public static readonly Color[] DrumColours = [new(0.8f, 0.12f, 0.1f), new(0.12f, 0.35f, 0.75f), new(0.95f, 0.72f, 0.1f), new(0.2f, 0.55f, 0.25f)];
    public static readonly Color[] ParkedColours =
        [new(0.55f, 0.6f, 0.68f), new(0.72f, 0.2f, 0.18f), new(0.2f, 0.32f, 0.55f), new(0.85f, 0.82f, 0.74f), new(0.3f, 0.45f, 0.28f), new(0.15f, 0.15f, 0.16f)];
    private static readonly Color Glass = new(0.14f, 0.2f, 0.26f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Lamp = new(1f, 0.95f, 0.8f);
    private static readonly Color TailLamp = new(0.6f, 0.06f, 0.05f);
    private static readonly Color PinRed = new(0.85f, 0.1f, 0.12f);

    private static Mesh Cached(string key, Func<Mesh> make)
    {
        lock (cacheLock)
        {
            if (!cache.TryGetValue(key, out var m)) cache[key] = m = make();
            return m;
        }
    }

    /// <summary>A wooden crate of edge s: a dark core with light slats on every face and a cross brace on the sides.</summary>
    public static Mesh Crate(float s) => Cached($"crate {s:0.###}", () =>
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(s * 0.98f), WoodDark);
        float t = s * 0.12f, h = s / 2f;
        // Frame edges along the three axes. An edge shows only its two outer faces: the inner two are
        // inside the core and its ends lie flat against the crossing edges' faces.
        foreach (float x in stackalloc[] { -1f, 1f })
            foreach (float y in stackalloc[] { -1f, 1f })
            {
                b.AddBox(new Vector3(x * (h - t / 2f), y * (h - t / 2f), 0f), new Vector3(t, t, s), Wood, BoxFaces.X(x) | BoxFaces.Y(y));
                b.AddBox(new Vector3(x * (h - t / 2f), 0f, y * (h - t / 2f)), new Vector3(t, s, t), Wood, BoxFaces.X(x) | BoxFaces.Z(y));
                b.AddBox(new Vector3(0f, x * (h - t / 2f), y * (h - t / 2f)), new Vector3(s, t, t), Wood, BoxFaces.Y(x) | BoxFaces.Z(y));
            }
        // Two slats across each side face, half sunk in the core: no inner face.
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var alongX = BoxSides.All & ~BoxFaces.X(-side);
            var alongZ = BoxSides.All & ~BoxFaces.Z(-side);
            b.AddBox(new Vector3(side * h, s * 0.12f, 0f), new Vector3(t * 0.4f, t * 0.8f, s * 0.8f), Wood, alongX);
            b.AddBox(new Vector3(side * h, -s * 0.12f, 0f), new Vector3(t * 0.4f, t * 0.8f, s * 0.8f), Wood, alongX);
            b.AddBox(new Vector3(0f, s * 0.12f, side * h), new Vector3(s * 0.8f, t * 0.8f, t * 0.4f), Wood, alongZ);
            b.AddBox(new Vector3(0f, -s * 0.12f, side * h), new Vector3(s * 0.8f, t * 0.8f, t * 0.4f), Wood, alongZ);
        }
        var m = b.ToMesh("Crate");
        return m;
    });

    /// <summary>A brick of height s (twice as long as it is high and deep), with a pale mortar line on top.</summary>
    public static Mesh Brick(float s, int colour) => Cached($"brick {s:0.###} {colour}", () =>
    {
        var b = new MeshBuilder();
        var c = BrickColours[Math.Abs(colour) % BrickColours.Length];
        b.AddBox(Vector3.Zero, new Vector3(2f * s * 0.98f, s * 0.94f, s * 0.98f), c);
        b.AddBox(new Vector3(0f, s * 0.47f, 0f), new Vector3(2f * s * 0.96f, s * 0.04f, s * 0.96f), new Color(0.82f, 0.8f, 0.74f));
        return b.ToMesh("Brick");
    });

    /// <summary>An oil drum of diameter d (1.3 d tall) in one of the drum colours, with two ribs and a lid.</summary>
    public static Mesh Drum(float d, int colour) => Cached($"drum {d:0.###} {colour}", () =>
    {
        var b = new MeshBuilder();
        var c = DrumColours[Math.Abs(colour) % DrumColours.Length];
        float r = d / 2f, h = d * 1.3f;
        LowPoly.Prism(b, new Vector3(0f, -h / 2f, 0f), r * 0.97f, h, 12, c);
        LowPoly.Prism(b, new Vector3(0f, -h * 0.2f, 0f), r, h * 0.05f, 12, LowPoly.Shade(c, 0.7f));
        LowPoly.Prism(b, new Vector3(0f, h * 0.18f, 0f), r, h * 0.05f, 12, LowPoly.Shade(c, 0.7f));
        LowPoly.Prism(b, new Vector3(0f, h / 2f - 0.01f, 0f), r * 0.8f, 0.015f, 12, new Color(0.75f, 0.76f, 0.78f));
        return b.ToMesh("Drum");
    });

    /// <summary>Height of a drum of diameter d.</summary>
    public static float DrumHeight(float d) => d * 1.3f;

    /// <summary>A bowling pin w wide at its belly and <see cref="PinHeight"/> tall: white, with two red bands at its neck.</summary>
    public static Mesh Pin(float w) => Cached($"pin {w:0.###}", () =>
    {
        var b = new MeshBuilder();
        float h = PinHeight(w), y0 = -h / 2f;
        (float r, float y, float dy, Color c)[] rings =
        [
            (0.32f, 0f, 0.1f, Color.White), (0.5f, 0.1f, 0.28f, Color.White), (0.4f, 0.38f, 0.14f, Color.White),
            (0.25f, 0.52f, 0.06f, PinRed), (0.22f, 0.58f, 0.04f, Color.White), (0.25f, 0.62f, 0.06f, PinRed),
            (0.22f, 0.68f, 0.12f, Color.White), (0.3f, 0.8f, 0.14f, Color.White), (0.2f, 0.94f, 0.06f, Color.White),
        ];
        foreach (var (r, y, dy, c) in rings) LowPoly.Prism(b, new Vector3(0f, y0 + y * h, 0f), r * w, dy * h, 10, c);
        return b.ToMesh("Pin");
    });

    public static float PinHeight(float w) => w * 2.9f;

    /// <summary>One square piece of a billboard, s on a side and a fifth as thick, in the colour it shows of the board's picture.</summary>
    public static Mesh PanelPiece(float s, Color face) => Cached($"panel {s:0.###} {face}", () =>
    {
        var b = new MeshBuilder();
        b.AddBox(Vector3.Zero, new Vector3(s * 0.97f, s * 0.97f, s * 0.16f), new Color(0.85f, 0.85f, 0.82f));
        b.AddBox(new Vector3(0f, 0f, -s * 0.085f), new Vector3(s * 0.96f, s * 0.96f, s * 0.01f), face);
        return b.ToMesh("Panel piece");
    });

    /// <summary>The size of a parked vehicle's body box and its cabin box, metres (the colliders take them).</summary>
    public static (Vector3 Body, Vector3 BodyCentre, Vector3 Cabin, Vector3 CabinCentre) VehicleBoxes(string kind) => kind switch
    {
        "Bus" => (new(2.5f, 2.4f, 10.8f), new(0f, 0.05f, 0f), new(2.4f, 0.5f, 10.4f), new(0f, 1.5f, 0f)),
        "Van" => (new(2f, 1.3f, 5f), new(0f, -0.35f, 0f), new(1.95f, 1.05f, 3.6f), new(0f, 0.85f, -0.6f)),
        _ => (new(1.8f, 0.75f, 4.2f), new(0f, -0.25f, 0f), new(1.6f, 0.6f, 2.1f), new(0f, 0.42f, -0.2f)),
    };

    /// <summary>A parked car, van or bus in a paint of <see cref="ParkedColours"/>: body, windows, wheels and lamps in one mesh.</summary>
    public static Mesh Vehicle(string kind, int colour) => Cached($"vehicle {kind} {colour}", () =>
    {
        var b = new MeshBuilder();
        var paint = ParkedColours[Math.Abs(colour) % ParkedColours.Length];
        var (body, bodyAt, cabin, cabinAt) = VehicleBoxes(kind);
        float wheelR = kind == "Bus" ? 0.5f : 0.34f;
        float floor = bodyAt.Y - body.Y / 2f;
        b.AddBox(bodyAt + new Vector3(0f, wheelR * 0.35f, 0f), body - new Vector3(0f, wheelR * 0.7f, 0f), paint);
        if (kind == "Bus")
        {
            // A long glasshouse with pillars, and a white roof.
            b.AddBox(cabinAt + new Vector3(0f, -0.9f, 0f), new Vector3(body.X + 0.02f, 0.8f, body.Z * 0.94f), Glass);
            for (int i = 0; i < 7; i++)
                b.AddBox(new Vector3(0f, cabinAt.Y - 0.9f, -body.Z * 0.45f + i * body.Z * 0.15f), new Vector3(body.X + 0.05f, 0.8f, 0.12f), paint);
            b.AddBox(cabinAt, cabin, new Color(0.92f, 0.92f, 0.9f));
            b.AddBox(new Vector3(0f, bodyAt.Y - 0.45f, 0f), new Vector3(body.X + 0.03f, 0.16f, body.Z * 0.98f), new Color(0.95f, 0.75f, 0.1f));
        }
        else
        {
            b.AddBox(cabinAt, cabin, Glass);
            b.AddBox(cabinAt + new Vector3(0f, cabin.Y / 2f, 0f), new Vector3(cabin.X * 0.96f, 0.06f, cabin.Z * 0.9f), paint);
            // Pillars between the windows.
            foreach (float z in stackalloc[] { -0.48f, 0f, 0.48f })
                b.AddBox(cabinAt + new Vector3(0f, 0f, z * cabin.Z), new Vector3(cabin.X + 0.02f, cabin.Y, 0.1f), paint);
        }
        // Wheels: short prisms on their sides (a box ring reads well enough at this size).
        float hw = body.X / 2f, hl = body.Z / 2f;
        float axle = kind == "Bus" ? hl - 1.6f : hl - 0.75f;
        foreach (float x in stackalloc[] { -1f, 1f })
            foreach (float z in stackalloc[] { -1f, 1f })
            {
                var at = new Vector3(x * (hw - 0.12f), floor + wheelR, z * axle);
                b.AddBox(at, new Vector3(0.26f, wheelR * 1.9f, wheelR * 1.4f), Tyre);
                b.AddBox(at, new Vector3(0.24f, wheelR * 1.4f, wheelR * 1.9f), Tyre);
                b.AddBox(at + new Vector3(x * 0.12f, 0f, 0f), new Vector3(0.04f, wheelR * 0.9f, wheelR * 0.9f), new Color(0.7f, 0.72f, 0.75f));
            }
        foreach (float x in stackalloc[] { -1f, 1f })
        {
            b.AddBox(new Vector3(x * (hw - 0.3f), bodyAt.Y + 0.05f, hl + 0.01f), new Vector3(0.34f, 0.16f, 0.04f), Lamp);
            b.AddBox(new Vector3(x * (hw - 0.3f), bodyAt.Y + 0.05f, -hl - 0.01f), new Vector3(0.34f, 0.16f, 0.04f), TailLamp);
        }
        return b.ToMesh(kind);
    });
}
