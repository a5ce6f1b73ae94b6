using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Gives the car a burst of speed along its heading.</summary>
public sealed class nitroCollectable : Behaviour
{
    public Rigidbody? carBody;
    public const float Boost = 10f;

    /// <summary>Raised on every pick-up of this canister, after the car has whooshed.</summary>
    public event Action? Collected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        carBody = other.GameObject.GetComponentInParent<Rigidbody>();
        if (carBody is null) return;
        carBody.AddForce(carBody.Transform.Forward * Boost, ForceMode.VelocityChange);
        // The car that took it whooshes; a car without sound just speeds up.
        carBody.GameObject.GetComponent<Platform.CarAudio>()?.PlayNitro();
        Collected?.Invoke();
    }
}
