using System.Numerics;
using TorqueTown.Platform;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// The crash track from content/world/crash.json: the run-up with its launcher, the arena beyond
/// it, and the nine layouts of obstacles (indices 0 to 8, cycled through by "CurrentLevel"). Checked
/// once at load: a layout without obstacles, a launcher off the run-up, a prop outside the arena or
/// over the gap, or a size no track could hold stops start-up naming the entry.
/// </summary>
public sealed class CrashTrackFile
{
    public const string File = "world/crash.json";

    /// <summary>Exactly this many layouts: "CurrentLevel" cycles 0..8.</summary>
    public const int LayoutCount = 9;

    /// <summary>Loose pieces one layout may stand up (each a body and a draw).</summary>
    public const int MaxPieces = 180;

    /// <summary>Half the width of the arena's track, metres: every prop stands inside it.</summary>
    public const float ArenaHalfWidth = 30f;

    /// <summary>Clear ground after the lip before the first prop, and before the finish.</summary>
    public const float LipClearance = 6f, FinishClearance = 4f;

    public RunUpSpec? RunUp { get; init; }
    public LauncherSpec? Launcher { get; init; }
    public float ArenaLength { get; init; } = 360f;
    public List<LayoutSpec>? Layouts { get; init; }

    public sealed class RunUpSpec
    {
        public float Height { get; init; } = 22f;
        public float Slope { get; init; } = 18f;
        public float DeckLength { get; init; } = 14f;
        public float FlatLength { get; init; } = 22f;
        public float KickerLength { get; init; } = 12f;
        public float KickerAngle { get; init; } = 16f;
        public float Width { get; init; } = 9f;
    }

    /// <summary>The launcher's trigger: where along the run-up its middle stands (z) and how long it is.</summary>
    public sealed class LauncherSpec
    {
        public float Z { get; init; }
        public float Length { get; init; } = 3f;
    }

    public sealed class GapSpec
    {
        /// <summary>Where the gap opens (z) and how long and deep it is.</summary>
        public float Start { get; init; }
        public float Length { get; init; } = 20f;
        public float Depth { get; init; } = 14f;
        public float End => Start + Length;
    }

    public sealed class LayoutSpec
    {
        public string? Name { get; init; }
        /// <summary>The look of the arena's ground and sky (see <see cref="Themes"/>).</summary>
        public string? Theme { get; init; }
        /// <summary>z of the finish gate.</summary>
        public float Finish { get; init; }
        public GapSpec? Gap { get; init; }
        public List<ObstacleSpec>? Obstacles { get; init; }
    }

    public static readonly string[] Themes = [.. Art.CrashThemes.All.Select(t => t.Name)];

    private RunUpProfile? profile;

    /// <summary>The run-up's shape (after a successful check).</summary>
    public RunUpProfile Profile => profile ?? throw new InvalidOperationException("the crash track has not been checked");

    public static CrashTrackFile Load()
    {
        var file = ContentFiles.Load<CrashTrackFile>(File);
        file.Validate();
        return file;
    }

    public void Validate()
    {
        var c = new ContentCheck(File);
        var r = c.Object("RunUp", RunUp);
        c.Range("RunUp.Height", r.Height, 4f, 60f);
        c.Range("RunUp.Slope", r.Slope, 6f, 40f);
        c.Range("RunUp.DeckLength", r.DeckLength, 8f, 40f);
        c.Range("RunUp.FlatLength", r.FlatLength, 6f, 80f);
        c.Range("RunUp.KickerLength", r.KickerLength, 3f, 30f);
        c.Range("RunUp.KickerAngle", r.KickerAngle, 0f, 35f);
        c.Range("RunUp.Width", r.Width, 5f, 20f);
        var p = new RunUpProfile(r.Height, r.Slope, r.DeckLength, r.FlatLength, r.KickerLength, r.KickerAngle, r.Width);
        float runUpLength = p.Lip - p.Start;
        c.Range("RunUp", runUpLength, 0f, 400f, "the whole run-up's length in metres");

        var l = c.Object("Launcher", Launcher);
        c.Range("Launcher.Length", l.Length, 0.5f, 20f);
        // The car must be on the run-up, past its start deck's car, when it is thrown.
        float carFront = p.SpawnPoint.Z + 3f;
        c.Range("Launcher.Z", l.Z, carFront + l.Length / 2f, p.Lip - l.Length / 2f, "the launcher must stand on the run-up, ahead of the car and behind the lip");
        c.Range("ArenaLength", ArenaLength, 80f, 1000f);

        var layouts = c.List("Layouts", Layouts, LayoutCount, LayoutCount, "layouts");
        var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int i = 0; i < layouts.Count; i++) ValidateLayout(c, $"Layouts[{i}]", layouts[i], p, names);
        profile = p;
    }

    private void ValidateLayout(ContentCheck c, string at, LayoutSpec s, RunUpProfile p, HashSet<string> names)
    {
        string name = c.Text(at + ".Name", s.Name, 1, 30);
        c.Require(names.Add(name), at + ".Name", $"{ContentCheck.Quote(name)} is the name of another layout");
        c.OneOf(at + ".Theme", s.Theme, Themes);
        float arenaEnd = p.Lip + ArenaLength;
        float first = p.Lip + LipClearance;
        c.Range(at + ".Finish", s.Finish, first + 20f, arenaEnd - 10f, "inside the arena, past the lip");
        if (s.Gap is { } g)
        {
            c.Range(at + ".Gap.Length", g.Length, 6f, 60f);
            c.Range(at + ".Gap.Depth", g.Depth, 4f, 30f);
            c.Range(at + ".Gap.Start", g.Start, first + 4f, s.Finish - g.Length - 20f, "past the lip, with room to land before the finish");
        }
        var obstacles = c.List(at + ".Obstacles", s.Obstacles, 1, 64, "obstacles");
        int pieces = 0;
        for (int i = 0; i < obstacles.Count; i++)
        {
            string e = $"{at}.Obstacles[{i}]";
            var o = obstacles[i];
            o.Validate(c, e);
            var centre = o.Position;
            float reach = o.Reach;
            c.Range(e + ".At[0]", centre.X, -ArenaHalfWidth + reach, ArenaHalfWidth - reach, "the arena's width, less the obstacle's own reach");
            c.Range(e + ".At[1]", centre.Y, first + reach, s.Finish - FinishClearance - reach, "between the lip and the finish, less the obstacle's own reach");
            if (s.Gap is { } gap)
                c.Require(centre.Y + reach < gap.Start - 1f || centre.Y - reach > gap.End + 1f, e + ".At",
                    $"stands over the gap ({gap.Start:0.#} to {gap.End:0.#} m)");
            pieces += o.Pieces;
        }
        c.Require(pieces <= MaxPieces, at + ".Obstacles", $"stand {pieces} loose pieces; a layout may have at most {MaxPieces}");
    }
}
