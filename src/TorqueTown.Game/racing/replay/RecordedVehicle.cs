using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>
/// A vehicle as the recorders see it: its body and whichever controller drives it (the kit's car
/// or motorbike, or the player's car of the vehicle-physics package). It reads a frame off the
/// vehicle and puts a frame back on it.
/// </summary>
public sealed class RecordedVehicle
{
    public readonly Transform transform;
    public readonly Rigidbody? body;
    /// <summary>The kit's car or motorbike, when the vehicle is one.</summary>
    public readonly KitVehicle? kitVehicle;
    public readonly Car_Controller? carController;
    /// <summary>The vehicle-physics package's car, when the vehicle is one.</summary>
    public readonly PlayerVehicle? playerVehicle;

    private bool playing, wasKinematic, wasOverridden;

    public RecordedVehicle(Transform racer)
    {
        transform = racer;
        body = racer.GetComponent<Rigidbody>();
        kitVehicle = racer.GetComponent<KitVehicle>();
        carController = kitVehicle as Car_Controller;
        playerVehicle = racer.GetComponent<PlayerVehicle>();
    }

    /// <summary>False once the racer's object has been destroyed.</summary>
    public bool Alive => EngineObject.Alive(transform);

    /// <summary>The vehicle now: its pose, its body's motion and its controller's four commands.</summary>
    public VehicleState Capture()
    {
        var pos = body is not null ? body.Position : transform.Position;
        var rot = body is not null ? body.Rotation : transform.Rotation;
        var v = body?.Velocity ?? Vector3.Zero;
        var w = body?.AngularVelocity ?? Vector3.Zero;
        float throttle = 0f, brake = 0f, handbrake = 0f, steer = 0f;
        if (kitVehicle is not null)
        {
            throttle = kitVehicle.motorInput;
            brake = kitVehicle.brakeInput;
            steer = kitVehicle.steerInput;
            handbrake = carController?.handbrakeInput ?? 0f;
        }
        else if (playerVehicle is not null)
        {
            var i = playerVehicle.Inputs;
            throttle = i.Throttle;
            brake = i.Brake;
            steer = i.Steer;
            handbrake = i.Handbrake;
        }
        return new VehicleState(pos, rot, v, w, throttle, brake, handbrake, steer);
    }

    /// <summary>
    /// Puts a frame on the vehicle. Its body is made kinematic for as long as it plays, so the
    /// pose after the physics step is exactly the recorded one and nothing the physics does moves
    /// it off the line it drove. <paramref name="smooth"/> moves it there over the step (drawn in
    /// between, pushing loose things aside); otherwise it is put there at once (a jump in the replay).
    /// The driver's commands go back into its controller, so wheels steer and lights brake as they did.
    /// </summary>
    public void Apply(in VehicleState s, bool smooth)
    {
        if (!Alive) return;
        BeginPlaying();
        if (body is not null)
        {
            if (smooth)
            {
                body.MovePosition(s.Position);
                body.MoveRotation(s.Rotation);
            }
            else
            {
                body.Position = s.Position;
                body.Rotation = s.Rotation;
            }
            body.Velocity = s.Velocity;
            body.AngularVelocity = s.AngularVelocity;
        }
        else transform.SetPositionAndRotation(s.Position, s.Rotation);
        if (kitVehicle is not null)
        {
            kitVehicle.playbackVelocity = s.Velocity;
            kitVehicle.motorInput = s.Throttle;
            kitVehicle.brakeInput = s.Brake;
            kitVehicle.steerInput = s.Steer;
            if (carController is not null) carController.handbrakeInput = s.Handbrake;
        }
        else playerVehicle?.OverrideInputs(new VehicleInputs(s.Throttle, s.Brake, s.Steer, s.Handbrake, 0f));
    }

    private void BeginPlaying()
    {
        if (playing) return;
        playing = true;
        if (body is not null)
        {
            wasKinematic = body.IsKinematic;
            body.IsKinematic = true;
        }
        if (playerVehicle is not null) wasOverridden = playerVehicle.IsOverridden;
    }

    /// <summary>Gives the vehicle back to the physics (and its driver) as it was before it played, at rest where it stands.</summary>
    public void Release()
    {
        if (!playing) return;
        playing = false;
        if (!Alive) return;
        if (body is not null)
        {
            body.IsKinematic = wasKinematic;
            if (!wasKinematic)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
            }
        }
        if (kitVehicle is not null)
        {
            kitVehicle.motorInput = kitVehicle.brakeInput = kitVehicle.steerInput = 0f;
            kitVehicle.playbackVelocity = null;
            if (carController is not null) carController.handbrakeInput = 0f;
        }
        if (playerVehicle is not null)
        {
            if (wasOverridden) playerVehicle.OverrideInputs(default);
            else playerVehicle.DisableOverrideInputs();
        }
    }

    public bool Playing => playing;
}
