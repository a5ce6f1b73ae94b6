using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace Kestrel;

/// <summary>The opponent's eyes and reactions: its seven rays, overtaking, nitro pickups and brake zones.</summary>
public sealed partial class OpponentControl
{
    /// <summary>The tag of the trigger volumes that offer nitro.</summary>
    public const string NitroTriggerTag = "NitroTrigger";

    private const float AngledRay = 30f;
    private const float SideRay = 90f;

    /// <summary>
    /// Casts the seven rays from the racer, raised by the sensor height: three straight ahead (the
    /// middle one picks the racer to overtake), two at 30 degrees and two to the sides, which steer
    /// away from a racer there. A later ray's steer overrides an earlier one's.
    /// </summary>
    private void Sense()
    {
        avoidanceSteer = 0f;
        somethingFront = somethingLeft = somethingRight = false;
        var t = Transform;
        var origin = t.Position + Vector3.UnitY * sensorHeight;
        var forward = t.Forward;
        var up = t.Up;
        var right = t.Right;

        if (Cast(origin, forward, forwardDistance, out var racer))
        {
            somethingFront = true;
            if (racer is not null)
            {
                overtakeTarget = racer;
                if (aiState != AiState.Overtaking) StartOvertake();
            }
        }
        // The outer rays see a racer the middle one misses when it runs a little to one side of
        // this car's nose: closing on it is just as sure a crash, so it is passed too.
        if (Cast(origin + right * forwardLateralDistance, forward, forwardDistance, out var rightRacer)) somethingFront = true;
        if (Cast(origin - right * forwardLateralDistance, forward, forwardDistance, out var leftRacer)) somethingFront = true;
        if (racer is null && (rightRacer ?? leftRacer) is { } offCentre)
        {
            overtakeTarget = offCentre;
            if (aiState != AiState.Overtaking) StartOvertake();
        }

        Side(origin, Turned(forward, up, AngledRay), angleDistance, toRight: true);
        Side(origin, Turned(forward, up, -AngledRay), angleDistance, toRight: false);
        Side(origin, Turned(forward, up, SideRay), sidewayDistance, toRight: true);
        Side(origin, Turned(forward, up, -SideRay), sidewayDistance, toRight: false);
    }

    private void Side(Vector3 origin, Vector3 direction, float length, bool toRight)
    {
        if (!Cast(origin, direction, length, out var racer)) return;
        if (toRight) somethingRight = true; else somethingLeft = true;
        if (racer is not null) avoidanceSteer = (toRight ? -0.5f : 0.5f) * avoidanceSensitivity;
    }

    private static Vector3 Turned(Vector3 forward, Vector3 up, float degrees) =>
        Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, degrees * MathEx.Deg2Rad));

    /// <summary>True when the ray hits anything solid; <paramref name="racer"/> is the racer hit, if it was one.</summary>
    private bool Cast(Vector3 origin, Vector3 direction, float length, out Transform? racer)
    {
        racer = null;
        if (length <= 0f) return false;
        // Seven rays a car every frame, most of them missing: no second looks along triangle edges.
        if (!PhysicsSystem.Current.Raycast(origin, direction, out var hit, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, body, edgeRetries: false)) return false;
        if (hit.Collider.GameObject.Layer != TorqueTown.GameLayers.IgnoreCollision && RacerLookup.IsRacer(hit.Collider))
            racer = hit.Collider.Transform.Root;
        return true;
    }

    // Overtaking ------------------------------------------------------------------------------------------

    /// <summary>
    /// Pulls out to the other side of the racer ahead for at most the overtake time, and gives up once
    /// that racer is behind and more than 5 metres away, or more than 20 metres away at all. A timed
    /// routine of one step a frame, the first at once; stepped from <see cref="Update"/> rather than
    /// started as a routine, since a pack of cars starts overtakes every few frames and a routine
    /// would allocate each time.
    /// </summary>
    private void StartOvertake()
    {
        aiState = AiState.Overtaking;
        overtakeNow = true;
        StepOvertake();
    }

    private int overtakeSteppedFrame = -1;

    /// <summary>One frame's step of the overtake; nothing more once this frame's is done.</summary>
    private void StepOvertake()
    {
        if (!overtakeNow || overtakeSteppedFrame == Time.FrameCount) return;
        overtakeSteppedFrame = Time.FrameCount;
        overtakeCounter += Time.DeltaTime;
        if (overtakeCounter <= maxOvertakeTime)
        {
            if (overtakeTarget is not null && EngineObject.Alive(overtakeTarget))
            {
                var local = Transform.InverseTransformPoint(overtakeTarget.Position);
                float side = MathF.Atan2(local.X, local.Z);
                avoidOffset = overtakeStrength * (side >= 0f ? -1f : 1f);
            }
        }
        else EndOvertake();
        if (overtakeNow && overtakeTarget is not null && EngineObject.Alive(overtakeTarget))
        {
            var to = overtakeTarget.Position - Transform.Position;
            float distance = to.Length();
            float off = MathEx.Angle(Transform.Forward, to);
            if (off > 90f && distance > 5f || distance > 20f) EndOvertake();
        }
    }

    private void EndOvertake()
    {
        overtakeNow = false;
        aiState = AiState.FollowingPath;
        overtakeCounter = 0f;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var root = collision.Collider.Transform.Root;
        if (root == Transform.Root || !RacerLookup.IsRacer(collision.Collider)) return;
        if (MathEx.Angle(Transform.Forward, root.Position - Transform.Position) >= 90f) return;
        overtakeTarget = root;
        if (aiState != AiState.Overtaking) StartOvertake();
    }

    // Nitro and brake zones -----------------------------------------------------------------------------

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(NitroTriggerTag))
        {
            if (random.NextDouble() <= nitroProbability) StartCoroutine(UseNitro());
            return;
        }
        if (other.GetComponent<Brakezone>() is { } zone)
        {
            brakezone = true;
            brakeSpeed = zone.targetSpeed;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.GetComponent<Brakezone>() is { } zone)
        {
            brakezone = true;
            brakeSpeed = zone.targetSpeed;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.GetComponent<Brakezone>() is not null) brakezone = false;
    }

    /// <summary>Five seconds of nitro; a car holds off while something is right in front of it.</summary>
    private IEnumerator UseNitro()
    {
        if (!IsActiveAndEnabled || stats is { knockedOut: true } || kitVehicle is null) yield break;
        if (kitVehicle.usingNitro) yield break;
        if (kitVehicle is Car_Controller && somethingFront) yield break;
        kitVehicle.usingNitro = true;
        yield return new WaitForSeconds(NitroSeconds);
        kitVehicle.usingNitro = false;
    }
}
