using TorqueTown.Engine;

namespace TorqueTown.Art;

/// <summary>The picture a crash billboard shows, piece by piece: bold diagonal bands in one of a few sponsor colour pairs, inside a white frame.</summary>
public static class BillboardArt
{
    private static readonly (Color A, Color B)[] Pairs =
    [
        (new(0.95f, 0.45f, 0.08f), new(0.1f, 0.1f, 0.12f)),
        (new(0.1f, 0.45f, 0.85f), new(0.98f, 0.85f, 0.15f)),
        (new(0.85f, 0.1f, 0.15f), new(0.97f, 0.97f, 0.97f)),
        (new(0.2f, 0.7f, 0.3f), new(0.08f, 0.2f, 0.12f)),
    ];

    /// <summary>The colour of the piece at (col, row) of a board of cols x rows.</summary>
    public static Color Colour(int seed, int col, int row, int cols, int rows)
    {
        if (cols > 2 && rows > 2 && (col == 0 || row == 0 || col == cols - 1 || row == rows - 1)) return new Color(0.96f, 0.96f, 0.94f);
        var (a, b) = Pairs[(seed & 0x7fffffff) % Pairs.Length];
        return ((col + row) / 2 & 1) == 0 ? a : b;
    }
}
