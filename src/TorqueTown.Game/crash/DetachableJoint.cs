using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>
/// A loose part of a crash car on its joint: the joint's own motion on each axis (recorded when the
/// car is set up, then held locked until the crash), and the force that breaks it once let go.
/// </summary>
public sealed class DetachableJoint
{
    public ConfigurableJoint? joint;
    public ConfigurableJointMotion jointMotionAngularX, jointMotionAngularY, jointMotionAngularZ;
    public ConfigurableJointMotion jointMotionX, jointMotionY, jointMotionZ;
    public int strength = 25000;
}
