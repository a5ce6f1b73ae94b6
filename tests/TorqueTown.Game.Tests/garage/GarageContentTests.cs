/*
 * Checks that start-up refuses a garage list with one bad entry. Each table row edits one JSON
 * entry in a private copy of the content, the theory opens an engine host on that copy, and
 * BuildList.Register must throw a ContentException that carries the file, the entry and a text
 * about the problem. One edit per row means the refusal can be traced to that edit.
 */
using TorqueTown.Engine;
using TorqueTown.Garage;
using TorqueTown.Game.Tests.Content;
using TorqueTown.Platform;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Garage;

/// <summary>A garage list the game cannot sell from stops start-up naming the entry.</summary>
public sealed class GarageContentTests
{
    private const string File = GarageFile.File;

    /// <summary>
    /// Paths go in with slashes and come back with brackets: "Vehicles/3/Car" is refused as
    /// Vehicles[3].Car. The duplicate rows lean on the real list's order, since setting car 3 to
    /// "Sedan" is a repeat only while Vehicles[1] is the Sedan.
    /// </summary>
    public static TheoryData<string, string, string, string> Broken => new()
    {
        // entry edited, new value, entry the refusal names, text the problem says
        { "Vehicles/2/Car", "\"Tractor\"", "Vehicles[2].Car", "\"Tractor\" is not one of the game's cars" },
        { "Vehicles/3/Car", "\"Sedan\"", "Vehicles[3].Car", "already sold as Vehicles[1]" },
        { "Vehicles/2/Price", "-5", "Vehicles[2].Price", "is -5" },
        { "Vehicles/2/VideosToWatch", "-1", "Vehicles[2].VideosToWatch", "is -1" },
        { "Rims/1/Price", "-800", "Rims[1].Price", "is -800" },
        { "Paints/2/VideosToWatch", "-3", "Paints[2].VideosToWatch", "is -3" },
        { "Paints/3/Name", "\"Sedan\"", "Paints[3].Name", "already the unlock key of Vehicles[1]" },
        { "Decals/0/Name", "\"Mesh Rims\"", "Decals[0].Name", "already the unlock key of Rims[1]" },
        { "Vehicles/4/Name", "\"Pickup\"", "Vehicles[4].Name", "already the unlock key of Vehicles[2]" },
        { "Vehicles/5/Name", "\"Currency\"", "Vehicles[5].Name", "stores other progress" },
        { "Paints/4/Name", "\"Factory Paint\"", "Paints[4].Name", "stores other progress" },
        { "Vehicles/0/Unlocked", "false", "Vehicles[0].Unlocked", "starts in the first car" },
        { "Vehicles/1/Speed", "1.5", "Vehicles[1].Speed", "between 0 and 1" },
        { "Vehicles", "[]", "Vehicles", "has 0 vehicles" },
        { "Rims/0/RimSet", "99", "Rims[0].RimSet", "is 99" },
        { "Paints/0/Color", "[1, 0]", "Paints[0].Color", "has 2 numbers" },
        { "Vehicles/2/Price", "\"cheap\"", "Vehicles[2].Price", "a whole number" },
        { "TryACarEverySeconds", "1", "TryACarEverySeconds", "between 30 and 3600" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_garage_list_stops_start_up_naming_the_entry(string path, string json, string entry, string named)
    {
        using var content = new ContentCopy();
        content.Set(File, path, json);
        // Built outside the Throws, so the host itself must open on the broken copy and only
        // Register may refuse it.
        using var host = new EngineHost(contentFolder: content.Folder);
        var e = Assert.Throws<ContentException>(() => BuildList.Register(host.Engine));
        Assert.Equal(File, e.File);
        Assert.Equal(entry, e.Entry);
        Assert.Contains(named, e.Problem);
    }
}
