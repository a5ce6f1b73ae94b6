/*
 * Covers the saved window placement without opening a window. One test feeds saved placements to
 * Checked with two made-up monitors and compares the result with a table; the other writes a
 * placement to an engine's data folder, reads it back and then tries files that cannot be
 * understood.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Desktop;
using Xunit;

namespace TorqueTown.Desktop.Tests;

/// <summary>The saved window place is checked against the monitors at start; no window needed.</summary>
public sealed class WindowPlacementTests
{
    /// <summary>
    /// The second monitor begins at X 1920, where the first ends, and is less tall.
    /// </summary>
    private static readonly MonitorArea[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 0, 1280, 1024)];

    /// <summary>
    /// A rejected place becomes the default size centred on the first monitor: (1920 - 1280) / 2 =
    /// 320 and (1080 - 720) / 2 = 180. The full-screen flag passes through unchanged in every row.
    /// </summary>
    public static TheoryData<string, WindowPlacement, WindowPlacement> Cases => new()
    {
        { "on the first monitor: kept", new(100, 80, 1280, 720, false), new(100, 80, 1280, 720, false) },
        { "on the second monitor: kept", new(2000, 100, 1024, 768, true), new(2000, 100, 1024, 768, true) },
        { "partly off the right edge but grippable: kept", new(1700, 300, 1280, 720, false), new(1700, 300, 1280, 720, false) },
        { "on a monitor since unplugged: centred on the first", new(3500, 200, 1280, 720, false), new(320, 180, 1280, 720, false) },
        { "title bar above every monitor: centred", new(100, -400, 1280, 720, false), new(320, 180, 1280, 720, false) },
        { "top edge at the very bottom: centred", new(100, 1070, 1280, 720, false), new(320, 180, 1280, 720, false) },
        { "absurdly large: the default size", new(0, 0, 100000, 720, true), new(320, 180, 1280, 720, true) },
        { "zero-sized: the default size", new(10, 10, 0, 0, false), new(320, 180, 1280, 720, false) },
        { "larger than its monitor: fits it", new(1950, 20, 1600, 1200, false), new(1920, 0, 1280, 1024, false) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void SavedPlace_IsCheckedAgainstTheMonitors(string because, WindowPlacement saved, WindowPlacement expected)
    {
        Assert.True(expected == saved.Checked(TwoMonitors, 1280, 720), because);
    }

    [Fact]
    public void File_RoundTrips_AndAnUnreadableOneIsLoggedAndIgnored()
    {
        using var host = new EngineHost();
        var path = Path.Combine(host.DataFolder, WindowPlacement.FileName);
        // A file that does not exist yet reads as null, not as an exception.
        Assert.Null(WindowPlacement.Read(path));
        var p = new WindowPlacement(40, 60, 1600, 900, true);
        p.Write(path);
        Assert.Equal(p, WindowPlacement.Read(path));

        // In turn: broken JSON, text where a number belongs, missing fields, and an array in place
        // of an object.
        foreach (var bad in new[] { "{ not json", "{\"X\":1,\"Y\":2,\"Width\":\"wide\",\"Height\":3,\"FullScreen\":false}", "{\"X\":1}", "[]" })
        {
            File.WriteAllText(path, bad);
            Assert.Null(WindowPlacement.Read(path));
        }
        Assert.True(host.Engine.Logger.Contains("window placement", LogLevel.Error));
    }
}
