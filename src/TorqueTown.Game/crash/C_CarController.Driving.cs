using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Crash;

/// <summary>Every frame: throttle, sounds, drawn wheels, slip and smoke. Every step: speed, torques, skid marks and keeping upright.</summary>
public sealed partial class C_CarController
{
    /// <summary>Speed (km/h) at which the engine reaches its top pitch and the wind its full volume.</summary>
    public const float SoundTopSpeed = 150f;

    protected override void Update()
    {
        if (!ready) return;
        float dt = Time.DeltaTime;
        motorInput = isControllable && C_InputManager.Instance is { } input ? MathEx.Clamp01(input.motorInput) : 0f;

        if (engineSource != null)
        {
            float target = isControllable ? 1f : 0f;
            engineSource.Volume += (target - engineSource.Volume) * MathEx.Clamp01(dt);
            engineSource.Pitch = minEngineSoundPitch + MathEx.Clamp01(speed / SoundTopSpeed) * (maxEngineSoundPitch - minEngineSoundPitch);
        }
        if (windClipSource != null) windClipSource.Volume = MathEx.Clamp01(speed / SoundTopSpeed);
        if (skidSource != null) skidSource.Volume = totalSlip;

        float slipSum = 0f;
        foreach (var w in wheels)
        {
            if (w.wheelCollider is not { } wc) continue;
            // The physics wheel has cast its ray this step: its pose is where the drawn wheel goes.
            wc.GetWorldPose(out var position, out _);
            w.wheelRotation = (w.wheelRotation + wc.Rpm * 6f * dt) % 360f;
            if (w.wheelModel != null)
            {
                var colliderRotation = wc.Transform.Rotation;
                w.wheelModel.SetPositionAndRotation(position,
                    colliderRotation * MathEx.Euler(w.wheelRotation, wc.SteerAngle, colliderRotation.Z));
            }
            w.slip = wc.GetGroundHit(out var hit) ? MathEx.Clamp01(MathF.Abs(hit.ForwardSlip) + MathF.Abs(hit.SidewaysSlip)) : 0f;
            slipSum += w.slip;
            if (w.emission is not null) w.emission.Enabled = w.slip > 0.5f;
        }
        totalSlip = wheels.Length > 0 ? MathEx.Clamp01(slipSum / wheels.Length) : 0f;
        if (speedingParticles != null) speedingParticles.Emission.RateOverTime = MathEx.Clamp01(speed / 200f) * 50f;
    }

    protected override void FixedUpdate()
    {
        if (!ready || rigid is null) return;
        var velocity = rigid.Velocity;
        speed = velocity.Length() * 3.6f;

        float drive = motorTorque * motorInput * UpgradeFactor(currentEngineLevel);
        float brake = brakeTorque * (1f - motorInput);
        foreach (var w in wheels)
        {
            if (w.wheelCollider is not { } wc) continue;
            wc.MotorTorque = w.canTorque ? drive : 0f;
            wc.BrakeTorque = w.canBrake ? brake : 0f;
        }

        if (skidmarks != null)
        {
            float lead = 2f * Time.FixedDeltaTime;
            bool moving = velocity.Length() > 1f;
            foreach (var w in wheels)
            {
                if (w.wheelCollider is not { } wc) continue;
                if (!moving || w.slip <= 0.25f || !wc.GetGroundHit(out var hit)) { w.lastSkidmark = -1; continue; }
                w.lastSkidmark = skidmarks.AddSkidMark(hit.Point + velocity * lead, hit.Normal, w.slip, w.lastSkidmark);
            }
        }

        if (isControllable) KeepUpright();
    }

    /// <summary>On the run-up only pitch is left: yaw and roll go back to zero (the track runs along +Z).</summary>
    private void KeepUpright()
    {
        var rotation = rigid!.Rotation;
        var upright = MathEx.Euler(MathEx.ToEuler(rotation).X, 0f, 0f);
        // A pose written every step would cost the car its smooth drawing; only a real lean is put right.
        if (MathEx.AngleBetween(rotation, upright) > 0.01f) rigid.Rotation = upright;
    }
}
