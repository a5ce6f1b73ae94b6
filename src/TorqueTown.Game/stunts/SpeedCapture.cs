using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Stunts;

/// <summary>
/// A speed camera: a trigger across the road that tells the player the speed their car passed at
/// against the speed the camera asks for, and flashes. Whether the car was fast enough is only logged.
/// </summary>
public sealed class SpeedCapture : Behaviour
{
    public const string PlayerTag = "Player";

    /// <summary>The speed the camera asks for, in the car's speed unit.</summary>
    public float requiredSpeed = 80f;

    /// <summary>The picture sent with the alert.</summary>
    public Sprite? camera;

    /// <summary>The lamp lit for a moment when the camera takes its picture; may be absent.</summary>
    public GameObject? flash;

    /// <summary>Seconds the flash stays lit.</summary>
    public const float FlashSeconds = 0.15f;

    protected override void Start() => flash?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        var car = other.GetComponentInParent<PlayerVehicle>();
        if (car is null) return;
        float speed = car.Speed;
        StuntAlert.Show("Speed: " + StuntAlert.Whole(speed) + "/" + StuntAlert.Shortest(requiredSpeed), camera);
        Log.Info(speed >= requiredSpeed
            ? $"Speed camera '{Name}': {StuntAlert.Whole(speed)} reached the required {StuntAlert.Shortest(requiredSpeed)}"
            : $"Speed camera '{Name}': {StuntAlert.Whole(speed)} stayed below the required {StuntAlert.Shortest(requiredSpeed)}");
        if (flash is not null)
        {
            CancelInvoke(nameof(FlashOff));
            flash.SetActive(true);
            Invoke(nameof(FlashOff), FlashSeconds);
        }
    }

    private void FlashOff() => flash?.SetActive(false);
}
