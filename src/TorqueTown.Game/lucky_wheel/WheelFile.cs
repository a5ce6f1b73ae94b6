using TorqueTown.Platform;

namespace FortuneWheel;

/// <summary>
/// The prize wheel's tuning, from content/world/wheel.json: the segments in wheel order (prize kind,
/// colour, amount, chance), the cost of a turn and whether results follow the chances. Checked once
/// at load; a wheel that cannot pay what it shows stops start-up naming the entry. Segments go
/// counter-clockwise from the first. Chances are read only with ControlResultReward: a draw of
/// 0..99 pays the first segment whose chance is at least the draw, so rising chances make a
/// cumulative table.
/// </summary>
public sealed class WheelFile
{
    public const string File = "world/wheel.json";
    public const int MinSegments = 2, MaxSegments = 12, MaxAmount = 1_000_000, MaxTurnCost = 1_000_000;

    public int TurnCost { get; init; } = 50;
    public bool ControlResultReward { get; init; }
    public List<SegmentEntry> Segments { get; init; } = new();

    public sealed class SegmentEntry
    {
        /// <summary>The prize kind's name ("Gold", "Gem2", ...); "None" pays nothing.</summary>
        public string Reward { get; init; } = "";
        /// <summary>Red, green and blue, each 0..1.</summary>
        public float[] Color { get; init; } = [1, 1, 1];
        public int Amount { get; init; }
        public int Chance { get; init; }
    }

    public static WheelFile Load()
    {
        var w = ContentFiles.Load<WheelFile>(File);
        w.Validate();
        return w;
    }

    /// <summary>The segments as the wheel uses them, each prize kind parsed.</summary>
    public PieceFeatures[] Pieces()
    {
        var pieces = new PieceFeatures[Segments.Count];
        for (int i = 0; i < pieces.Length; i++)
        {
            var s = Segments[i];
            pieces[i] = new PieceFeatures
            {
                rewardCategory = Enum.Parse<RewardEnum>(s.Reward),
                backgroundColor = new TorqueTown.Engine.Color(s.Color[0], s.Color[1], s.Color[2]),
                rewardAmount = s.Amount,
                rewardChance = s.Chance,
            };
        }
        return pieces;
    }

    /// <summary>
    /// Refuses fewer than two segments or more than the wheel can draw, an unknown prize kind, a
    /// negative or huge amount, a chance outside 0..100, chances that add up to nothing (no segment
    /// could ever be drawn by chance), a colour that is not three numbers in 0..1, and a turn cost
    /// that is negative.
    /// </summary>
    public void Validate()
    {
        var c = new ContentCheck(File);
        c.Range("TurnCost", TurnCost, 0, MaxTurnCost);
        c.List("Segments", Segments, MinSegments, MaxSegments, "segments");
        var kinds = Enum.GetNames<RewardEnum>();
        long chances = 0;
        for (int i = 0; i < Segments.Count; i++)
        {
            var s = Segments[i];
            string at = $"Segments[{i}]";
            c.OneOf(at + ".Reward", s.Reward, kinds);
            c.Range(at + ".Amount", s.Amount, 0, MaxAmount);
            c.Range(at + ".Chance", s.Chance, 0, 100);
            c.Count(at + ".Color", s.Color, 3, 3, "numbers");
            for (int k = 0; k < 3; k++) c.Range($"{at}.Color[{k}]", s.Color[k], 0f, 1f);
            chances += s.Chance;
        }
        c.Require(chances > 0, "Segments", "has chances that add up to 0; at least one segment needs a chance above 0");
    }
}
