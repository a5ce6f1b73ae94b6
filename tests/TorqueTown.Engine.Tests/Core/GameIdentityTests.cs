/*
 * Checks that a game's identity refuses unusable values in its constructor, and that the engine
 * and its host take the data folder, content folder and application identifier from the identity
 * handed to them.
 */
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

public class GameIdentityTests
{
    /// <summary>
    /// Rows spoil one argument at a time: an empty product, a blank id, folders that are not a
    /// single plain name, and last a solution given with a directory in front.
    /// </summary>
    [Theory]
    [InlineData("", "com.example.racer", "Racer", null)]
    [InlineData("Racer", " ", "Racer", null)]
    [InlineData("Racer", "com.example.racer", "..", null)]
    [InlineData("Racer", "com.example.racer", "../elsewhere", null)]
    [InlineData("Racer", "com.example.racer", "a/b", null)]
    [InlineData("Racer", "com.example.racer", "Racer", "src/Racer.sln")]
    public void ABadIdentity_IsRefusedWhenMade(string product, string id, string folder, string? solution)
    {
        Assert.Throws<ArgumentException>(() => new GameIdentity(product, id, folder, solution));
    }

    [Fact]
    public void TheEngineTakesItsIdentity_DataFolderAndContent_FromTheGame()
    {
        var racer = new GameIdentity("Racer", "com.example.racer", "RacerData");
        Assert.Equal("RacerData", Path.GetFileName(racer.UserDataFolder()));
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "content"), racer.FindContentFolder());

        // A build run from its source tree finds the content beside the solution file.
        string? repo = null;
        // Climbs from the output folder to the nearest directory holding both a solution file and
        // a content folder; passing the root leaves repo null, which fails the assertion below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && repo is null; dir = dir.Parent)
            if (dir.GetFiles("*.sln").Length > 0 && Directory.Exists(Path.Combine(dir.FullName, "content"))) repo = dir.FullName;
        Assert.NotNull(repo);
        var fromSource = new GameIdentity("Racer", "com.example.racer", "RacerData", Path.GetFileName(Directory.GetFiles(repo!, "*.sln")[0]));
        Assert.Equal(Path.Combine(repo!, "content"), fromSource.FindContentFolder());

        using var host = new EngineHost(game: racer);
        Assert.Same(racer, host.Engine.Game);
        Assert.Equal("com.example.racer", Application.Identifier);
        Assert.StartsWith("racerdata-test-", Path.GetFileName(host.DataFolder));
    }
}
