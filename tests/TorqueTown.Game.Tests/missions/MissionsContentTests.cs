using TorqueTown.Engine;
using TorqueTown.Scenes;
using TorqueTown.Scenes.OpenWorld;
using Xunit;

namespace TorqueTown.Game.Tests.Missions;

/// <summary>The shipped missions content file: it loads, and every site it may name stands in the built world.</summary>
public class MissionsContentTests
{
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
