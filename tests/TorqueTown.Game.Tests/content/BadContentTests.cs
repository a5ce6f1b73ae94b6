/*
 * Breaks a private copy of the content, starts an engine host on it and checks how registering the
 * scenes refuses it. ContentCopy makes the edit, and Refusal runs the registration and hands back
 * the ContentException, whose file, entry and problem the tests compare. Two tests use TryRegister
 * instead: one follows a refusal to the error stream and the log, the other proves that unedited
 * content passes. Edits address an entry with slashes, while refusals write the same place with
 * dots and brackets.
 */
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Content;

/// <summary>
/// Broken content stops start-up with one refusal naming the file, the entry that is wrong and the
/// problem: never a stack trace, a run-away build or a value accepted silently.
/// </summary>
public class BadContentTests
{
    /// <summary>
    /// Paths relative to the content folder. The same text is compared with the file named in the
    /// refusal, so that must be reported with forward slashes too.
    /// </summary>
    private const string World = "world/world.json", Missions = "world/missions.json", Races = "world/races.json",
        AdSim = "settings/ads-simulation.json", Endpoints = "settings/endpoints.json", AdsIds = "settings/ads-ids.json",
        Garage = "world/garage.json", Wheel = "world/wheel.json", RemoteSource = "settings/remote-config-source.json";

    /// <summary>
    /// The new value is raw JSON, so a text carries its own quotes. The entry named can differ from
    /// the one edited: [null] in Connectors is blamed on Connectors[0], and a RadiusZ of 200 on
    /// Circuit as a whole. Set adds a name that isn't there, which is how the misspelt
    /// RingRoad.Segmnets gets in. Big numbers fail in two ways: 3e38 still fits a float and is
    /// refused by the entry's own range, while 1e39 is past the float limit of about 3.4e38.
    /// Likewise 3e9 is too big for an int, so it is refused as not a whole number.
    /// </summary>
    public static TheoryData<string, string, string, string, string> Broken => new()
    {
        // file, entry edited, new value, entry the refusal names, text the problem says
        { World, "Town", "null", "Town", "null" },
        { World, "PlayerStart", "null", "PlayerStart", "null" },
        { World, "Connectors", "null", "Connectors", "null" },
        { World, "Connectors", "[null]", "Connectors[0]", "null" },
        { World, "Garage/Size", "[]", "Garage.Size", "has 0 numbers" },
        { World, "Garage/Size", "[40]", "Garage.Size", "has 1 number" },
        { World, "RingRoad/Segments", "-5", "RingRoad.Segments", "is -5" },
        { World, "RingRoad/Segments", "0", "RingRoad.Segments", "12 to 512" },
        { World, "Circuit/Segments", "300000000", "Circuit.Segments", "is 300000000" },
        { World, "Town/RoadWidth", "-12", "Town.RoadWidth", "is -12" },
        { World, "PlayerStart/Position", "[3e38, 0.6, -60]", "PlayerStart.Position[0]", "is 3E+38" },
        { World, "Trees/MinRoadDistance", "-16", "Trees.MinRoadDistance", "is -16" },
        { World, "Hills/0/Height", "1e30", "Hills[0].Height", "between 0 and 150" },
        { World, "HalfSize", "1e39", "HalfSize", "beyond any range" },
        { World, "Town/Blocks", "\"five\"", "Town.Blocks", "a whole number" },
        { World, "Town/Blocks", "3e9", "Town.Blocks", "a whole number" },
        { World, "RingRoad/Segmnets", "72", "RingRoad.Segmnets", "misspelt" },
        { World, "Jumps/1/Name", "\"Garage\"", "Jumps[1].Name", "another place" },
        { World, "Connectors/0/To", "[0, 161]", "Connectors[0].To", "less than 5 m" },
        { World, "Circuit/RadiusZ", "200", "Circuit", "beyond the world's edge" },
        // The parking lot's own size is wrong, so the world is blamed, not the missions that use its slots.
        { World, "ParkingLot/Size", "[-80, 50]", "ParkingLot.Size[0]", "is -80" },
        { World, "SpeedCameras", "[null]", "SpeedCameras[0]", "null" },
        { World, "SpeedCameras/0/Road", "\"Nowhere Lane\"", "SpeedCameras[0].Road", "\"Nowhere Lane\"" },
        { World, "SpeedCameras/1/At", "1.5", "SpeedCameras[1].At", "between 0.02 and 0.98" },
        { World, "SpeedCameras/2/RequiredSpeed", "0", "SpeedCameras[2].RequiredSpeed", "is 0" },
        { World, "SpeedCameras/2/RequiredSpeed", "1e39", "SpeedCameras[2].RequiredSpeed", "beyond any range" },
        { World, "SpeedCameras/3/Side", "\"Middle\"", "SpeedCameras[3].Side", "is not one of Left, Right" },
        { World, "SpeedCameras/0/At", "0.8", "SpeedCameras[0].At", "puts its post on Town Street 5" },
        { Missions, "Missions", "null", "Missions", "null" },
        { Missions, "Missions", "[null]", "Missions[0]", "null" },
        { Missions, "Missions/0/Spawn", "null", "Missions[0].Spawn", "null" },
        { Missions, "Missions/0/Reward", "3e38", "Missions[0].Reward", "is 3E+38" },
        { Missions, "Missions/0/Time", "0", "Missions[0].Time", "between 5 and 3600" },
        { Missions, "Missions/0/Jumps", "[]", "Missions[0].Jumps", "has 0 ramps" },
        { Missions, "Missions/9/Category", "\"Drift\"", "Missions[9].Category", "\"Drift\" is not one of" },
        { Missions, "Missions/0/Spawn", "{ \"Site\": \"Harbour\" }", "Missions[0].Spawn.Site", "\"Harbour\"" },
        { Missions, "Missions/16/Track", "\"Harbour\"", "Missions[16].Track", "\"Harbour\"" },
        { Missions, "Missions/16/Laps", "0", "Missions[16].Laps", "is 0" },
        { Missions, "Missions/16/Laps", "5000", "Missions[16].Laps", "1 to 1000" },
        { Missions, "Missions/16/Opponents", "8", "Missions[16].Opponents", "0 to 7" },
        { Missions, "Missions/16/GridSlot", "9", "Missions[16].GridSlot", "1 to 8" },
        { Missions, "Missions/16/Difficulty", "\"Meduim\"", "Missions[16].Difficulty", "Easy, Medium, Hard" },
        { Races, "Tracks/1/Waypoints", "[[0, 0], [40, 0]]", "Tracks[1].Waypoints", "has 2 waypoints" },
        { Races, "Tracks/1/Waypoints/4", "[32.4, 32]", "Tracks[1].Waypoints[4]", "less than 1 m from waypoint 3" },
        { Races, "Tracks/1/Waypoints/0", "[-32, -160]", "Tracks[1].Waypoints[0]", "less than 1 m from waypoint 6" },
        { Races, "Tracks/0/Grid/Slots", "0", "Tracks[0].Grid.Slots", "is 0" },
        { Races, "Tracks/0/Grid", "null", "Tracks[0].Grid", "null" },
        { Races, "Tracks/2/Grid", "{ \"Slots\": 16, \"Spacing\": 30 }", "Tracks[2].Grid", "more than a third" },
        { Races, "Tracks/0/Road", "\"Town Street 1\"", "Tracks[0].Road", "not a closed road" },
        { Races, "Tracks/2/Road", "\"Harbour Loop\"", "Tracks[2].Road", "\"Harbour Loop\"" },
        { Races, "Tracks/2/Start", "48", "Tracks[2].Start", "0 to 47" },
        { Races, "Tracks/1/Name", "\"Circuit\"", "Tracks[1].Name", "another track" },
        { Races, "Names", "[\"Vera\"]", "Names", "has 1 names" },
        { Missions, "Missions/4/Ramp", "\"Ski Jump\"", "Missions[4].Ramp", "\"Ski Jump\"" },
        { Missions, "Missions/12/Slot", "999", "Missions[12].Slot", "slot 999" },
        { Missions, "Missions/13/Parked", "[6, 400]", "Missions[13].Parked[1]", "slot 400" },
        { Missions, "Missions/13/Parked", "[6, 6]", "Missions[13].Parked[1]", "two parked cars" },
        { Missions, "Poles/Road", "\"Nowhere Lane\"", "Poles.Road", "\"Nowhere Lane\"" },
        { Missions, "Checkpoints", "[]", "Checkpoints", "has 0 checkpoints" },
        { Missions, "Nitro", "[[10, 20], null]", "Nitro[1]", "a list [" },
        { AdSim, "Mediation/Banner/RefreshSeconds", "0", "Mediation.Banner.RefreshSeconds", "is 0" },
        { AdSim, "Mediation/InitSeconds", "3e38", "Mediation.InitSeconds", "is 3E+38" },
        { AdSim, "Mediation", "\"fast\"", "Mediation", "an object" },
        { AdSim, "Direct/Rewarded/Fill", "1.5", "Direct.Rewarded.Fill", "between 0 and 1" },
        { AdSim, "Mediation/Interstitial/FailureCode", "\"Oops\"", "Mediation.Interstitial.FailureCode", "NoFill" },
        { Endpoints, "Analytics", "42", "Analytics", "a text" },
        { Endpoints, "Attribution", "\"ftp://events.example\"", "Attribution", "https://" },
        { AdsIds, "MaxSdkKey", "null", "MaxSdkKey", "86 letters" },
        { RemoteSource, "TimeoutSeconds", "0", "TimeoutSeconds", "is 0" },
        { RemoteSource, "MaxBytes", "99999999", "MaxBytes", "is 99999999" },
        { RemoteSource, "FetchesPerWindow", "0", "FetchesPerWindow", "is 0" },
        { Garage, "Rims/1/Price", "-5", "Rims[1].Price", "is -5" },
        { Garage, "Paints/2/VideosToWatch", "-1", "Paints[2].VideosToWatch", "is -1" },
        { Garage, "Decals/2/Name", "\"Flames\"", "Decals[2].Name", "already the unlock key of Decals[1]" },
        { Garage, "Paints/3/Name", "\"Mesh Rims\"", "Paints[3].Name", "already the unlock key of Rims[1]" },
        { Garage, "Decals/3/Picture", "\"Graffiti\"", "Decals[3].Picture", "\"Graffiti\" is not one of" },
        { Garage, "Decals/0/Picture", "\"Flames\"", "Decals[0]", "the picture \"None\"" },
        { Garage, "Rims/2/RimSet", "9", "Rims[2].RimSet", "is 9" },
        { Garage, "Paints/1/Color", "[0.8, 0.1]", "Paints[1].Color", "has 2 numbers" },
        { Wheel, "Segments", "[{ \"Reward\": \"Gold\", \"Color\": [1, 1, 0], \"Amount\": 50, \"Chance\": 100 }]", "Segments", "has 1 segments; it needs 2 to 12" },
        { Wheel, "Segments", "[]", "Segments", "has 0 segments" },
        { Wheel, "Segments/3/Amount", "-10", "Segments[3].Amount", "is -10" },
        { Wheel, "Segments/2/Reward", "\"Diamonds\"", "Segments[2].Reward", "\"Diamonds\" is not one of" },
        { Wheel, "Segments/5/Chance", "101", "Segments[5].Chance", "0 to 100" },
        { Wheel, "Segments/0/Color", "[1, 0.5]", "Segments[0].Color", "has 2 numbers" },
        { Wheel, "TurnCost", "-1", "TurnCost", "is -1" },
    };

    /// <summary>
    /// Runs one row of the table. The file and the entry must match exactly, so blaming a parent or
    /// a neighbour fails, while the problem is matched by a fragment and its other words may
    /// change.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenContent_StopsStartUpNamingTheEntry(string file, string path, string json, string entry, string named)
    {
        // Each row edits its own copy, so the damage of one row can't reach another and the order
        // of the rows doesn't matter.
        using var content = new ContentCopy();
        content.Set(file, path, json);
        var e = Refusal(content);
        Assert.Equal(file, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(named, e.Problem);
    }

    /// <summary>
    /// A file that stops halfway, as after a broken download or save, must be reported as such. The
    /// entry is left unchecked because the cut falls wherever half the length happens to be.
    /// </summary>
    [Theory]
    [InlineData(World)]
    [InlineData(Missions)]
    [InlineData(Races)]
    [InlineData(AdSim)]
    [InlineData(Endpoints)]
    [InlineData(AdsIds)]
    [InlineData(RemoteSource)]
    [InlineData(Wheel)]
    public void ACutShortFile_IsRefusedAtStart(string file)
    {
        using var content = new ContentCopy();
        // Integer division keeps the first half: 1001 characters leave 500. The outermost object
        // is then never closed, so the reader meets the end of the text inside it.
        content.Edit(file, text => text[..(text.Length / 2)]);
        var e = Refusal(content);
        Assert.Equal(file, e.File);
        Assert.Contains("ends early", e.Problem);
    }

    /// <summary>
    /// Covers several entries whose wrong text is quoted in the refusal. A value of 200,000 letters
    /// must not flood the error line or the log.
    /// </summary>
    [Theory]
    [InlineData(World, "Connectors/0/Name", "Connectors[0].Name")]
    [InlineData(Missions, "Missions/16/Track", "Missions[16].Track")]
    [InlineData(Missions, "Missions/3/Title", "Missions[3].Title")]
    [InlineData(Missions, "Missions/3/Category", "Missions[3].Category")]
    public void AHugeBadText_IsQuotedByAShortPrefix(string file, string path, string entry)
    {
        using var content = new ContentCopy();
        // The letter q needs no escaping in JSON, so plain quotes around the text are enough.
        content.Set(file, path, "\"" + new string('q', 200_000) + "\"");
        var e = Refusal(content);
        Assert.Equal(entry, e.Entry);
        // The quotation is exactly QuoteLength letters followed by three dots, inside the quote
        // marks. Reading the constant keeps the test in step if the limit changes.
        Assert.Contains("\"" + new string('q', ContentCheck.QuoteLength) + "...\"", e.Problem);
        // The limit holds for the whole message, with the file, the entry and the problem
        // together.
        Assert.InRange(e.Message.Length, 1, 300);
    }

    /// <summary>
    /// Advert identifiers are treated more strictly than other texts: the refusal describes the
    /// form but quotes nothing. The first two rows have the right length and just one wrong
    /// character at the end, as a slip of the keyboard would leave them.
    /// </summary>
    [Theory]
    [InlineData("MaxRewardedAdID", "75aac0edf52f5d4Z", "16 lowercase hexadecimal digits")]
    [InlineData("admobBannerID", "ca-app-pub-9199276783666244/421466273X", "10 digits")]
    [InlineData("MaxInterstitialAdID", null, "16 lowercase hexadecimal digits")]
    public void AMistypedAdvertUnit_NamesTheEntryAndTheForm_NeverTheValue(string entry, string? value, string form)
    {
        // An attribute can hold only constants, so null in the third row stands for a text of five
        // million letters that is built here.
        value ??= new string('x', 5_000_000);
        using var content = new ContentCopy();
        content.Set(AdsIds, entry, System.Text.Json.JsonSerializer.Serialize(value));
        var e = Refusal(content);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(form, e.Problem);
        // Looking for the first 12 characters also catches a shortened quotation. The fixed start
        // of a direct network identifier is 11 characters long, so the refusal may show that much
        // of the form, but not the first digit after it.
        Assert.DoesNotContain(value[..12], e.Message);
        Assert.InRange(e.Message.Length, 1, 300);
    }

    /// <summary>
    /// A chance of 0 is allowed for one segment, since the range is 0 to 100. Only the sum is wrong
    /// here, so the refusal names the whole list and no single segment.
    /// </summary>
    [Fact]
    public void WheelChancesThatAddUpToNothing_AreRefused()
    {
        using var content = new ContentCopy();
        // The loop has to reach each segment of the shipped wheel. One left with a chance above 0
        // would lift the sum off 0, and an index past the end would make the edit itself throw.
        for (int i = 0; i < 8; i++) content.Set(Wheel, $"Segments/{i}/Chance", "0");
        var e = Refusal(content);
        // Comparing a pair shows the entry and the result of the text search together when the
        // test fails.
        Assert.Equal(("Segments", true), (e.Entry, e.Problem.Contains("add up to 0")));
    }

    /// <summary>
    /// Follows one refusal through TryRegister, which returns false instead of throwing, to the
    /// places where a person would read it.
    /// </summary>
    [Fact]
    public void ARefusal_IsOneLineOnTheErrorStreamAndInTheLog_AndStartUpSaysItFailed()
    {
        using var content = new ContentCopy();
        content.Set(World, "Town", "null");
        using var host = new EngineHost(contentFolder: content.Folder);
        var errors = new StringWriter();

        Assert.False(BuildList.TryRegister(host.Engine, errors));

        var lines = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Splitting at the line feed leaves a carriage return on Windows, which is trimmed. Single
        // fails on a second line, so a stack trace after the message would be noticed.
        var line = Assert.Single(lines).TrimEnd('\r');
        Assert.Equal("Torque Town cannot start: content file world/world.json, entry Town: is null; it needs an object { ... }", line);
        // The log must hold the very same text, once, at error level.
        Assert.Single(host.Engine.Logger.Recent, l => l.Level == LogLevel.Error && l.Text == line);
        // Closing the logger first gets its lines into the file and lets go of it. ReadAllLines
        // doesn't share the file with a writer, so on Windows an open log could not be read.
        host.Engine.Logger.Dispose();
        var log = File.ReadAllLines(Path.Combine(host.DataFolder, "game.log"));
        // Only the end of the line is compared, so the file may put something in front of the
        // message.
        Assert.Single(log, l => l.EndsWith(line, StringComparison.Ordinal));
        // Stack frames are indented lines that begin with "at", so each line is trimmed before the
        // check.
        Assert.DoesNotContain(log, l => l.TrimStart().StartsWith("at ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The counterpart of the refusals above: with no edit nothing is refused, so those come from
    /// the edits and not from the shipped files.
    /// </summary>
    [Fact]
    public void TheShippedContent_PassesEveryCheck()
    {
        using var host = new EngineHost();
        var errors = new StringWriter();
        // The error text is passed as the assertion's message, so a failure prints the refusal
        // itself.
        Assert.True(BuildList.TryRegister(host.Engine, errors), errors.ToString());
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// Starts a host on the edited copy and returns the refusal. Throws accepts exactly
    /// ContentException, so a null reference or a parser error that slips past the checks fails the
    /// test.
    /// </summary>
    private static ContentException Refusal(ContentCopy content)
    {
        using var host = new EngineHost(contentFolder: content.Folder);
        return Assert.Throws<ContentException>(() => BuildList.Register(host.Engine));
    }
}
