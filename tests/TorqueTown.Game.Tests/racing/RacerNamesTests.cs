/*
 * Checks how stored race settings reach a RaceManager, how opponents get names from a text
 * resource, and when and how the labels over rivals are drawn. Each test makes its EngineHost
 * first, because the helpers create game objects and the preferences and log are read back through
 * that running engine. Race gives a bare manager and loader whose load methods the tests call by
 * hand. SmallRace and Field go further: one lays out a grid and spawns opponents, the other ranks
 * rivals around a player and steps frames until their labels have settled.
 */
using System.Numerics;
using System.Text;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Racing;

/// <summary>The stored race preferences, the racer names' resource and the name labels over the rivals.</summary>
public sealed class RacerNamesTests
{
    /// <summary>A race manager of its own (no track: it spawns nobody) and the scene's data loader.</summary>
    private static (RaceManager rm, DataLoader loader) Race()
    {
        var loader = new GameObject("Data Loader").AddComponent<DataLoader>();
        var rm = new GameObject("Race").AddComponent<RaceManager>();
        return (rm, loader);
    }

    /// <summary>
    /// The stored number counts opponents and the result counts racers, so the player adds one: 3
    /// gives 4, and 0 gives a race of 1. For -1 and 500 the racers stay at the 9 set beforehand.
    /// The expected log text stops before the upper limit, so that limit can change without
    /// touching these rows.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "Loading Racers : 4")]
    [InlineData(0, 1, "Loading Racers : 1")]
    [InlineData(-1, 9, "\"Opponents\" -1 is not 0 to")]
    [InlineData(500, 9, "\"Opponents\" 500 is not 0 to")]
    public void Stored_opponents_give_the_racers_and_one_out_of_range_is_left_out(int stored, int racers, string logged)
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var (rm, loader) = Race();
        // 9 differs from the 4 and 1 the accepted rows expect, so a kept value can't be mistaken
        // for a loaded one.
        rm.totalRacers = 9;
        PlayerPrefs.SetInt(PrefKeys.RaceOpponents, stored);
        loader.LoadRacePreferences();
        Assert.Equal(racers, rm.totalRacers);
        Assert.True(host.Engine.Logger.Contains(logged), $"no log line \"{logged}\"");
    }

    /// <summary>
    /// The match is case-sensitive: "easy" and "HARD" end as Custom just as an empty text does.
    /// </summary>
    [Theory]
    [InlineData("Easy", AiDifficulty.Easy)]
    [InlineData("Medium", AiDifficulty.Meduim)]
    [InlineData("Hard", AiDifficulty.Hard)]
    [InlineData("easy", AiDifficulty.Custom)]
    [InlineData("HARD", AiDifficulty.Custom)]
    [InlineData("", AiDifficulty.Custom)]
    public void Only_the_exact_difficulty_words_set_the_difficulty(string stored, AiDifficulty expected)
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var (rm, loader) = Race();
        PlayerPrefs.SetString(PrefKeys.RaceAiDifficulty, stored);
        loader.LoadRacePreferences();
        Assert.Equal(expected, rm.aiDifficulty);
        // The log line is built from the enum member, not from the stored word, so the "Medium"
        // row looks for "Loading AI Difficulty : Meduim". Renaming that member changes the text
        // expected here.
        if (expected != AiDifficulty.Custom) Assert.True(host.Engine.Logger.Contains("Loading AI Difficulty : " + expected));
        else Assert.True(host.Engine.Logger.Contains("\"AiDifficulty\" is not Easy, Medium or Hard"));
    }

    /// <summary>
    /// The three stages share one manager and run in order: the 5 laps and "Ana" loaded first are
    /// the values which the later bad settings must leave alone.
    /// </summary>
    [Fact]
    public void Laps_name_and_vehicle_load_when_stored_and_settings_of_the_wrong_type_or_range_are_left_out()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var (rm, loader) = Race();
        rm.totalLaps = 3;
        PlayerPrefs.SetInt(PrefKeys.RaceLaps, 5);
        PlayerPrefs.SetString(PrefKeys.RacePlayerName, "Ana");
        // No list of vehicles is set up here, so the vehicle is checked by its log line alone.
        PlayerPrefs.SetString(PrefKeys.RacePlayerVehicle, "Anything");
        loader.LoadRacePreferences();
        Assert.Equal(5, rm.totalLaps);
        Assert.Equal("Ana", rm.playerName);
        Assert.True(host.Engine.Logger.Contains("Loading Laps : 5"));
        Assert.True(host.Engine.Logger.Contains("Loading Player Name : Ana"));
        Assert.True(host.Engine.Logger.Contains("Loading Player Vehicle : Anything"));

        // The wrong types: laps and opponents as texts, the name and difficulty as numbers.
        PlayerPrefs.SetString(PrefKeys.RaceLaps, "7");
        // Had the text "2" been read as a number, the racers would become 3, not the 6 set below;
        // likewise the laps would become 7, not 5.
        PlayerPrefs.SetString(PrefKeys.RaceOpponents, "2");
        PlayerPrefs.SetInt(PrefKeys.RacePlayerName, 12);
        PlayerPrefs.SetFloat(PrefKeys.RaceAiDifficulty, 1f);
        rm.totalRacers = 6;
        loader.LoadRacePreferences();
        Assert.Equal(5, rm.totalLaps);
        Assert.Equal(6, rm.totalRacers);
        Assert.Equal("Ana", rm.playerName);
        // The vehicle is missing from these keys because it still holds a proper text from the
        // first stage.
        foreach (var key in new[] { "Laps", "Opponents", "PlayerName", "AiDifficulty" })
            Assert.True(host.Engine.Logger.Contains($"\"{key}\" is not stored as a"), $"no log line for the wrongly typed \"{key}\"");

        // Out of range: no laps, a thousand and one, a name too long to show.
        foreach (int laps in new[] { 0, RaceManager.MaxLaps + 1 })
        {
            // Storing a number again replaces the text "7", so from here the range is what turns
            // the laps down, not the type.
            PlayerPrefs.SetInt(PrefKeys.RaceLaps, laps);
            loader.LoadRacePreferences();
            Assert.Equal(5, rm.totalLaps);
        }
        // This text replaces the number 12 stored above, so the length is the only thing wrong
        // with it. The case needs a name limit below 60.
        PlayerPrefs.SetString(PrefKeys.RacePlayerName, new string('x', 60));
        loader.LoadRacePreferences();
        Assert.Equal("Ana", rm.playerName);
        // An empty name keeps the one there.
        PlayerPrefs.SetString(PrefKeys.RacePlayerName, "");
        loader.LoadRacePreferences();
        Assert.Equal("Ana", rm.playerName);
    }

    [Fact]
    public void A_race_asking_for_stored_preferences_takes_them_from_the_data_loader_or_says_it_has_none()
    {
        using (var host = new EngineHost(game: GameInfo.Identity))
        {
            // Stored before the race object exists, since the manager asks for its preferences as
            // it becomes active.
            PlayerPrefs.SetString(PrefKeys.RacePlayerName, "Mo");
            new GameObject("Data Loader").AddComponent<DataLoader>();
            RaceManager rm;
            // The manager must not wake until loadRacePreferences is set. Activation waits for the
            // end of this block, and the name is checked straight after it, with no frame stepped.
            using (host.Engine.DeferActivation())
            {
                rm = new GameObject("Race").AddComponent<RaceManager>();
                rm.loadRacePreferences = true;
            }
            Assert.Equal("Mo", rm.playerName);
        }
        using (var host = new EngineHost(game: GameInfo.Identity))
        {
            // The same deferred start, but this host's scene has no loader, so the request can
            // only end in the log line.
            using (host.Engine.DeferActivation()) new GameObject("Race").AddComponent<RaceManager>().loadRacePreferences = true;
            Assert.True(host.Engine.Logger.Contains("Add a DataLoader component to your scene to load race preferences!"));
        }
    }

    [Fact]
    public void Names_already_listed_keep_their_places_and_the_resource_adds_only_the_lines_beyond_them()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        // The mixed line endings are deliberate input: Line3 ends in a carriage return and a line
        // feed, and must come out without the carriage return.
        host.Engine.Resources.Register("RacerNames", () => new TextAsset("RacerNames", "Line1\nLine2\nLine3\r\nLine4\nLine5"));
        var (rm, _) = Race();
        // Emptied first so that exactly two names are listed. Two listed names make the loader
        // pass over the first two lines by position, whatever they say, and go on from Line3.
        rm.opponentNamesList.Clear();
        rm.opponentNamesList.AddRange(["Kept", "Also kept"]);
        rm.LoadRacerNames();
        Assert.Equal(["Kept", "Also kept", "Line3", "Line4", "Line5"], rm.opponentNamesList);
    }

    [Fact]
    public void Without_the_resource_the_names_stay_and_the_log_says_what_to_add()
    {
        // The folder is never created, and the new Guid keeps its path from matching one left by
        // another run, so the resource can't be found.
        using var host = new EngineHost(contentFolder: Path.Combine(Path.GetTempPath(), "torquetown-no-content-" + Guid.NewGuid()), game: GameInfo.Identity);
        var (rm, _) = Race();
        rm.opponentNamesList.Clear();
        rm.opponentNamesList.Add("Kept");
        rm.LoadRacerNames();
        Assert.Equal(["Kept"], rm.opponentNamesList);
        Assert.True(host.Engine.Logger.Contains("Names not found! Please add a .txt file named 'RacerNames' with a list of names to /Resources folder."));
    }

    [Fact]
    public void The_games_own_names_resource_holds_forty_names_or_more_each_fit_for_a_label()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var (rm, _) = Race();
        // With the list empty no line is passed over, so the checks below see the whole resource.
        rm.opponentNamesList.Clear();
        rm.LoadRacerNames();
        Assert.True(rm.opponentNamesList.Count >= 40, $"only {rm.opponentNamesList.Count} names");
        // Distinct compares exactly, so two names that differ only in case would pass as
        // different.
        Assert.Equal(rm.opponentNamesList.Count, rm.opponentNamesList.Distinct().Count());
        Assert.All(rm.opponentNamesList, n => Assert.InRange(n.Length, 2, RacerNames.MaxLength));
    }

    /// <summary>
    /// The content is raw bytes rather than text, so that a row can hold sequences no string would
    /// encode to. The blank-lines row leaves one usable name, Zed, for five opponents, so it also
    /// covers running short of names.
    /// </summary>
    public static TheoryData<string, byte[]> BadResources() => new()
    {
        { "empty", [] },
        { "blank lines", Encoding.UTF8.GetBytes("\n\n  \n\t\nZed\n\n") },
        { "very long lines", Encoding.UTF8.GetBytes(new string('W', 5000) + "\n" + new string('é', 300) + "\n") },
        { "invalid UTF-8", [0xFF, 0xFE, 0x41, 0x6E, 0x61, 0x0A, 0xC3, 0x28, 0x0A, 0x80, 0x81, 0x0A] },
    };

    [Theory]
    [MemberData(nameof(BadResources))]
    public void A_broken_names_resource_still_names_every_opponent(string what, byte[] content)
    {
        var folder = Path.Combine(Path.GetTempPath(), "torquetown-names-" + Guid.NewGuid());
        Directory.CreateDirectory(Path.Combine(folder, "Resources"));
        File.WriteAllBytes(Path.Combine(folder, "Resources", "RacerNames.txt"), content);
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // the folder it reads from.
            using var host = new EngineHost(contentFolder: folder, game: GameInfo.Identity);
            var race = SmallRace(host, opponents: 5, r =>
            {
                r.opponentNamesList.Clear();
                r.LoadRacerNames();
                r.racerNames = r.opponentNamesList.ToArray();
            });
            host.Step(2);
            Assert.Equal(5, race.currentOpponents.Count);
            foreach (var o in race.currentOpponents)
            {
                var name = o.GetComponent<Statistics>()!.racerDetails.racerName;
                Assert.False(string.IsNullOrWhiteSpace(name), $"{what}: an opponent has no name");
                // The message is built even when the check passes, so the cut is limited to the
                // name's own length; a plain cut at 30 would throw on a short name.
                Assert.True(name.Length <= RacerNames.MaxLength, $"{what}: the name \"{name[..Math.Min(30, name.Length)]}...\" is {name.Length} long");
                // U+FFFD is what .NET's UTF-8 decoding puts in place of bytes it can't read, so
                // finding it would mean broken text reached a label.
                Assert.DoesNotContain('\uFFFD', name);
                Assert.DoesNotContain(name, char.IsControl);
            }
        }
        finally { Directory.Delete(folder, true); }
    }

    /// <summary>A race on a straight of grid slots with plain opponents (a race record each), set up before it starts.</summary>
    private static RaceManager SmallRace(EngineHost host, int opponents, Action<RaceManager> setUp)
    {
        var grid = new GameObject("Grid");
        // Runs to opponents inclusive, which gives one slot more than there are opponents: the
        // player's.
        for (int i = 0; i <= opponents; i++)
        {
            var slot = new GameObject("Slot " + (i + 1));
            slot.Transform.SetParent(grid.Transform, false);
            // Two columns 4 m apart, each slot 6 m behind the one before: slot 3 stands at x 0, z
            // -12.
            slot.Transform.Position = new Vector3(i % 2 * 4f, 0f, -i * 6f);
        }
        RaceManager rm;
        using (host.Engine.DeferActivation())
        {
            rm = new GameObject("Race").AddComponent<RaceManager>();
            rm.spawnpointContainer = grid.Transform;
            rm.totalRacers = opponents + 1;
            rm._playerSpawnPosition = PlayerSpawnPosition.Selected;
            // The player is given the last place, 6 of 6 with five opponents.
            rm.playerStartRank = opponents + 1;
            rm.opponentCars.Add(new Prefab("Rival", () =>
            {
                var r = new GameObject("Rival");
                r.AddComponent<Statistics>();
                return r;
            }));
            // Runs last, so it can override the values above, yet still before the manager wakes,
            // so names loaded here are ready when opponents are spawned.
            setUp(rm);
        }
        return rm;
    }

    /// <summary>The player and rivals at places and distances ahead, each with a label in a mode.</summary>
    private static (GameObject player, List<RacerName> labels) Field(EngineHost host, RacerName.DisplayMode mode, params (int rank, float ahead, float side)[] rivals)
    {
        var rm = new GameObject("Race").AddComponent<RaceManager>();
        rm._raceState = RaceState.Racing;
        var player = new GameObject("Player") { Tag = "Player" };
        // Rank 4 is what makes the rival ranked 3 the one directly ahead in the OnlyRankAhead
        // test.
        player.AddComponent<Statistics>().rank = 4;
        var labels = new List<RacerName>();
        foreach (var (rank, ahead, side) in rivals)
        {
            var rival = new GameObject("Rival " + rank);
            // The player stays at the origin facing +Z, so ahead is simply z and side is x.
            rival.Transform.Position = new Vector3(side, 0f, ahead);
            rival.AddComponent<Statistics>().rank = rank;
            var label = new GameObject("Label");
            var name = label.AddComponent<RacerName>();
            name.displayMode = mode;
            name.positionOffset = Vector3.Zero;
            foreach (var part in new[] { "Position", "Name", "Distance" })
            {
                var child = new GameObject(part);
                child.Transform.SetParent(label.Transform, false);
                var text = child.AddComponent<TorqueTown.Engine.Rendering.TextMesh>();
                if (part == "Position") name.racerPosition = text;
                else if (part == "Name") name.racerName = text;
                else name.racerDistance = text;
            }
            name.target = rival.Transform;
            name.Initialize();
            // Set after Initialize, so the label shows this name only if it reads the record again
            // later.
            rival.GetComponent<Statistics>()!.racerDetails.racerName = "Rival " + rank;
            labels.Add(name);
        }
        host.Step(2);
        // Set again after the first frames, so the last step runs in the Racing state whatever the
        // manager's own start-up made of it.
        rm._raceState = RaceState.Racing;
        host.Step();
        return (player, labels);
    }

    /// <summary>
    /// The first child, the Position text, stands for the whole label, so Field must keep creating
    /// it first.
    /// </summary>
    private static bool Shown(RacerName label) => label.Transform.GetChild(0).GameObject.ActiveSelf;

    [Fact]
    public void In_fourth_place_only_the_third_placed_rivals_label_shows_and_only_within_30_m_ahead()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        // All four rivals are within 30 m and ahead, three of them at other ranks, so only rank
        // can explain the hidden labels.
        var (_, labels) = Field(host, RacerName.DisplayMode.OnlyRankAhead,
            (3, 20f, 2f), (2, 15f, -2f), (5, 10f, 0f), (1, 25f, 1f));
        Assert.Equal([true, false, false, false], labels.Select(Shown));
        Assert.Equal("3", labels[0].racerPosition!.Text);
        Assert.Equal("Rival 3", labels[0].racerName!.Text);
        // The 2 m to the side makes the straight distance about 20.1 m, which still reads as 20.
        Assert.Equal("20M", labels[0].racerDistance!.Text);

        // The third-placed rival 35 m ahead, then behind the player: no label.
        foreach (var z in new[] { 35f, -8f })
        {
            labels[0].target!.Position = new Vector3(2f, 0f, z);
            host.Step();
            Assert.False(Shown(labels[0]), $"the label shows with its racer at {z} m");
        }
    }

    /// <summary>
    /// The fraction is cut off, not rounded: 29.99 reads 29M. That row also stays just inside the
    /// 30 m range, so its label is still updated.
    /// </summary>
    [Theory]
    [InlineData(12.7f, "12M")]
    [InlineData(0.4f, "0M")]
    [InlineData(29.99f, "29M")]
    public void The_distance_reads_in_whole_metres(float metres, string text)
    {
        Assert.Equal(text, RacerName.DistanceText(metres));
        using var host = new EngineHost(game: GameInfo.Identity);
        var (_, labels) = Field(host, RacerName.DisplayMode.AlwaysDisplay, (3, metres, 0f));
        Assert.Equal(text, labels[0].racerDistance!.Text);
    }

    [Fact]
    public void Always_shown_labels_show_every_rival_ahead_in_sight_and_none_while_the_race_is_paused()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        var (_, labels) = Field(host, RacerName.DisplayMode.AlwaysDisplay, (3, 20f, 2f), (2, 15f, -2f), (5, 10f, 0f), (1, 45f, 1f));
        // The fifth-placed rival shows because it is ahead on the road, though behind in the
        // standings; the leader is hidden for being 45 m off.
        Assert.Equal([true, true, true, false], labels.Select(Shown));
        RaceManager.instance!._raceState = RaceState.Paused;
        host.Step();
        Assert.All(labels, l => Assert.False(Shown(l)));
    }

    [Fact]
    public void Seen_from_the_drivers_seat_a_label_hides_close_up_behind_the_view_and_over_the_HUD_and_shrinks_and_fades_with_distance()
    {
        using var host = new EngineHost(game: GameInfo.Identity);
        // In label order: too close at 4 m, shown at 14 m, fading at 27.5 m, the one moved onto
        // the bridge, and one at 20 m kept for the standings box checks.
        var (_, labels) = Field(host, RacerName.DisplayMode.AlwaysDisplay,
            (3, 4f, 0f), (2, 14f, 1f), (5, 27.5f, -1f), (1, 12f, 0f), (6, 20f, 0f));
        // Big words, as the race's labels have: 14 m off they would stand taller than the label may.
        foreach (var l in labels) l.racerPosition!.CharacterSize = 0.9f;
        // Rival 1 stands on a bridge over the road: its label would be at the top of the view, over the HUD.
        labels[3].target!.Position = new Vector3(0f, 8f, 12f);
        // The view at a driver's eyes, looking down the road (+Z).
        var eye = new GameObject("Main Camera") { Tag = "MainCamera" };
        // From 1.1 m up, the bridge rival is 6.9 m higher at 12 m off, where a 60 degree view
        // reaches 6.93 m. It is barely inside the view, so the HUD rule hides it rather than the
        // view's edge.
        eye.Transform.Position = new Vector3(0f, 1.1f, 0f);
        var view = eye.AddComponent<TorqueTown.Engine.Rendering.Camera>();
        view.FieldOfView = 60f;
        host.Step(2);
        Assert.Equal([false, true, true, false, true], labels.Select(Shown));
        foreach (var label in labels.Where(l => l.shown))
        {
            float depth = view.WorldToViewportPoint(label.Transform.Position).Z;
            // Divides the text's height by the height of the view at that depth, using half of the
            // 60 degree field. At 14 m the view is about 16.2 m tall, so the unshrunk size of 0.9
            // would take 0.056 of it.
            float share = label.racerPosition!.CharacterSize / (2f * depth * MathF.Tan(30f * MathEx.Deg2Rad));
            Assert.True(share <= label.maxScreenShare + 1e-4f, $"the label at {depth} m stands {share:0.000} of the view tall");
        }
        Assert.True(labels[1].scale < 0.95f, "the label 14 m off kept its full size");
        Assert.Equal(1f, labels[1].alpha, 3);
        // Near the end of its range (27.5 of 30 m) the label is on its way out.
        Assert.InRange(labels[2].alpha, 0.3f, 0.9f);

        // A rival whose label would stand behind the standings box, beside the minimap: hidden, not drawn through the box.
        var hud = RaceHud.Build();
        host.Step();
        hud.racePanel!.SetActive(true);
        var standings = hud.racePanel.Transform.Find("Standings")!.GetComponent<TorqueTown.Engine.UI.RectTransform>()!.ScreenRect;
        var through = view.ScreenPointToRay(standings.Center);
        // A point 20 m along the ray through the box's middle appears behind the box at a distance
        // where this label showed before, so only the box can hide it.
        labels[4].target!.Position = through.Origin + through.Direction * 20f;
        host.Step(2);
        Assert.False(Shown(labels[4]), "the label shows through the standings box");
        // Its middle just clear of the box's edge, its words still reaching under the box: hidden too.
        var beside = view.ScreenPointToRay(new System.Numerics.Vector2(standings.XMax + 12f, standings.Center.Y));
        labels[4].target!.Position = beside.Origin + beside.Direction * 20f;
        host.Step(2);
        Assert.False(Shown(labels[4]), "the label's words reach under the standings box");
        Assert.True(Shown(labels[1]), "a label clear of the HUD's boxes went");

        // Turned round, the view sees none of them.
        eye.Transform.Rotation = MathEx.Euler(0f, 180f, 0f);
        // The rivals keep their places, so those still showing must go because of the view's
        // direction alone.
        host.Step();
        Assert.All(labels, l => Assert.False(Shown(l), $"{l.target!.Name}'s label shows behind the view"));
    }
}
