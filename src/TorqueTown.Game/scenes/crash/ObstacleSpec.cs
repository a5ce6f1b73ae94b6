using System.Numerics;
using TorqueTown.Platform;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// One group of props of a crash layout as content writes it: what it is (<see cref="Kinds"/>),
/// where it stands ([x, z] on the track), how it is turned, and its counts and sizes. Every kind
/// uses the numbers it needs; each is checked against that kind's range.
/// </summary>
public sealed class ObstacleSpec
{
    /// <summary>
    /// Stack: a pyramid of crates, Rows high and Columns deep. Wall: Columns x Rows blocks of height
    /// Size. Tower: Rows crates on top of each other. Car, Van and Bus: one parked vehicle. Barrels:
    /// a pyramid of barrels Rows high. Ring: Count crates round a circle of Radius, Rows high. Pins:
    /// a triangle of bowling pins Rows deep. Panel: a breakable billboard of Columns x Rows pieces,
    /// its bottom Height above the ground (pieces that fall only where they are hit; they score nothing).
    /// </summary>
    public static readonly string[] Kinds = ["Stack", "Wall", "Tower", "Car", "Van", "Bus", "Barrels", "Ring", "Pins", "Panel"];

    public string? Kind { get; init; }
    public float[]? At { get; init; }
    public float Yaw { get; init; }
    public int Rows { get; init; } = 1;
    public int Columns { get; init; } = 1;
    public int Count { get; init; } = 8;
    public float Size { get; init; } = 1.2f;
    public float Radius { get; init; } = 6f;
    public float Height { get; init; }
    /// <summary>Points of each piece that scores (ignored by panels).</summary>
    public int Points { get; init; } = 10;

    /// <summary>[x, z] as a vector (after the check).</summary>
    public Vector2 Position => new(At![0], At[1]);

    /// <summary>How many loose pieces it stands up.</summary>
    public int Pieces => Kind switch
    {
        "Stack" => Rows * (Rows + 1) / 2 * Columns,
        "Wall" or "Panel" => Rows * Columns,
        "Tower" => Rows,
        "Barrels" or "Pins" => Rows * (Rows + 1) / 2,
        "Ring" => Count * Rows,
        _ => 1,
    };

    /// <summary>Half its footprint along its own x and z before it is turned, metres.</summary>
    public Vector2 HalfFootprint => Kind switch
    {
        "Stack" => new(Rows * Size * 0.55f, Columns * Size * 0.55f),
        "Wall" => new(Columns * Size, Size * 0.5f),
        "Tower" => new(Size * 0.5f, Size * 0.5f),
        "Car" => new(1f, 2.2f),
        "Van" => new(1.1f, 2.6f),
        "Bus" => new(1.3f, 5.5f),
        "Barrels" => new(Rows * Size * 0.55f, Size * 0.5f),
        "Ring" => new(Radius + Size, Radius + Size),
        "Pins" => new(Rows * Size, Rows * Size),
        "Panel" => new(Columns * Size * 0.5f + 0.4f, 0.4f),
        _ => Vector2.One,
    };

    /// <summary>The radius of a circle round its footprint, however it is turned.</summary>
    public float Reach => HalfFootprint.Length();

    public void Validate(ContentCheck c, string at)
    {
        string kind = c.OneOf(at + ".Kind", Kind, Kinds);
        c.Point(at + ".At", At, 2000f);
        c.Angle(at + ".Yaw", Yaw);
        c.Range(at + ".Points", Points, 0, 1000);
        switch (kind)
        {
            case "Stack":
                c.Range(at + ".Rows", Rows, 1, 7);
                c.Range(at + ".Columns", Columns, 1, 3);
                c.Range(at + ".Size", Size, 0.6f, 2.5f);
                break;
            case "Wall":
                c.Range(at + ".Columns", Columns, 1, 16);
                c.Range(at + ".Rows", Rows, 1, 10);
                c.Range(at + ".Size", Size, 0.3f, 1.5f);
                break;
            case "Tower":
                c.Range(at + ".Rows", Rows, 1, 12);
                c.Range(at + ".Size", Size, 0.6f, 2.5f);
                break;
            case "Barrels":
                c.Range(at + ".Rows", Rows, 1, 5);
                c.Range(at + ".Size", Size, 0.5f, 1.5f);
                break;
            case "Ring":
                c.Range(at + ".Count", Count, 4, 24);
                c.Range(at + ".Rows", Rows, 1, 3);
                c.Range(at + ".Radius", Radius, 2f, 20f);
                c.Range(at + ".Size", Size, 0.6f, 2.5f);
                // Pieces round the circle must not stand inside each other.
                c.Require(Count * Size * 1.05f <= MathF.Tau * Radius, at + ".Count", $"{Count} crates of {Size:0.##} m do not fit round a circle of {Radius:0.##} m");
                break;
            case "Pins":
                c.Range(at + ".Rows", Rows, 1, 5);
                c.Range(at + ".Size", Size, 0.4f, 1.2f);
                break;
            case "Panel":
                c.Range(at + ".Columns", Columns, 1, 12);
                c.Range(at + ".Rows", Rows, 1, 8);
                c.Range(at + ".Size", Size, 0.5f, 2f);
                c.Range(at + ".Height", Height, 0f, 8f);
                break;
        }
    }
}
