/*
 * Checks that the key list shows on the first drive, fades and is then remembered as shown, and
 * that pausing hides it without using up its time. Two worlds on one data folder stand for two
 * runs, with the stored flag carrying over between them.
 */
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Game.Tests.Missions;
using TorqueTown.Platform.Desktop;
using TorqueTown.Progress;
using Xunit;

namespace TorqueTown.Game.Tests.Desktop;

public class KeyHintsTests
{
    /// <summary>
    /// Includes inactive objects, because the list deactivates itself once it has faded.
    /// </summary>
    private static KeyHints? Hints => EngineObject.FindObjectOfType<KeyHints>(includeInactive: true);

    [Fact]
    public void FirstDrive_ShowsTheKeys_FadesThemOut_AndTheNextRunDoesNot()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tt-keys-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var w = new MissionWorld(dataFolder: folder))
            {
                var hints = Hints!;
                w.Host.RunFor(1f);
                Assert.True(hints.GameObject.ActiveSelf);
                Assert.Equal(1f, hints.Group.Alpha);
                w.Host.RunFor(KeyHints.ShowSeconds - 1f);
                Assert.True(hints.Group.Alpha > 0.5f, "still readable near the end of its showing");
                w.Host.RunUntil(() => !hints.GameObject.ActiveSelf, "the key list fades out and goes", 3f);
                // The flag must be stored by the time the list has gone, since the second world
                // reads it.
                Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.KeyHintsShown, 0));
            }
            using (var w = new MissionWorld(dataFolder: folder))
            {
                w.Host.Step(2);
                Assert.False(Hints!.GameObject.ActiveSelf, "shown once is enough");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void WhilePaused_TheKeyListStepsAside_AndItsTimeWaits()
    {
        using var w = new MissionWorld();
        var hints = Hints!;
        w.Host.RunFor(2f);
        EngineObject.FindObjectOfType<PauseMenu>()!.Open();
        // Longer than a whole showing: if paused time counted, the list would be finished and its
        // flag stored.
        w.Host.RunFor(KeyHints.ShowSeconds + 5f);
        Assert.Equal(0f, hints.Group.Alpha);
        Assert.True(hints.GameObject.ActiveSelf);
        EngineObject.FindObjectOfType<PauseMenu>()!.Resume();
        w.Host.Step(2);
        Assert.Equal(1f, hints.Group.Alpha);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.KeyHintsShown));
    }
}
