using TorqueTown.Platform;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The missions, checkpoints and roadside props of the open world, from content/world/missions.json.</summary>
public sealed class MissionsFile
{
    public const string File = "world/missions.json";

    public List<CheckpointSpec> Checkpoints { get; set; } = new();
    public List<MissionSpec> Missions { get; set; } = new();
    public PoleSpec Poles { get; set; } = new();
    public List<float[]> FallingObjects { get; set; } = new();
    public List<float[]> Nitro { get; set; } = new();

    public sealed class CheckpointSpec { public string Name { get; set; } = ""; public float[] Position { get; set; } = [0, 0]; public float Yaw { get; set; } }
    public sealed class PlaceSpec { public float[]? Position { get; set; } public float Yaw { get; set; } public string? Site { get; set; } }
    public sealed class BoxSpec { public float[] Position { get; set; } = [0, 0, 0]; public float[] Size { get; set; } = [10, 6, 10]; }
    public sealed class AreaSpec { public float[] Position { get; set; } = [0, 0]; public float[] Size { get; set; } = [14, 20]; }
    public sealed class JumpSpec { public float[] Position { get; set; } = [0, 0]; public float Yaw { get; set; } public float Height { get; set; } = 2f; public float Length { get; set; } = 8f; public float Width { get; set; } = 9f; }
    public sealed class RampBuildSpec { public float[] Start { get; set; } = [0, 0]; public float Yaw { get; set; } public float Length { get; set; } = 60; public float Height { get; set; } = 14; public float Width { get; set; } = 12; public float Gap { get; set; } = 30; public float Landing { get; set; } = 40; }
    public sealed class PoleSpec { public string Road { get; set; } = "Ring Road"; public float Spacing { get; set; } = 40; public float Offset { get; set; } = 9; public int Count { get; set; } = 16; }

    public sealed class MissionSpec
    {
        public string Category { get; set; } = "";
        public string Title { get; set; } = "";
        public string Description { get; set; } = "";
        public float Time { get; set; } = 60;
        public float Reward { get; set; } = 500;
        public float Bonus { get; set; } = 300;
        public float[] Trigger { get; set; } = [0, 0];
        public PlaceSpec Spawn { get; set; } = new();
        public List<JumpSpec> Jumps { get; set; } = new();
        public AreaSpec? Landing { get; set; }
        public string? Ramp { get; set; }
        public BoxSpec? Goal { get; set; }
        public RampBuildSpec? Build { get; set; }
        public int Slot { get; set; } = -1;
        public List<int> Parked { get; set; } = new();
        public int Laps { get; set; } = 1;
    }

    public static readonly string[] CategoryNames = ["Jump", "MegaRamp", "Trial", "Parking", "Race"];

    /// <summary>
    /// Reads and checks the file, the names it gives included, against the layout (read from its own
    /// file when none is given): a mission naming a site the world lacks stops start-up here rather
    /// than breaking the open world's build later.
    /// </summary>
    public static MissionsFile Load(WorldLayout? layout = null)
    {
        var m = ContentFiles.Load<MissionsFile>(File);
        m.ValidateShape();
        m.ValidateAgainst(layout ?? WorldLayout.Load());
        return m;
    }

    /// <summary>Checks the names against the world a layout builds, without building it.</summary>
    public void ValidateAgainst(WorldLayout layout)
    {
        var shape = new WorldShape(layout);
        ValidateAgainst(WorldBuilder.SiteNames(layout).ToHashSet(), shape.Roads.Select(r => r.Name).ToList(), shape.ParkingSlots.Count);
    }

    private static void Need(bool ok, string entry, string problem)
    {
        if (!ok) throw new ContentException(File, entry, problem);
    }

    private static bool Finite(float[]? v, int n) => v is not null && v.Length == n && v.All(float.IsFinite);

    /// <summary>Checks what can be checked without the world: numbers, categories, required parts.</summary>
    public void ValidateShape()
    {
        for (int i = 0; i < Checkpoints.Count; i++)
            Need(Finite(Checkpoints[i].Position, 2), $"Checkpoints[{i}].Position", "needs two finite numbers [x, z]");
        for (int i = 0; i < Missions.Count; i++)
        {
            var m = Missions[i];
            string e = $"Missions[{i}]";
            Need(Array.IndexOf(CategoryNames, m.Category) >= 0, e + ".Category", $"\"{m.Category}\" is not one of {string.Join(", ", CategoryNames)}");
            Need(!string.IsNullOrWhiteSpace(m.Title), e + ".Title", "is empty");
            Need(m.Time > 0 && float.IsFinite(m.Time), e + ".Time", "must be a positive number of seconds");
            Need(m.Reward >= 0 && m.Bonus >= 0, e + ".Reward", "reward and bonus cannot be negative");
            Need(Finite(m.Trigger, 2), e + ".Trigger", "needs two finite numbers [x, z]");
            Need(m.Spawn.Site is not null || Finite(m.Spawn.Position, 2), e + ".Spawn", "needs a position [x, z] or a site");
            switch (m.Category)
            {
                case "Jump":
                    Need(m.Jumps.Count > 0, e + ".Jumps", "a jump mission needs at least one ramp");
                    for (int j = 0; j < m.Jumps.Count; j++)
                        Need(Finite(m.Jumps[j].Position, 2) && m.Jumps[j].Height > 0 && m.Jumps[j].Length > m.Jumps[j].Height, $"{e}.Jumps[{j}]", "needs a position and a ramp longer than it is high");
                    Need(m.Landing is not null && Finite(m.Landing.Position, 2) && Finite(m.Landing.Size, 2), e + ".Landing", "a jump mission needs a landing zone");
                    break;
                case "MegaRamp":
                    Need(m.Ramp is not null || m.Build is not null, e + ".Ramp", "names no mega-ramp and builds none");
                    if (m.Ramp is not null) Need(m.Goal is not null && Finite(m.Goal.Position, 3) && Finite(m.Goal.Size, 3), e + ".Goal", "a mission on a standing ramp needs a goal box");
                    if (m.Build is { } b) Need(Finite(b.Start, 2) && b.Height > 0 && b.Length > b.Height && b.Gap > 0 && b.Landing > 0, e + ".Build", "needs a start, a climb longer than high, a gap and a landing");
                    break;
                case "Trial":
                    Need(m.Goal is not null && Finite(m.Goal.Position, 3) && Finite(m.Goal.Size, 3), e + ".Goal", "a trial needs a goal box");
                    break;
                case "Parking":
                    Need(m.Slot >= 0, e + ".Slot", "a parking mission needs a slot");
                    Need(!m.Parked.Contains(m.Slot), e + ".Parked", "a parked car stands in the mission's own slot");
                    break;
                case "Race":
                    Need(m.Laps >= 1, e + ".Laps", "must be 1 or more");
                    break;
            }
        }
        for (int i = 0; i < FallingObjects.Count; i++) Need(Finite(FallingObjects[i], 2), $"FallingObjects[{i}]", "needs two finite numbers [x, z]");
        for (int i = 0; i < Nitro.Count; i++) Need(Finite(Nitro[i], 2), $"Nitro[{i}]", "needs two finite numbers [x, z]");
    }

    /// <summary>Checks the names the missions give against the world: sites, roads and parking slots.</summary>
    public void ValidateAgainst(ICollection<string> sites, ICollection<string> roads, int parkingSlots)
    {
        for (int i = 0; i < Missions.Count; i++)
        {
            var m = Missions[i];
            string e = $"Missions[{i}]";
            if (m.Spawn.Site is { } s) Need(sites.Contains(s), e + ".Spawn.Site", $"names the spawn point \"{s}\", which the world does not have");
            if (m.Ramp is { } r) Need(sites.Contains(r), e + ".Ramp", $"names the prop \"{r}\", which the world does not have");
            if (m.Category == "Parking")
            {
                Need(m.Slot < parkingSlots, e + ".Slot", $"slot {m.Slot} is not one of the {parkingSlots} parking slots");
                foreach (var p in m.Parked) Need(p >= 0 && p < parkingSlots, e + ".Parked", $"slot {p} is not one of the {parkingSlots} parking slots");
            }
            if (m.Category == "Race") Need(sites.Contains("Race Circuit"), e, "a race needs the race circuit");
        }
        Need(roads.Contains(Poles.Road), "Poles.Road", $"names the road \"{Poles.Road}\", which the world does not have");
    }
}
