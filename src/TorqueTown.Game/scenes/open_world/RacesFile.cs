using System.Numerics;
using TorqueTown.Platform;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// The race tracks of the open world, from content/world/races.json: each a racing line (a closed
/// road of the world, or corners given in order), a grid behind its start, and the checkpoints
/// along it. The race missions of missions.json name the track they run on.
/// </summary>
public sealed class RacesFile
{
    public const string File = "world/races.json";

    public List<TrackSpec> Tracks { get; init; } = new();

    /// <summary>The names opponents race under.</summary>
    public List<string> Names { get; init; } = new();

    public sealed class TrackSpec
    {
        public string Name { get; init; } = "";

        /// <summary>A closed road of the world whose centre line is the racing line; or none, and <see cref="Waypoints"/>.</summary>
        public string? Road { get; init; }

        /// <summary>The racing line's corners [x, z] in driving order, the first on the start line; the line rounds each corner on the road.</summary>
        public List<float[]>? Waypoints { get; init; }

        /// <summary>Which point of the road is the start line, and whether the race runs the road backwards.</summary>
        public int Start { get; init; }
        public bool Reverse { get; init; }

        public GridSpec Grid { get; init; } = new();

        /// <summary>Share of the lap (0..1) at which each checkpoint stands.</summary>
        public List<float> Checkpoints { get; init; } = new();

        /// <summary>Width of the road the race runs on, for its gates.</summary>
        public float Width { get; init; } = 12f;

        /// <summary>Standing water on the track that mirrors the world: from and to, in metres after the start line; none when absent.</summary>
        public float[]? WetStretch { get; init; }
    }

    public sealed class GridSpec
    {
        /// <summary>Grid slots, two abreast, slot 1 on pole.</summary>
        public int Slots { get; init; } = 8;

        /// <summary>Metres from the start line back to the front row, and between rows.</summary>
        public float Behind { get; init; } = 6f;
        public float Spacing { get; init; } = 8f;

        /// <summary>Metres either side of the line the two columns stand.</summary>
        public float Lane { get; init; } = 2.8f;
    }

    /// <summary>The fewest and most grid slots a track may have.</summary>
    public const int MinSlots = 1, MaxSlots = 16;

    /// <summary>Waypoints closer than this are one place: the line between them has no direction.</summary>
    public const float MinLeg = 1f;

    public static RacesFile Load(WorldLayout? layout = null)
    {
        var f = ContentFiles.Load<RacesFile>(File);
        f.Validate(layout ?? WorldLayout.Load());
        return f;
    }

    public TrackSpec? Find(string name) => Tracks.Find(t => t.Name == name);

    /// <summary>
    /// Refuses tracks a race cannot be run on, naming the entry: a line of at least three places with
    /// no two in a row at the same place, a closed road the world has, a grid with at least one slot
    /// that fits behind the start, and checkpoints on the lap.
    /// </summary>
    public void Validate(WorldLayout layout)
    {
        var c = new ContentCheck(File);
        var shape = new WorldShape(layout);
        float inside = layout.HalfSize - 10f;
        c.Count("Names", Names, 8, 200, "names");
        var given = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Names.Count; i++)
        {
            c.Text($"Names[{i}]", Names[i], 1, 16);
            c.Require(given.Add(Names[i]), $"Names[{i}]", $"{ContentCheck.Quote(Names[i])} is listed twice");
        }
        c.List("Tracks", Tracks, 1, 16, "tracks");
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < Tracks.Count; i++)
        {
            var t = Tracks[i];
            string e = $"Tracks[{i}]";
            c.Text(e + ".Name", t.Name, 1, 40);
            c.Require(names.Add(t.Name), e + ".Name", $"{ContentCheck.Quote(t.Name)} is the name of another track");
            c.Range(e + ".Width", t.Width, 6, 40);
            int points;
            if (t.Road is not null)
            {
                c.Require(t.Waypoints is null, e + ".Waypoints", "is given with a Road; a track follows one or the other");
                var road = shape.Roads.FirstOrDefault(r => r.Name == t.Road);
                c.Require(road is not null, e + ".Road", $"names the road {ContentCheck.Quote(t.Road)}, which the world does not have");
                c.Require(road!.Closed, e + ".Road", $"{ContentCheck.Quote(t.Road)} is not a closed road; a race needs a loop");
                points = road.Points.Length;
                c.Range(e + ".Start", t.Start, 0, points - 1);
            }
            else
            {
                var wps = c.List(e + ".Waypoints", t.Waypoints, 3, 256, "waypoints");
                for (int w = 0; w < wps.Count; w++) c.Point($"{e}.Waypoints[{w}]", wps[w], inside);
                for (int w = 0; w < wps.Count; w++)
                {
                    var a = WorldLayout.V(wps[w]);
                    var b = WorldLayout.V(wps[(w + 1) % wps.Count]);
                    c.Require(Vector2.Distance(a, b) >= MinLeg, $"{e}.Waypoints[{(w + 1) % wps.Count}]",
                        $"is less than {MinLeg:0} m from waypoint {w}; two waypoints in a row at one place give the line no direction");
                }
                c.Require(t.Start == 0, e + ".Start", "only a track along a road starts part way round it; list the waypoints from the start line");
                points = wps.Count;
            }

            var g = c.Object(e + ".Grid", t.Grid);
            c.Range(e + ".Grid.Slots", g.Slots, MinSlots, MaxSlots);
            c.Range(e + ".Grid.Behind", g.Behind, 2, 60);
            c.Range(e + ".Grid.Spacing", g.Spacing, 5, 30);
            c.Range(e + ".Grid.Lane", g.Lane, 0, t.Width / 2f - 1f);
            float lap = LapLength(shape, t);
            float grid = g.Behind + (g.Slots + 1) / 2 * g.Spacing;
            c.Require(grid < lap / 3f, e + ".Grid", $"needs {grid:0} m behind the start, more than a third of the {lap:0} m lap");

            if (t.WetStretch is { } wet)
            {
                c.Require(wet.Length == 2, e + ".WetStretch", "gives where the water starts and ends, two numbers");
                c.Range(e + ".WetStretch[0]", wet[0], 0, lap - 10f);
                c.Range(e + ".WetStretch[1]", wet[1], wet[0] + 10f, MathF.Min(lap, wet[0] + 200f));
            }
            c.Count(e + ".Checkpoints", t.Checkpoints, 0, 16, "checkpoints");
            for (int k = 0; k < t.Checkpoints.Count; k++) c.Range($"{e}.Checkpoints[{k}]", t.Checkpoints[k], 0.05f, 0.95f);
        }
    }

    /// <summary>The lap length along the corners or the road's points (the racing line's own is a little shorter).</summary>
    private static float LapLength(WorldShape shape, TrackSpec t)
    {
        var pts = t.Road is not null
            ? shape.Roads.First(r => r.Name == t.Road).Points
            : t.Waypoints!.Select(WorldLayout.V).ToArray();
        float sum = 0f;
        for (int i = 0; i < pts.Length; i++) sum += Vector2.Distance(pts[i], pts[(i + 1) % pts.Length]);
        return sum;
    }
}
