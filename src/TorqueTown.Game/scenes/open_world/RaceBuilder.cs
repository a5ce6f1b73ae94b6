using System.Numerics;
using Kestrel;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.World;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// Lays out one race mission among its level objects: the racing line (a waypoint circuit), the
/// grid, the checkpoints and the finish line across the road, the start gantry, the painted guide
/// line, and the race manager and rank manager set up from the mission and its track.
/// </summary>
public sealed class RaceBuilder
{
    private readonly WorldShape shape;
    private readonly RacesFile races;
    private readonly IReadOnlyList<Prefab> opponents;
    private readonly HashSet<string> wetTracks = new(StringComparer.Ordinal);

    /// <summary>Height of the racing line over the road, about a car's middle.</summary>
    public const float LineHeight = 0.5f;

    /// <summary>The motorbikes a bike race fields; none fields kit cars there too.</summary>
    public IReadOnlyList<Prefab>? BikeOpponents { get; init; }

    /// <summary>The looks the player's loaned kit vehicles are built with (shared with the opponents').</summary>
    public KitCarModels CarModels { get; init; } = new();
    public MotorbikeModels BikeModels { get; init; } = new();

    /// <summary>The world's ground and its paint, for the surfaces the race's wheels know.</summary>
    public Terrain? Terrain { get; init; }

    /// <summary>Metres before the line a time trial's car starts its run-up.</summary>
    public const float TimeTrialLeadIn = 160f;

    public RaceBuilder(WorldShape shape, RacesFile races, IReadOnlyList<Prefab> opponents)
    {
        this.shape = shape;
        this.races = races;
        this.opponents = opponents;
    }

    private Vector3 Ground(Vector2 p, float lift = 0f) => new(p.X, shape.Height(p.X, p.Y) + lift, p.Y);

    /// <summary>Builds the race under <paramref name="props"/> and returns its manager; the level's spawn point goes to the player's grid slot.</summary>
    public RaceManager Build(Level level, MissionsFile.MissionSpec m, Transform props, MeshBuilder look)
    {
        var track = races.Find(m.Track!)!;
        var race = new GameObject("Race " + track.Name);
        race.Transform.SetParent(props, false);

        var path = Child(race.Transform, "Path");
        var circuit = path.GameObject.AddComponent<WaypointCircuit>();
        var line = RaceLine.Points(track, shape);
        for (int i = 0; i < line.Length; i++)
        {
            var wp = new GameObject("Waypoint " + i);
            wp.Transform.SetParent(path, false);
            wp.Transform.Position = Ground(line[i], LineHeight);
        }
        circuit.CachePositionsAndDistances();

        var grid = Child(race.Transform, "Grid");
        var container = grid.GameObject.AddComponent<SpawnpointContainer>();
        var g = track.Grid;
        for (int s = 0; s < g.Slots; s++)
        {
            float back = g.Behind + s / 2 * g.Spacing;
            var (at, forward) = OnLine(circuit, -back, s % 2 == 0 ? -g.Lane : g.Lane);
            var slot = new GameObject("Slot " + (s + 1));
            slot.Transform.SetParent(grid, false);
            slot.Transform.SetPositionAndRotation(at with { Y = shape.Height(at.X, at.Z) + 0.6f }, MathEx.LookRotation(forward, Vector3.UnitY));
            container.spawnpoints.Add(slot.Transform);
            GridBox(look, at, forward);
        }

        var checkpoints = Child(race.Transform, "Checkpoints");
        checkpoints.GameObject.AddComponent<CheckpointContainer>();
        for (int k = 0; k < track.Checkpoints.Count; k++)
        {
            var (at, forward) = OnLine(circuit, track.Checkpoints[k] * circuit.Length, 0f);
            var gate = Gate(checkpoints, "Checkpoint " + (k + 1), at, forward, track.Width);
            gate.AddComponent<Checkpoint>();
        }

        var (start, ahead) = OnLine(circuit, 0f, 0f);
        var finish = Gate(race.Transform, "Finish Line", start, ahead, track.Width);
        finish.Tag = "FinishLine";
        Gantry(look, start, ahead, track.Width);
        if (track.Road != "Race Circuit") StartLine(look, start, ahead, track.Width);
        GuideLine(race.Transform, circuit);
        Arrow(race.Transform);

        race.AddComponent<RankManager>();
        race.AddComponent<ReplayManager>();
        var rm = race.AddComponent<RaceManager>();
        rm.trackName = track.Name;
        rm.pathContainer = path;
        rm.spawnpointContainer = grid;
        rm.checkpointContainer = checkpoints;
        rm.totalLaps = m.Laps;
        rm.totalRacers = m.Opponents + 1;
        rm.playerStartRank = m.GridSlot ?? m.Opponents + 1;
        rm._playerSpawnPosition = PlayerSpawnPosition.Selected;
        rm._aiSpawnType = AISpawnType.Order;
        rm.aiDifficulty = MissionsFile.Difficulty(m.Difficulty);
        // Rivals who finish drive on (off the racing line's end and round again) rather than stop
        // on the line in the way of those still racing; the player's mission ends with the finish.
        rm.continueAfterFinish = true;
        rm.showStartingGrid = false;
        bool bikes = m.Vehicle?.Kind == MissionsFile.MotorbikeKind;
        rm.opponentCars.AddRange(bikes && BikeOpponents is { } field ? field : opponents);
        if (m.Vehicle is { } vehicle) Lend(race, vehicle);
        RaceSurfaces.Build(race.Transform, Terrain);
        // The rivals' names come from the "RacerNames" resource; the races' own list stands in without it.
        rm.LoadRacerNames();
        if (rm.opponentNamesList.Count == 0) rm.opponentNamesList.AddRange(races.Names);
        rm.racerNames = rm.opponentNamesList.ToArray();
        rm.racerName = NameLabel;
        rm.playerPointer = null;
        rm.opponentPointer = Pointer;
        var audio = race.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        rm.raceAudio = audio;
        rm.countdownSound = Sounds.CountdownBeep;
        rm.startRaceSound = Sounds.RaceStart;

        RaceCameraRig.Build(race.Transform, circuit, track.Width, shape.Height);
        // The track's standing water belongs to the world, not to one race on it: laid once, always there.
        if (track.WetStretch is { } wet && wetTracks.Add(track.Name) && level.Transform.Parent is { } world)
            WetStretch.Build(world, circuit, wet[0], wet[1], track.Width, shape.Height);

        if (m.TimeTrial)
        {
            // Alone against the clock and the ghost of the best lap: the car rolls up to the line
            // under its own steam from a way back down the road, and the clock starts at the line.
            rm.timeTrial = true;
            rm.timeTrialAutoDrive = true;
            rm.totalRacers = 1;
            rm.playerStartRank = 1;
            rm.targetTime = m.Time;
            var (lead, leadForward) = OnLine(circuit, -TimeTrialLeadIn, 0f);
            level.spawnPoint!.SetPositionAndRotation(lead with { Y = shape.Height(lead.X, lead.Z) + 0.6f }, MathEx.LookRotation(leadForward, Vector3.UnitY));
            return rm;
        }

        // The player starts from their own grid slot.
        var slotAt = container.spawnpoints[Math.Clamp(rm.playerStartRank, 1, g.Slots) - 1];
        level.spawnPoint!.SetPositionAndRotation(slotAt.Position, slotAt.Rotation);
        return rm;
    }

    /// <summary>The race lends the player the kit vehicle the mission names.</summary>
    private void Lend(GameObject race, MissionsFile.VehicleSpec spec)
    {
        var loan = race.AddComponent<KitVehicleLoan>();
        if (spec.Kind == MissionsFile.MotorbikeKind)
        {
            var design = MotorbikeCatalog.Find(spec.Design)!;
            var models = BikeModels;
            loan.build = (at, rotation) => MotorbikeFactory.Build(design, models, at, rotation);
        }
        else
        {
            var design = KitCarCatalog.All.First(d => d.Name == spec.Design);
            var models = CarModels;
            loan.build = (at, rotation) => KitCarFactory.Build(design, models, at, rotation);
        }
    }

    private static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>A point beside the line at a distance along it, and the way the line runs there.</summary>
    private static (Vector3 at, Vector3 forward) OnLine(WaypointCircuit circuit, float distance, float side)
    {
        var p = circuit.GetRoutePoint(distance);
        var forward = Vector3.Normalize(p.direction with { Y = 0f });
        var right = Vector3.Cross(Vector3.UnitY, forward);
        return (p.position + right * side, forward);
    }

    /// <summary>A trigger across the road, as deep as a car is long.</summary>
    private GameObject Gate(Transform parent, string name, Vector3 at, Vector3 forward, float width)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.SetPositionAndRotation(at with { Y = shape.Height(at.X, at.Z) + 3f }, MathEx.LookRotation(forward, Vector3.UnitY));
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(width + 6f, 6f, 4f);
        box.IsTrigger = true;
        return go;
    }

    /// <summary>The painted box of a grid slot.</summary>
    private void GridBox(MeshBuilder b, Vector3 at, Vector3 forward)
    {
        var c = new Vector2(at.X, at.Z);
        var f = new Vector2(forward.X, forward.Z);
        var r = new Vector2(f.Y, -f.X);
        float y = shape.Height(at.X, at.Z) + 0.075f;
        LowPoly.FlatQuad(b, c + f * 2.4f, r, 1.2f, 0.12f, y, Palette.Marking);
        LowPoly.FlatQuad(b, c + f * 1.2f + r * 1.2f, f, 1.2f, 0.12f, y, Palette.Marking);
    }

    /// <summary>A chequered band across the road at the line.</summary>
    private void StartLine(MeshBuilder b, Vector3 at, Vector3 forward, float width)
    {
        var c = new Vector2(at.X, at.Z);
        var f = new Vector2(forward.X, forward.Z);
        var r = new Vector2(f.Y, -f.X);
        float y = shape.Height(at.X, at.Z) + 0.08f;
        int cells = (int)(width / 1f);
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < cells; i++)
            {
                var p = c + r * (-width / 2f + (i + 0.5f) * width / cells) + f * (row - 0.5f);
                LowPoly.FlatQuad(b, p, f, 0.5f, width / cells / 2f, y, ((i + row) & 1) == 0 ? Color.White : new Color(0.08f, 0.08f, 0.1f));
            }
    }

    /// <summary>The gantry over the line: two posts and a chequered beam.</summary>
    private void Gantry(MeshBuilder b, Vector3 at, Vector3 forward, float width)
    {
        var right = Vector3.Cross(Vector3.UnitY, forward);
        var ground = at with { Y = shape.Height(at.X, at.Z) };
        float half = width / 2f + 1.5f;
        LowPoly.Prism(b, ground - right * half, 0.35f, 6.5f, 6, Palette.Steel);
        LowPoly.Prism(b, ground + right * half, 0.35f, 6.5f, 6, Palette.Steel);
        int cells = 12;
        for (int i = 0; i < cells; i++)
        {
            var p = ground + right * (-half + (i + 0.5f) * 2f * half / cells) + Vector3.UnitY * 6f;
            for (int row = 0; row < 2; row++)
            {
                var q = p + Vector3.UnitY * (row * 0.6f - 0.3f);
                Block(b, q, right, forward, new Vector3(half / cells, 0.3f, 0.15f), ((i + row) & 1) == 0 ? Color.White : new Color(0.08f, 0.08f, 0.1f));
            }
        }
    }

    /// <summary>A box turned with the road: half sizes along its right, up and forward.</summary>
    private static void Block(MeshBuilder b, Vector3 c, Vector3 right, Vector3 forward, Vector3 h, Color color)
    {
        var up = Vector3.UnitY;
        b.AddQuad(c + right * h.X, right, up, h.Z, h.Y, color);
        b.AddQuad(c - right * h.X, -right, up, h.Z, h.Y, color);
        b.AddQuad(c + up * h.Y, up, forward, h.X, h.Z, color);
        b.AddQuad(c - up * h.Y, -up, forward, h.X, h.Z, color);
        b.AddQuad(c + forward * h.Z, forward, up, h.X, h.Y, color);
        b.AddQuad(c - forward * h.Z, -forward, up, h.X, h.Y, color);
    }

    /// <summary>
    /// A faint line painted along the racing line, shown while the race runs, so a street race's
    /// turns can be seen coming: one flat strip on the road, drawn in one call.
    /// </summary>
    private static void GuideLine(Transform parent, WaypointCircuit circuit)
    {
        const float halfWidth = 0.25f;
        var go = new GameObject("Racing Line");
        go.Transform.SetParent(parent, false);
        int count = Math.Max(8, (int)(circuit.Length / 4f));
        var points = new Vector3[count];
        for (int i = 0; i < count; i++) points[i] = circuit.GetRoutePosition(i * circuit.Length / count) - new Vector3(0f, LineHeight - 0.12f, 0f);
        var vertices = new Vector3[count * 2];
        var normals = new Vector3[count * 2];
        var colors = new Color[count * 2];
        for (int i = 0; i < count; i++)
        {
            var along = points[(i + 1) % count] - points[(i - 1 + count) % count];
            along.Y = 0f;
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along)) * halfWidth;
            vertices[2 * i] = points[i] - right;
            vertices[2 * i + 1] = points[i] + right;
            normals[2 * i] = normals[2 * i + 1] = Vector3.UnitY;
            colors[2 * i] = colors[2 * i + 1] = Color.White;
        }
        var triangles = new int[count * 6];
        for (int i = 0; i < count; i++)
        {
            int l0 = 2 * i, r0 = l0 + 1, l1 = 2 * ((i + 1) % count), r1 = l1 + 1;
            // Clockwise seen from above: the strip faces up.
            triangles[6 * i] = l0;
            triangles[6 * i + 1] = l1;
            triangles[6 * i + 2] = r1;
            triangles[6 * i + 3] = l0;
            triangles[6 * i + 4] = r1;
            triangles[6 * i + 5] = r0;
        }
        var mesh = new Mesh { Name = "Racing line", Vertices = vertices, Normals = normals, Colors = colors, Triangles = triangles };
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Racing line") { Color = new Color(1f, 1f, 1f, 0.35f), Unlit = true, Transparent = true };
        r.CastShadows = false;
        r.ReceiveShadows = false;
    }

    /// <summary>
    /// The label over each opponent: its place, its name and its distance from the player, for the
    /// rival one place ahead of the player within 30 metres.
    /// </summary>
    private static Prefab NameLabel { get; } = new("Racer Name", () =>
    {
        var go = new GameObject("Racer Name");
        var label = go.AddComponent<RacerName>();
        label.positionOffset = new Vector3(0f, 2.1f, 0f);
        label.displayMode = RacerName.DisplayMode.OnlyRankAhead;
        TextMesh Line(string name, float y, float size, Color color, bool bold)
        {
            var child = new GameObject(name);
            child.Transform.SetParent(go.Transform, false);
            child.Transform.LocalPosition = new Vector3(0f, y, 0f);
            var t = child.AddComponent<TextMesh>();
            t.CharacterSize = size;
            t.Color = color;
            t.Bold = bold;
            return t;
        }
        label.racerPosition = Line("Position", 0.85f, 0.6f, new Color(1f, 0.62f, 0.12f), true);
        label.racerName = Line("Name", 0.38f, 0.42f, Color.White, true);
        label.racerDistance = Line("Distance", 0f, 0.3f, new Color(0.8f, 0.86f, 0.95f), false);
        return go;
    });

    /// <summary>The direction arrow that floats over the player's car while the race runs: a flat chevron, pointing along +Z.</summary>
    private static void Arrow(Transform parent)
    {
        var mb = new MeshBuilder();
        var colour = new Color(1f, 0.62f, 0.12f);
        // Two slanted bars meeting at the tip, as one flat shape seen from above and below.
        foreach (float side in stackalloc[] { -1f, 1f })
        {
            var a = new Vector3(side * 0.55f, 0f, -0.35f);
            var b = new Vector3(0f, 0f, 0.45f);
            var along = Vector3.Normalize(b - a);
            var mid = (a + b) / 2f;
            mb.AddQuad(mid, Vector3.UnitY, along, 0.16f, Vector3.Distance(a, b) / 2f, colour);
            mb.AddQuad(mid, -Vector3.UnitY, along, 0.16f, Vector3.Distance(a, b) / 2f, colour);
        }
        var go = Primitives.CreateObject(WaypointArrow.ArrowName, mb.ToMesh("Waypoint arrow"), new Material("Waypoint arrow") { Unlit = true });
        go.Transform.SetParent(parent, false);
        if (go.GetComponent<MeshRenderer>() is { } r) r.CastShadows = false;
        go.SetActive(false);
    }

    /// <summary>The marker over each opponent: a downward arrow in the racing colour, clear above the car's roof.</summary>
    private static Prefab Pointer { get; } = new("Racer Pointer", () =>
    {
        var mb = new MeshBuilder();
        LowPoly.Cone(mb, new Vector3(0f, 1.1f, 0f), 0.7f, -1.1f, 4, new Color(1f, 0.3f, 0.25f));
        var go = Primitives.CreateObject("Racer Pointer", mb.ToMesh("Racer pointer"), new Material("Racer pointer") { Unlit = true });
        var pointer = go.AddComponent<RacerPointer>();
        pointer.height = 4.5f;
        // Over the pack just ahead it would crowd the top of the screen: shown from 30 m off,
        // fading in over the next 10, as tall on screen as a line of the HUD's text at any distance.
        pointer.hideWithin = 30f;
        pointer.fadeDistance = 10f;
        pointer.size = 1.1f;
        pointer.screenShare = 0.028f;
        return go;
    });
}
