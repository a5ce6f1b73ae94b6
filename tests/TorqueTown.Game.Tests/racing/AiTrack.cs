/*
 * Builds a complete small race in code, so that computer drivers can be tested without the real
 * world. The constructor lays the ground, lets BuildLine turn the corner list into Line, makes a
 * waypoint of each point, and places the grid back from Line[0] before it fills in the
 * RaceManager. Race is left inactive, so a test can still change Manager and must then switch Race
 * on itself. Disposing restores the time scale and closes the host.
 */
using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>
/// A race on a flat field along a closed course of straights joined by round bends (corner points
/// given in order, each bend its own radius), waypoints every 10 m, a grid two by two behind the
/// start and a race manager fielding the kit cars' opponent templates.
/// </summary>
public sealed class AiTrack : IDisposable
{
    public readonly EngineHost Host = new(game: GameInfo.Identity);
    public readonly KitCarModels Models = new();
    public readonly GameObject Race;
    public readonly RaceManager Manager;
    public readonly RankManager Ranks;
    public readonly WaypointCircuit Circuit;
    public readonly Transform Path, Grid;
    /// <summary>
    /// The sampled lap in driving order, with index 0 at the start line; the waypoints and the grid
    /// are both derived from it.
    /// </summary>
    public readonly List<Vector3> Line = new();

    /// <summary>A lap of about 800 m: two long straights, a fast sweeper, a hairpin and a 90-degree corner.</summary>
    public static readonly (Vector2 Corner, float Radius)[] Mixed =
    [
        (new(0f, 0f), 30f), (new(320f, 0f), 40f), (new(320f, 140f), 14f), (new(200f, 140f), 25f), (new(160f, 60f), 12f), (new(120f, 140f), 25f), (new(0f, 140f), 30f),
    ];

    public AiTrack((Vector2 Corner, float Radius)[]? course = null, int slots = 8)
    {
        GameLayers.Register(Host.Engine.Layers);
        var ground = new GameObject("Ground");
        // The slab is 1 m thick and centred at -0.5, so its top is at height 0. It spans x from
        // -290 to 610 and z from -280 to 420, well beyond the Mixed course.
        ground.Transform.Position = new Vector3(160f, -0.5f, 70f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(900f, 1f, 700f);

        Race = new GameObject("Race");
        // Switched off before its components are added, so the race is not running while its
        // containers and settings are still being filled in.
        Race.SetActive(false);
        Path = Child("Path");
        BuildLine(course ?? Mixed, 10f);
        for (int i = 0; i < Line.Count; i++)
        {
            var wp = new GameObject("Waypoint " + i);
            wp.Transform.SetParent(Path, false);
            wp.Transform.Position = Line[i];
        }
        // Added once the waypoints are already children of Path, so the circuit has its full line
        // from the beginning.
        Circuit = Path.GameObject.AddComponent<WaypointCircuit>();
        Grid = Child("Grid");
        Grid.GameObject.AddComponent<SpawnpointContainer>();
        var start = Line[0];
        var dir = Vector3.Normalize(Line[1] - Line[0]);
        // Up crossed with the driving direction points to the driver's right: a course heading
        // along +Z gives +X.
        var side = Vector3.Cross(Vector3.UnitY, dir);
        var facing = MathEx.LookRotation(dir, Vector3.UnitY);
        for (int i = 0; i < slots; i++)
        {
            var s = new GameObject("Slot " + (i + 1));
            s.Transform.SetParent(Grid, false);
            // The integer division i / 2 puts two slots in a row: slots 0 and 1 stand 8 m behind
            // the start, 2 and 3 stand 16 m, and the last pair of eight 32 m. Even slots go 2.5 m
            // to the left and odd ones 2.5 m to the right.
            s.Transform.SetPositionAndRotation(start - dir * (8f + 8f * (i / 2)) + side * (i % 2 == 0 ? -2.5f : 2.5f) + Vector3.UnitY * 0.05f, facing);
        }
        var checkpoints = Child("Checkpoints");
        checkpoints.GameObject.AddComponent<CheckpointContainer>();

        Ranks = Race.AddComponent<RankManager>();
        Manager = Race.AddComponent<RaceManager>();
        Manager.pathContainer = Path;
        Manager.spawnpointContainer = Grid;
        Manager.checkpointContainer = checkpoints;
        Manager._playerSpawnPosition = PlayerSpawnPosition.Selected;
        Manager._aiSpawnType = AISpawnType.Order;
        Manager.continueAfterFinish = true;
        Manager.showRacerNames = false;
        Manager.showRacerPointers = false;
        Manager.enableReplay = false;
        Manager.countdownDelay = 0.5f;
        Manager.opponentCars = OpponentTemplates.Create(Models);
        Manager.totalRacers = slots;
        // A start rank equal to the number of slots puts the player at the back of the grid.
        Manager.playerStartRank = slots;
    }

    /// <summary>Straights between the corners, each corner rounded with its radius, sampled every step metres.</summary>
    private void BuildLine((Vector2 Corner, float Radius)[] course, float step)
    {
        int n = course.Length;
        var pts = new List<Vector2>();
        for (int i = 0; i < n; i++)
        {
            var prev = course[(i + n - 1) % n].Corner;
            var (c, r) = course[i];
            var next = course[(i + 1) % n].Corner;
            var a = Vector2.Normalize(prev - c);
            var b = Vector2.Normalize(next - c);
            // Half the angle between the two legs, from which the round bend follows. At the
            // square corner (320, 0) with radius 40, half is 45 degrees: cut is 40, the bend runs
            // from (280, 0) to (320, 40), and its centre is (280, 40). The legs must not lie in
            // one line, as a + b would then have no direction.
            float half = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f)) / 2f;
            float cut = r / MathF.Tan(half);
            var p0 = c + a * cut;
            var p1 = c + b * cut;
            var centre = c + Vector2.Normalize(a + b) * (r / MathF.Sin(half));
            float t0 = MathF.Atan2(p0.Y - centre.Y, p0.X - centre.X);
            float t1 = MathF.Atan2(p1.Y - centre.Y, p1.X - centre.X);
            // Brought into -180 to 180 degrees so the arc takes the short way: from 170 to -170
            // degrees the raw difference is -340, which becomes 20.
            float sweep = t1 - t0;
            while (sweep > MathF.PI) sweep -= MathF.Tau;
            while (sweep < -MathF.PI) sweep += MathF.Tau;
            // Rounded up, so points on a bend are no more than step apart along the arc unless the
            // minimum of two decides. Radius 40 over 90 degrees is 62.8 m, which makes 7 steps and
            // 8 points.
            int arcSteps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) * r / step));
            for (int k = 0; k <= arcSteps; k++)
            {
                float t = t0 + sweep * k / arcSteps;
                pts.Add(centre + new Vector2(MathF.Cos(t), MathF.Sin(t)) * r);
            }
            // The straight to the next corner's bend.
            var (nc, nr) = course[(i + 1) % n];
            var nn = course[(i + 2) % n].Corner;
            var na = Vector2.Normalize(c - nc);
            var nb = Vector2.Normalize(nn - nc);
            float nhalf = MathF.Acos(Math.Clamp(Vector2.Dot(na, nb), -1f, 1f)) / 2f;
            // Where the next bend begins, worked out as p0 will be on the next pass, so the
            // straight ends exactly there.
            var q = nc + na * (nr / MathF.Tan(nhalf));
            float len = Vector2.Distance(p1, q);
            int steps = (int)MathF.Floor(len / step);
            // Both ends are left out because the bends add them. A 255 m straight gets 25 steps of
            // 10.2 m and so 24 points; one shorter than step gets none.
            for (int k = 1; k < steps; k++) pts.Add(Vector2.Lerp(p1, q, k / (float)steps));
        }
        // Start in the middle of the first long straight.
        int startAt = pts.Count;
        for (int i = 0; i < pts.Count; i++)
            if (pts[i].X > 150f && MathF.Abs(pts[i].Y) < 1f) { startAt = i; break; }
        // A course with no point beyond x = 150 near y = 0 starts at its first sampled point
        // instead.
        if (startAt == pts.Count) startAt = 0;
        for (int i = 0; i < pts.Count; i++)
        {
            var p = pts[(startAt + i) % pts.Count];
            // The plan's Y becomes the world's Z, and the points float 0.3 m above the ground.
            Line.Add(new Vector3(p.X, 0.3f, p.Y));
        }
    }

    private Transform Child(string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Race.Transform, false);
        return go.Transform;
    }

    /// <summary>
    /// Evaluated anew at each enumeration, so opponents destroyed in the meantime drop out.
    /// </summary>
    public IEnumerable<Statistics> Racers => Manager.currentOpponents.Where(EngineObject.Alive).Select(o => o.GetComponent<Statistics>()!);

    public void Dispose()
    {
        // The time scale is static and would otherwise carry over from a test that changed it.
        Time.TimeScale = 1f;
        Host.Dispose();
    }
}
