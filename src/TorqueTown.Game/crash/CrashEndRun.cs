using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>
/// A run ends by itself only when the wreck rests after a crash; a car that lands clean on its
/// wheels and rolls to a stop has not crashed. For that the run's screen offers END RUN once the
/// launched car has stood still a moment, which ends the run and pays as the crash would.
/// </summary>
public sealed class CrashEndRun : Behaviour
{
    /// <summary>How slow (km/h) and for how long (s) the car must stand before the button shows.</summary>
    public const float StillSpeed = 3f, StillSeconds = 1f;

    public C_GameManager? game;
    public Button? button;

    private float still;

    protected override void Awake() => button?.OnClick.AddListener(End);

    private void End()
    {
        if (game is { gameStarted: true }) game.FinishGame();
    }

    protected override void Update()
    {
        bool show = false;
        if (game is { gameStarted: true, playerVehicle: { } car } && game.launchPosition != System.Numerics.Vector3.Zero)
        {
            still = car.speed < StillSpeed ? still + Time.DeltaTime : 0f;
            show = still >= StillSeconds;
        }
        else still = 0f;
        if (button is not null && button.GameObject.ActiveSelf != show) button.GameObject.SetActive(show);
    }
}
