/*
 * Loads the gameplay scene and checks that the looping engine sound rises in pitch under throttle
 * and that earning currency sounds an effect.
 */
using TorqueTown.Engine;
using TorqueTown.Platform;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;
using TorqueTown.Scenes;
using Xunit;

namespace TorqueTown.Game.Tests.Platform;

public class CarAudioTests
{
    [Fact]
    public void EngineNoteRisesWithTheRevs_AndCoinsChime()
    {
        using var host = new EngineHost();
        BuildList.Register(host.Engine);
        SceneManager.LoadScene(GameplayScene.Name);
        host.Step(30);
        var car = VehicleRegistry.ActivePlayerVehicle!;
        var audio = car.GetComponent<CarAudio>()!;
        Assert.True(audio.EngineSource.IsPlaying);
        Assert.True(audio.EngineSource.Loop);
        // Taken after 30 steps without input, as the baseline for the pitch under throttle.
        float idle = audio.EngineSource.Pitch;
        car.OverrideInputs(new VehicleInputs(1f, 0f, 0f, 0f, 0f));
        host.RunFor(1.5f);
        Assert.True(audio.EngineSource.Pitch > idle + 0.2f, $"pitch {idle} at idle, {audio.EngineSource.Pitch} under throttle");

        // Both counters are summed, so the chime counts whichever way it is played, and compared
        // with an earlier total because other effects may have sounded already.
        int shots = audio.EffectsSource.PlayCount + audio.EffectsSource.OneShots.Count;
        PlayerData.LoadCurrency();
        PlayerData.AddCurrency(500);
        host.Step(2);
        Assert.True(audio.EffectsSource.OneShots.Count + audio.EffectsSource.PlayCount > shots, "the coins chime played");
    }
}
