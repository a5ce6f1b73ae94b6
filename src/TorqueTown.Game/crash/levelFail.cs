using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.World;

namespace TorqueTown.Crash;

/// <summary>A fail zone of a crash layout (the bottom of a gap): a car that falls in starts the crash scene again at once.</summary>
public sealed class levelFail : Behaviour
{
    private bool reloading;

    protected override void OnTriggerEnter(Collider other)
    {
        if (reloading || !PlayerTag.Is(other)) return;
        reloading = true;
        Log.Info("The car fell out of the track; the crash scene starts again");
        SceneManager.LoadScene(C_GameManager.CrashSceneName);
    }
}
