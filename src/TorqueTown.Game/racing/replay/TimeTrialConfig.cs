using System.Collections;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// The start of a time trial, on the player's vehicle: the vehicle drives itself to the start line
/// (or the player drives it there), and at the line the clocks start, the ghost recorder begins
/// recording and the player takes over. Then it removes itself.
/// </summary>
public sealed class TimeTrialConfig : Behaviour
{
    /// <summary>The start at the line has been given.</summary>
    public bool runningRoutine;

    /// <summary>Seconds "Auto Drive..." shows.</summary>
    public const float AutoDriveMessageSeconds = 5f;

    /// <summary>Seconds "GO!" stays up after the line.</summary>
    public const float GoSeconds = 1f;

    protected override void Start()
    {
        var rm = RaceManager.instance;
        if (rm is null)
        {
            Destroy(this);
            return;
        }
        rm.SwitchRaceState(RaceState.Racing);
        CameraManager.instance?.ActivatePlayerCamera();
        var stats = GetComponent<Statistics>();
        if (rm.timeTrialAutoDrive)
        {
            stats?.AIMode();
            if (rm.showRaceInfoMessages) RaceUI.instance?.ShowRaceInfo("Auto Drive...", AutoDriveMessageSeconds, Color.White);
        }
        else stats?.PlayerMode();
        if (GetComponent<KitVehicle>() is { } kit) kit.controllable = true;
        if (GetComponent<PlayerVehicle>() is { } car) car.CanControl = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (runningRoutine) return;
        var go = other.GameObject;
        if (!go.CompareTag("FinishLine") && !go.CompareTag("Finish")) return;
        runningRoutine = true;
        StartCoroutine(Go());
    }

    private IEnumerator Go()
    {
        var rm = RaceManager.instance;
        RaceUI.instance?.SetCountDownText("GO!");
        rm?.PlayStartSound();
        rm?.StartRace();
        if (GetComponent<GhostVehicle>() is { } ghost) ghost.record = true;
        GetComponent<Statistics>()?.PlayerMode();
        yield return new WaitForSeconds(GoSeconds);
        RaceUI.instance?.SetCountDownText("");
        Destroy(this);
    }
}
