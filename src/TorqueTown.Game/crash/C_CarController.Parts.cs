using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>
/// The car's loose parts. Each hangs on a joint that is held locked until the car crashes and then
/// given back its own freedom, to swing and break away at the part's strength. Until it breaks away
/// a part stays in the car's hierarchy, so it is spawned, shown, hidden, moved and removed with the
/// car; once broken off it leaves the car and lies where it fell.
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
            var relay = j.GetComponent<C_LoosePart>() ?? j.GameObject.AddComponent<C_LoosePart>();
            relay.car = this;
            relay.joint = j;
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
}
