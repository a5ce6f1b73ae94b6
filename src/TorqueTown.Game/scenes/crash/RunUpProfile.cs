using System.Numerics;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// The shape of the crash track's run-up, seen from the side: a start deck on top of a tower, the
/// drop down to the ground, a flat stretch and the kicker that throws the car into the arena. The
/// track runs along +Z from the start deck's front edge (z 0); the ground is y 0. Each bend is
/// rounded with a parabola tangent to both sides, so the wheels roll over it instead of kicking.
/// </summary>
public sealed class RunUpProfile
{
    public RunUpProfile(float height, float slopeDegrees, float deckLength, float flatLength, float kickerLength, float kickerDegrees, float width)
    {
        Height = height;
        DeckLength = deckLength;
        Width = width;
        SlopeTan = MathF.Tan(slopeDegrees * MathF.PI / 180f);
        KickerTan = MathF.Tan(kickerDegrees * MathF.PI / 180f);
        SlopeEnd = height / SlopeTan;
        KickerStart = SlopeEnd + flatLength;
        Lip = KickerStart + kickerLength;
        // Bends no longer than the straights either side of them allow.
        topBend = MathF.Min(6f, SlopeEnd * 0.25f);
        bottomBend = MathF.Min(9f, MathF.Min(SlopeEnd * 0.25f, flatLength * 0.45f));
        // The kicker rises gently enough that a low car's nose does not dig in at its foot.
        kickerBend = MathF.Min(6f, MathF.Min(flatLength * 0.45f, kickerLength * 0.5f));
        LipHeight = HeightAt(Lip);
    }

    public float Height { get; }
    public float DeckLength { get; }
    public float Width { get; }
    public float SlopeTan { get; }
    public float KickerTan { get; }

    /// <summary>Where the drop meets the ground.</summary>
    public float SlopeEnd { get; }

    /// <summary>Where the kicker starts to rise.</summary>
    public float KickerStart { get; }

    /// <summary>The kicker's edge, where the run-up ends and the arena begins.</summary>
    public float Lip { get; }

    public float LipHeight { get; }

    /// <summary>The start deck's back edge.</summary>
    public float Start => -DeckLength;

    private readonly float topBend, bottomBend, kickerBend;

    /// <summary>Height of the track surface at z (the deck's height before it, the lip's after it).</summary>
    public float HeightAt(float z)
    {
        z = Math.Clamp(z, Start, Lip);
        return Height
            - SlopeTan * Bend(z, 0f, topBend)
            + SlopeTan * Bend(z, SlopeEnd, bottomBend)
            + KickerTan * Bend(z, KickerStart, kickerBend);
    }

    /// <summary>How far past a bend at c the track has gone, rounded over c ± b (the change of slope is applied to this).</summary>
    private static float Bend(float z, float c, float b)
    {
        if (z <= c - b) return 0f;
        if (z >= c + b) return z - c;
        float u = z - (c - b);
        return u * u / (4f * b);
    }

    /// <summary>The track surface's rise per metre at z.</summary>
    public float SlopeAt(float z)
    {
        const float h = 0.05f;
        return (HeightAt(z + h) - HeightAt(z - h)) / (2f * h);
    }

    /// <summary>Where the car is spawned: the middle of the start deck, on its surface.</summary>
    public Vector3 SpawnPoint => new(0f, Height, -DeckLength * 0.45f);

    /// <summary>Points along the centre line from the deck's back edge to the lip, at most step metres apart.</summary>
    public List<Vector2> Samples(float step = 1f)
    {
        var points = new List<Vector2>();
        int n = Math.Max(2, (int)MathF.Ceiling((Lip - Start) / step));
        for (int i = 0; i <= n; i++)
        {
            float z = Start + (Lip - Start) * i / n;
            points.Add(new Vector2(z, HeightAt(z)));
        }
        return points;
    }
}
