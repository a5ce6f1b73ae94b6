using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Crash;

public sealed partial class C_CarController
{
    /// <summary>One wheel of the car: its physics wheel and drawn wheel, what it does, and its marks and smoke.</summary>
    public sealed class Wheel
    {
        public WheelCollider? wheelCollider;
        public Transform? wheelModel;
        public bool canSteering;
        public bool canTorque = true;
        public bool canBrake = true;
        /// <summary>Degrees of roll, for the drawn wheel.</summary>
        public float wheelRotation;
        /// <summary>Forward and sideways slip together, 0..1.</summary>
        public float slip;
        /// <summary>Index of this wheel's previous skid mark section, -1 for none.</summary>
        public int lastSkidmark = -1;
        public ParticleSystem? particles;
        public EmissionModule? emission;
    }
}
