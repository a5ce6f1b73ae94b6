using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>Numbers built of blocks (a 5 x 7 figure font), for the distance boards along the crash arena.</summary>
public static class BlockLetters
{
    // Rows from the top; a set bit is a block.
    private static readonly string[] Digits =
    [
        "01110100011001110101110011000101110", "00100011000010000100001000010001110",
        "01110100010000100010001000100011111", "11111000100010000010000011000101110",
        "00010001100101010010111110001000010", "11111100001111000001000011000101110",
        "00110010001000011110100011000101110", "11111000010001000100010000100001000",
        "01110100011000101110100011000101110", "01110100011000101111000010001001100",
    ];

    private const string LetterM = "10001110111010110001100011000110001";

    /// <summary>Adds text (digits and M) standing upright, its middle at centre, facing along facing, each block cell metres.</summary>
    public static void Add(MeshBuilder b, string text, Vector3 centre, Vector3 facing, float cell, Color colour)
    {
        // The reader looks back along facing; their right is up x that.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, -facing));
        float width = text.Length * 6f - 1f;
        var origin = centre - right * (width * cell / 2f) + Vector3.UnitY * (3.5f * cell);
        // A block's back is sunk in the board behind it and its bottom is only seen from under the board;
        // a side against a neighbouring block of the figure faces a gap too thin to see into.
        bool alongZ = MathF.Abs(facing.Z) >= MathF.Abs(facing.X);
        var back = alongZ ? BoxFaces.Z(-facing.Z) : BoxFaces.X(-facing.X);
        var toRight = alongZ ? BoxFaces.X(right.X) : BoxFaces.Z(right.Z);
        var toLeft = alongZ ? BoxFaces.X(-right.X) : BoxFaces.Z(-right.Z);
        var sides = BoxSides.All & ~back & ~BoxSides.NegY;
        for (int ch = 0; ch < text.Length; ch++)
        {
            string? glyph = text[ch] switch
            {
                >= '0' and <= '9' => Digits[text[ch] - '0'],
                'M' => LetterM,
                _ => null,
            };
            if (glyph is null) continue;
            for (int row = 0; row < 7; row++)
                for (int col = 0; col < 5; col++)
                {
                    if (!Set(glyph, row, col)) continue;
                    var open = sides;
                    if (Set(glyph, row, col + 1)) open &= ~toRight;
                    if (Set(glyph, row, col - 1)) open &= ~toLeft;
                    if (Set(glyph, row - 1, col)) open &= ~BoxSides.PosY;
                    var at = origin + right * ((ch * 6 + col + 0.5f) * cell) - Vector3.UnitY * ((row + 0.5f) * cell);
                    b.AddBox(at, new Vector3(cell * 0.92f, cell * 0.92f, cell * 0.92f), colour, open);
                }
        }
    }

    private static bool Set(string glyph, int row, int col) => row is >= 0 and < 7 && col is >= 0 and < 5 && glyph[row * 5 + col] == '1';
}
