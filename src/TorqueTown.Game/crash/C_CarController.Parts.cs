using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>
/// The car's loose parts. Each hangs on a joint that is held locked until the car crashes and then
/// given back its own freedom, to swing and break away at the part's strength. A part is a body of
/// its own, so it is lifted out of the car's hierarchy into the scene when the car is set up; it is
/// shown, hidden and removed with the car, and put back in its place whenever the car is shown again
/// while its joint holds.
/// </summary>
public sealed partial class C_CarController
{
    private const ConfigurableJointMotion Locked = ConfigurableJointMotion.Locked;

    private void SetUpParts()
    {
        foreach (var d in detachableJoints)
        {
            if (d.joint is not { } j) continue;
            d.jointMotionAngularX = j.AngularXMotion;
            d.jointMotionAngularY = j.AngularYMotion;
            d.jointMotionAngularZ = j.AngularZMotion;
            d.jointMotionX = j.XMotion;
            d.jointMotionY = j.YMotion;
            d.jointMotionZ = j.ZMotion;
            j.SetMotions(Locked, Locked, Locked, Locked, Locked, Locked);
            j.BreakForce = d.strength;
            j.BreakTorque = d.strength;
            j.ConnectedBody ??= rigid;

            var part = j.Transform;
            d.restPosition = Transform.InverseTransformPoint(part.Position);
            d.restRotation = Quaternion.Normalize(Quaternion.Inverse(Transform.Rotation) * part.Rotation);
            var relay = part.GameObject.GetComponent<C_LoosePart>() ?? part.GameObject.AddComponent<C_LoosePart>();
            relay.car = this;
            relay.joint = j;
            if (part.IsChildOf(Transform)) part.SetParent(null, true);
        }
    }

    /// <summary>Gives every part whose joint still holds its own freedom back (called at every crash hit).</summary>
    public void ReleaseParts()
    {
        foreach (var d in detachableJoints)
        {
            if (d.joint is not { IsBroken: false } j || j.IsDestroyed) continue;
            j.SetMotions(d.jointMotionX, d.jointMotionY, d.jointMotionZ, d.jointMotionAngularX, d.jointMotionAngularY, d.jointMotionAngularZ);
        }
    }

    protected override void OnEnable()
    {
        foreach (var d in detachableJoints)
        {
            if (d.joint is not { IsBroken: false } j || j.IsDestroyed) continue;
            var part = j.GameObject;
            // Still on the car: back in its place, at the car's speed.
            part.Transform.SetPositionAndRotation(Transform.TransformPoint(d.restPosition), Transform.Rotation * d.restRotation);
            part.SetActive(true);
            if (part.GetComponent<Rigidbody>() is { } body && rigid is not null)
            {
                body.Velocity = rigid.Velocity;
                body.AngularVelocity = rigid.AngularVelocity;
            }
        }
    }

    protected override void OnDisable()
    {
        foreach (var d in detachableJoints)
            if (d.joint is { IsBroken: false } j && !j.IsDestroyed) j.GameObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        foreach (var d in detachableJoints)
        {
            if (d.joint is not { } j || j.IsDestroyed) continue;
            // A part that broke away stays as debris; one still held goes with the car.
            if (!j.IsBroken) Destroy(j.GameObject);
        }
    }
}
