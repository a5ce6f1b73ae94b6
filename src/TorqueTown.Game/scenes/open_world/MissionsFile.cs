using TorqueTown.Platform;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The missions, checkpoints and roadside props of the open world, from content/world/missions.json.</summary>
public sealed class MissionsFile
{
    public const string File = "world/missions.json";

    public List<CheckpointSpec> Checkpoints { get; init; } = new();
    public List<MissionSpec> Missions { get; init; } = new();
    public PoleSpec Poles { get; init; } = new();
    public List<float[]> FallingObjects { get; init; } = new();
    public List<float[]> Nitro { get; init; } = new();

    public sealed class CheckpointSpec { public string Name { get; init; } = ""; public float[] Position { get; init; } = [0, 0]; public float Yaw { get; init; } }
    public sealed class PlaceSpec { public float[]? Position { get; init; } public float Yaw { get; init; } public string? Site { get; init; } }
    public sealed class BoxSpec { public float[] Position { get; init; } = [0, 0, 0]; public float[] Size { get; init; } = [10, 6, 10]; }
    public sealed class AreaSpec { public float[] Position { get; init; } = [0, 0]; public float[] Size { get; init; } = [14, 20]; }
    public sealed class JumpSpec { public float[] Position { get; init; } = [0, 0]; public float Yaw { get; init; } public float Height { get; init; } = 2f; public float Length { get; init; } = 8f; public float Width { get; init; } = 9f; }
    public sealed class RampBuildSpec { public float[] Start { get; init; } = [0, 0]; public float Yaw { get; init; } public float Length { get; init; } = 60; public float Height { get; init; } = 14; public float Width { get; init; } = 12; public float Gap { get; init; } = 30; public float Landing { get; init; } = 40; }
    public sealed class PoleSpec { public string Road { get; init; } = "Ring Road"; public float Spacing { get; init; } = 40; public float Offset { get; init; } = 9; public int Count { get; init; } = 16; }

    public sealed class MissionSpec
    {
        public string Category { get; init; } = "";
        public string Title { get; init; } = "";
        public string Description { get; init; } = "";
        public float Time { get; init; } = 60;
        public float Reward { get; init; } = 500;
        public float Bonus { get; init; } = 300;
        public float[] Trigger { get; init; } = [0, 0];
        public PlaceSpec Spawn { get; init; } = new();
        public List<JumpSpec> Jumps { get; init; } = new();
        public AreaSpec? Landing { get; init; }
        public string? Ramp { get; init; }
        public BoxSpec? Goal { get; init; }
        public RampBuildSpec? Build { get; init; }
        public int Slot { get; init; } = -1;
        public List<int> Parked { get; init; } = new();
        public int Laps { get; init; } = 3;

        /// <summary>The track of races.json a race runs on, the opponents on its grid, how hard they race, and the player's grid slot (the back of the field when none).</summary>
        public string? Track { get; init; }
        public int Opponents { get; init; } = 7;
        public string Difficulty { get; init; } = "Medium";
        public int? GridSlot { get; init; }

        /// <summary>The racing kit's vehicle a race lends the player (and fields opponents of its kind against); none races the player's own car.</summary>
        public VehicleSpec? Vehicle { get; init; }
        /// <summary>A time trial: alone on the track against the ghost of the best lap, won inside <see cref="Time"/> seconds for all the laps.</summary>
        public bool TimeTrial { get; init; }
    }

    /// <summary>A kit vehicle by kind ("Motorbike" or "KitCar") and design name.</summary>
    public sealed class VehicleSpec
    {
        public string Kind { get; init; } = "";
        public string Design { get; init; } = "";
    }

    public const string MotorbikeKind = "Motorbike", KitCarKind = "KitCar";
    public static readonly string[] VehicleKinds = [MotorbikeKind, KitCarKind];

    /// <summary>The design names of each kind of kit vehicle.</summary>
    public static IReadOnlyList<string> DesignNames(string kind) => kind == MotorbikeKind
        ? Kestrel.MotorbikeCatalog.All.Select(d => d.Name).ToArray()
        : Kestrel.KitCarCatalog.All.Select(d => d.Name).ToArray();

    /// <summary>The opponents' difficulty names as content writes them.</summary>
    public static readonly string[] DifficultyNames = ["Easy", "Medium", "Hard"];

    public static Kestrel.AiDifficulty Difficulty(string name) => name switch
    {
        "Easy" => Kestrel.AiDifficulty.Easy,
        "Hard" => Kestrel.AiDifficulty.Hard,
        _ => Kestrel.AiDifficulty.Meduim,
    };

    public static readonly string[] CategoryNames = ["Jump", "MegaRamp", "Trial", "Parking", "Race"];

    /// <summary>
    /// Reads and checks the file, the names it gives included, against the layout (read from its own
    /// file when none is given): a mission naming a site the world lacks stops start-up here rather
    /// than breaking the open world's build later.
    /// </summary>
    public static MissionsFile Load(WorldLayout? layout = null, RacesFile? races = null)
    {
        layout ??= WorldLayout.Load();
        var m = ContentFiles.Load<MissionsFile>(File);
        m.Validate(layout, races ?? RacesFile.Load(layout));
        return m;
    }

    /// <summary>
    /// Refuses missions the open world cannot hold, naming the entry: every object present, every
    /// count, time, reward and size in range, every place inside the world, and every site, road
    /// and parking slot one the layout's world has (known from its shape, without building it).
    /// </summary>
    public void Validate(WorldLayout layout, RacesFile races)
    {
        var c = new ContentCheck(File);
        var shape = new WorldShape(layout);
        var sites = WorldBuilder.SiteNames(layout).ToHashSet(StringComparer.Ordinal);
        var roads = shape.Roads.Select(r => r.Name).ToHashSet(StringComparer.Ordinal);
        int slots = shape.ParkingSlots.Count;
        float inside = layout.HalfSize - 10f;

        c.List("Checkpoints", Checkpoints, 1, 64, "checkpoints");
        for (int i = 0; i < Checkpoints.Count; i++)
        {
            c.Text($"Checkpoints[{i}].Name", Checkpoints[i].Name, 1, 60);
            c.Point($"Checkpoints[{i}].Position", Checkpoints[i].Position, inside);
            c.Angle($"Checkpoints[{i}].Yaw", Checkpoints[i].Yaw);
        }

        c.List("Missions", Missions, 0, 100, "missions");
        for (int i = 0; i < Missions.Count; i++)
        {
            var m = Missions[i];
            string e = $"Missions[{i}]";
            c.OneOf(e + ".Category", m.Category, CategoryNames);
            c.Text(e + ".Title", m.Title, 1, 60);
            c.Text(e + ".Description", m.Description, 0, 300);
            c.Range(e + ".Time", m.Time, 5, 3600);
            c.Range(e + ".Reward", m.Reward, 0, MaxReward);
            c.Range(e + ".Bonus", m.Bonus, 0, MaxReward);
            c.Point(e + ".Trigger", m.Trigger, inside);
            var spawn = c.Object(e + ".Spawn", m.Spawn);
            // A race starts the player on the grid, so it needs no spawn of its own.
            if (spawn.Site is not null) c.Known(e + ".Spawn.Site", spawn.Site, sites, "spawn point");
            else if (spawn.Position is not null) c.Point(e + ".Spawn.Position", spawn.Position, inside);
            else if (m.Category != "Race") throw c.Fail(e + ".Spawn", "needs a position [x, z] or a site");
            c.Angle(e + ".Spawn.Yaw", spawn.Yaw);
            switch (m.Category)
            {
                case "Jump":
                    c.List(e + ".Jumps", m.Jumps, 1, 8, "ramps");
                    for (int j = 0; j < m.Jumps.Count; j++)
                    {
                        var r = m.Jumps[j];
                        string je = $"{e}.Jumps[{j}]";
                        c.Point(je + ".Position", r.Position, inside);
                        c.Angle(je + ".Yaw", r.Yaw);
                        float h = c.Range(je + ".Height", r.Height, 0.3f, 10);
                        c.Range(je + ".Length", r.Length, h * 1.2f, 40, "longer than the ramp is high");
                        c.Range(je + ".Width", r.Width, 3, 30);
                    }
                    var landing = c.Object(e + ".Landing", m.Landing);
                    c.Point(e + ".Landing.Position", landing.Position, inside);
                    c.Size(e + ".Landing.Size", landing.Size, 4, 100);
                    break;
                case "MegaRamp":
                    c.Require(m.Ramp is not null || m.Build is not null, e + ".Ramp", "names no mega-ramp and builds none");
                    if (m.Ramp is not null)
                    {
                        c.Known(e + ".Ramp", m.Ramp, sites, "prop");
                        Goal(c, e, m.Goal, inside);
                    }
                    if (m.Build is not null)
                    {
                        var b = m.Build;
                        string be = e + ".Build";
                        c.Point(be + ".Start", b.Start, inside);
                        c.Angle(be + ".Yaw", b.Yaw);
                        float h = c.Range(be + ".Height", b.Height, 2, 80);
                        c.Range(be + ".Length", b.Length, Math.Max(10, h * 1.2f), 300, "at least 10 m and longer than the ramp is high");
                        c.Range(be + ".Width", b.Width, 6, 40);
                        c.Range(be + ".Gap", b.Gap, 5, 200);
                        c.Range(be + ".Landing", b.Landing, 10, 300);
                    }
                    break;
                case "Trial":
                    Goal(c, e, m.Goal, inside);
                    break;
                case "Parking":
                    // The slots are the layout's: when there are too few, the parking lot in world.json is the entry to look at.
                    string lot = $"of the {slots} slots (0 to {slots - 1}) the parking lot of {WorldLayout.File} has";
                    c.Require(m.Slot >= 0 && m.Slot < slots, e + ".Slot", $"slot {m.Slot} is not one {lot}");
                    c.Count(e + ".Parked", m.Parked, 0, slots - 1, "parked cars");
                    var taken = new HashSet<int> { m.Slot };
                    for (int p = 0; p < m.Parked.Count; p++)
                    {
                        int s = m.Parked[p];
                        c.Require(s >= 0 && s < slots, $"{e}.Parked[{p}]", $"slot {s} is not one {lot}");
                        c.Require(s != m.Slot, $"{e}.Parked[{p}]", "a parked car stands in the mission's own slot");
                        c.Require(taken.Add(s), $"{e}.Parked[{p}]", $"two parked cars stand in slot {s}");
                    }
                    break;
                case "Race":
                    c.Range(e + ".Laps", m.Laps, 1, Kestrel.RaceManager.MaxLaps);
                    var trackName = c.Text(e + ".Track", m.Track, 1, 40);
                    var track = races.Find(trackName);
                    c.Require(track is not null, e + ".Track", $"names the track {ContentCheck.Quote(trackName)}, which {RacesFile.File} does not have");
                    c.Range(e + ".Opponents", m.Opponents, 0, track!.Grid.Slots - 1);
                    if (m.TimeTrial) c.Require(m.Opponents == 0, e + ".Opponents", "a time trial is run alone: it has no opponents");
                    c.OneOf(e + ".Difficulty", m.Difficulty, DifficultyNames);
                    if (m.GridSlot is { } slot) c.Range(e + ".GridSlot", slot, 1, m.Opponents + 1);
                    if (m.Vehicle is { } v)
                    {
                        var kind = c.OneOf(e + ".Vehicle.Kind", v.Kind, VehicleKinds);
                        c.OneOf(e + ".Vehicle.Design", v.Design, DesignNames(kind));
                    }
                    break;
            }
        }

        var poles = c.Object("Poles", Poles);
        c.Known("Poles.Road", poles.Road, roads, "road");
        c.Range("Poles.Spacing", poles.Spacing, 5, 500);
        c.Range("Poles.Offset", poles.Offset, 0, 60);
        c.Range("Poles.Count", poles.Count, 0, 500);

        c.List("FallingObjects", FallingObjects, 0, 200);
        for (int i = 0; i < FallingObjects.Count; i++) c.Point($"FallingObjects[{i}]", FallingObjects[i], inside);
        c.List("Nitro", Nitro, 0, 200);
        for (int i = 0; i < Nitro.Count; i++) c.Point($"Nitro[{i}]", Nitro[i], inside);
    }

    /// <summary>The most coins one mission may pay as its reward or its bonus.</summary>
    public const float MaxReward = 100_000f;

    private static void Goal(ContentCheck c, string mission, BoxSpec? goal, float inside)
    {
        var g = c.Object(mission + ".Goal", goal);
        c.Point(mission + ".Goal.Position", g.Position, inside, -10, 200);
        c.BoxSize(mission + ".Goal.Size", g.Size, 1, 200);
    }
}
