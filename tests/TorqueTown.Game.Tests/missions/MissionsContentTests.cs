using System.Text.Json.Nodes;
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Scenes;
using TorqueTown.Scenes.OpenWorld;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>The missions content file: a broken one stops start-up naming the entry.</summary>
public class MissionsContentTests
{
    private static string CopyContent(Action<JsonNode> edit)
    {
        var source = EngineHost.DefaultContentFolder();
        var target = Path.Combine(Path.GetTempPath(), "tt-missions-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        var path = Path.Combine(target, "world", "missions.json");
        var doc = JsonNode.Parse(File.ReadAllText(path))!;
        edit(doc);
        File.WriteAllText(path, doc.ToJsonString());
        return target;
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        // entry edited, new value, entry named, text the problem names
        { "Missions/16/Spawn/Site", "\"Harbour\"", "Missions[16].Spawn.Site", "Harbour" },
        { "Missions/4/Ramp", "\"Ski Jump\"", "Missions[4].Ramp", "Ski Jump" },
        { "Missions/12/Slot", "999", "Missions[12].Slot", "999" },
        { "Missions/13/Parked", "[6, 400]", "Missions[13].Parked", "400" },
        { "Poles/Road", "\"Nowhere Lane\"", "Poles.Road", "Nowhere Lane" },
        { "Missions/0/Jumps", "[]", "Missions[0].Jumps", "ramp" },
        { "Missions/9/Category", "\"Drift\"", "Missions[9].Category", "Drift" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void ABrokenMissionsFile_StopsStartUpNamingTheEntry(string path, string value, string entry, string named)
    {
        var content = CopyContent(doc =>
        {
            var parts = path.Split('/');
            JsonNode node = doc;
            foreach (var p in parts[..^1]) node = int.TryParse(p, out int i) ? node[i]! : node[p]!;
            var last = parts[^1];
            if (int.TryParse(last, out int k)) node[k] = JsonNode.Parse(value);
            else node[last] = JsonNode.Parse(value);
        });
        try
        {
            using var host = new EngineHost(contentFolder: content);
            var e = Assert.Throws<ContentException>(() => BuildList.Register(host.Engine));
            Assert.Equal("world/missions.json", e.File);
            Assert.Equal(entry, e.Entry);
            Assert.Contains(named, e.Problem);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    [Fact]
    public void TheShippedFile_LoadsAndEverySiteItMayNameStandsInTheWorld()
    {
        using var host = new EngineHost();
        BuildList.Register(host.Engine);
        var layout = WorldLayout.Load();
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(2);
        foreach (var site in WorldBuilder.SiteNames(layout))
            Assert.NotNull(GameObject.Find("World/" + site));
        // Every mission of the file is a level of its category, in the file's order, as the file gives it.
        var missions = MissionsFile.Load(layout);
        var categories = TorqueTown.World.GameManager.instance!.levelsManager!.Categories;
        for (int c = 0; c < MissionsFile.CategoryNames.Length; c++)
        {
            var fromFile = missions.Missions.Where(m => m.Category == MissionsFile.CategoryNames[c]).ToList();
            var built = categories[c];
            Assert.Equal(fromFile.Select(m => m.Title), built.Select(l => l.missionTitle));
            for (int i = 0; i < built.Length; i++)
            {
                var (m, l) = (fromFile[i], built[i]);
                Assert.Equal(i, l.missionNumber);
                Assert.Equal((m.Description, m.Time, m.Reward, m.Bonus), (l.missionDescription, l.missionTime, l.reward, l.bonus));
                var at = l.mission!.Transform.Position;
                Assert.True(MathF.Abs(at.X - m.Trigger[0]) < 0.01f && MathF.Abs(at.Z - m.Trigger[1]) < 0.01f, $"{m.Title}: trigger at {at}, the file says ({m.Trigger[0]}, {m.Trigger[1]})");
            }
        }
        Assert.DoesNotContain(host.Engine.Logger.Recent, e => e.Level == LogLevel.Error);
    }
}
