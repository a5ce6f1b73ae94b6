using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>
/// The landing or fall zone of jump, mega-ramp and trial missions: a jump mission is judged by its
/// collected jumps here; the others fail. The car is then held with its brakes on.
/// </summary>
public sealed class fallTrigger : Behaviour
{
    public Level? level;
    public VehicleInputs inputs;
    public PlayerVehicle? activeCar;
    public bool isTriggered;

    public const float HoldAfter = 5f;

    protected override void Awake() => inputs = new VehicleInputs(Throttle: 0f, Brake: 1f, Steer: 1f, Handbrake: 1f, Boost: 0f);

    protected override void OnEnable() => isTriggered = false;

    // Hidden with its mission's props (the mission was left): the hold is for that landing only and
    // must not grab the car when the props come back for a later run.
    protected override void OnDisable() => CancelInvoke(nameof(HoldCar));

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other) || isTriggered || level is null || level.isCleared) return;
        // Judged only while its own mission runs, not again after the clock has ended it.
        if (GameManager.instance is not { hasMission: true } gm || gm.currentLevel != level) return;
        isTriggered = true;
        switch (level.mode)
        {
            case Level.modes.Jump:
                level.jumpsCollected += level.jumpTriggers.Count(j => j.isCollected);
                level.isCleared = level.jumpsCollected == level.jumpTriggers.Length;
                level.finishLevel();
                break;
            case Level.modes.MegaRamp:
            case Level.modes.Trial:
                level.isCleared = false;
                level.finishLevel();
                break;
        }
        Invoke(nameof(HoldCar), HoldAfter);
    }

    private void HoldCar()
    {
        activeCar = VehicleRegistry.ActivePlayerVehicle;
        if (activeCar is not null)
        {
            activeCar.OverrideInputs(inputs);
            if (activeCar.Rigidbody is { } rb) rb.Drag = PlayerCar.HoldDrag;
        }
        isTriggered = false;
    }

    public void stopInputs()
    {
        var car = activeCar ?? VehicleRegistry.ActivePlayerVehicle;
        car?.DisableOverrideInputs();
        if (car?.Rigidbody is { } rb) rb.Drag = PlayerCar.DriveDrag;
    }
}
