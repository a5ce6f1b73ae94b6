/*
 * Checks the validation of the crash track's JSON and the geometry of the track that ships. Each
 * broken case edits one entry in a private copy of the content, starts a host on that copy and
 * expects BuildList.Register to throw a ContentException carrying the file, the entry and the
 * problem. The last test loads the real file through CrashTrackFile and checks its layouts and its
 * height profile.
 */
using TorqueTown.Engine;
using TorqueTown.Game.Tests.Content;
using TorqueTown.Platform;
using TorqueTown.Scenes;
using TorqueTown.Scenes.Crash;
using Xunit;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>The crash track's content (content/world/crash.json): refused at start-up, naming the entry, when no track could be built from it.</summary>
public sealed class CrashTrackContentTests
{
    private const string Track = "world/crash.json";

    /// <summary>
    /// Edit paths use slashes and the reported entries use brackets. The entry blamed need not be
    /// the one edited: a Radius of 3 is reported on Count, because the pieces no longer fit round
    /// the circle, and one wall too many is reported on the whole Obstacles list, because the limit
    /// of 180 is for the layout's sum.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // entry edited, new value, then: entry named, text of the problem
        { "Layouts/3/Obstacles", "[]", "Layouts[3].Obstacles", "has 0 obstacles" },
        { "Layouts/2/Obstacles", "null", "Layouts[2].Obstacles", "is null" },
        { "Launcher/Z", "130", "Launcher.Z", "must stand on the run-up" },
        { "Launcher/Z", "-8", "Launcher.Z", "ahead of the car" },
        { "Launcher/Length", "1e9", "Launcher.Length", "is 1E+09" },
        { "RunUp/Height", "5000", "RunUp.Height", "is 5000" },
        { "RunUp/Slope", "0", "RunUp.Slope", "is 0" },
        { "ArenaLength", "1e30", "ArenaLength", "is 1E+30" },
        { "Layouts/0/Obstacles/0/Rows", "700", "Layouts[0].Obstacles[0].Rows", "is 700" },
        { "Layouts/1/Obstacles/0/Size", "-1", "Layouts[1].Obstacles[0].Size", "is -1" },
        { "Layouts/0/Obstacles/0/Kind", "\"Volcano\"", "Layouts[0].Obstacles[0].Kind", "\"Volcano\" is not one of" },
        { "Layouts/0/Obstacles/0/At", "[0, 1500]", "Layouts[0].Obstacles[0].At[1]", "between the lip and the finish" },
        { "Layouts/0/Obstacles/0/At", "[40, 150]", "Layouts[0].Obstacles[0].At[0]", "the arena's width" },
        { "Layouts/5/Obstacles/0/At", "[0, 120]", "Layouts[5].Obstacles[0].At", "stands over the gap" },
        { "Layouts/5/Gap/Length", "900", "Layouts[5].Gap.Length", "is 900" },
        { "Layouts/4/Obstacles/0/Radius", "3", "Layouts[4].Obstacles[0].Count", "do not fit round a circle" },
        { "Layouts/1/Obstacles/2", "{\"Kind\": \"Wall\", \"At\": [0, 255], \"Columns\": 16, \"Rows\": 10, \"Size\": 0.3}", "Layouts[1].Obstacles", "loose pieces; a layout may have at most 180" },
        { "Layouts/6/Finish", "99999", "Layouts[6].Finish", "inside the arena" },
        { "Layouts/7/Theme", "\"Moon\"", "Layouts[7].Theme", "is not one of Dirt" },
        { "Layouts/8/Name", "\"Crate Alley\"", "Layouts[8].Name", "the name of another layout" },
        { "Layouts", "[]", "Layouts", "has 0 layouts; it needs 9 to 9" },
        { "Layouts/0/Obstacles/0/Heigth", "2", "Layouts[0].Obstacles[0].Heigth", "misspelt" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_crash_track_stops_start_up_naming_the_entry(string path, string json, string entry, string problem)
    {
        using var content = new ContentCopy();
        // The copy is edited before the host is made on its folder, so start-up meets the broken
        // entry.
        content.Set(Track, path, json);
        using var host = new EngineHost(contentFolder: content.Folder, game: GameInfo.Identity);
        // The host itself must start normally; the refusal belongs to Register, before any scene
        // is loaded.
        var e = Assert.Throws<ContentException>(() => BuildList.Register(host.Engine));
        Assert.Equal(Track, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void The_shipped_track_has_nine_named_layouts_whose_props_stay_within_the_piece_limit()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var track = CrashTrackFile.Load();
        Assert.Equal(9, track.Layouts!.Count);
        // The limit applies to the sum over a layout's obstacles, and the lower bound of 1 rules
        // out a layout with nothing to hit.
        Assert.All(track.Layouts, l => Assert.InRange(l.Obstacles!.Sum(o => o.Pieces), 1, CrashTrackFile.MaxPieces));
        var p = track.Profile;
        // The launcher's trigger lies on the run-up, with the car on the deck behind it.
        Assert.InRange(track.Launcher!.Z, p.SpawnPoint.Z, p.Lip);
        // The deck is level with the profile's full height at its start, and 10 units past the
        // slope's end the run-up is down to 0, both to three decimals.
        Assert.Equal(p.Height, p.HeightAt(p.Start), 3);
        Assert.Equal(0f, p.HeightAt(p.SlopeEnd + 10f), 3);
        // The lip rises above that low stretch, so the car leaves the launcher more than 2 units
        // up.
        Assert.True(p.LipHeight > 2f);
    }
}
