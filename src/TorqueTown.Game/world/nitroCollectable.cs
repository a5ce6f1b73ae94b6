using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.World;

/// <summary>Gives the car a burst of speed along its heading, once each time it drives through.</summary>
public sealed class nitroCollectable : Behaviour
{
    public Rigidbody? carBody;
    public const float Boost = 10f;

    // A car reaches the canister with several colliders (body, cabin, bumpers), each entering on its
    // own: the burst is the car's, given when the first of them enters and again only once all have left.
    private readonly List<(Collider Collider, Rigidbody Body)> inside = new();

    /// <summary>Raised on every pick-up of this canister, after the car has whooshed.</summary>
    public event Action? Collected;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        var body = other.GameObject.GetComponentInParent<Rigidbody>();
        if (body is null) return;
        bool already = false;
        for (int i = inside.Count - 1; i >= 0; i--)
        {
            var (c, b) = inside[i];
            // A collider switched off or destroyed inside never leaves: forget it.
            if (c == null || !c.GameObject.ActiveInHierarchy) { inside.RemoveAt(i); continue; }
            if (ReferenceEquals(b, body)) already = true;
        }
        inside.Add((other, body));
        if (already) return;
        carBody = body;
        body.AddForce(body.Transform.Forward * Boost, ForceMode.VelocityChange);
        // The car that took it whooshes; a car without sound just speeds up.
        body.GameObject.GetComponent<Platform.CarAudio>()?.PlayNitro();
        Collected?.Invoke();
    }

    protected override void OnTriggerExit(Collider other)
    {
        for (int i = inside.Count - 1; i >= 0; i--)
            if (ReferenceEquals(inside[i].Collider, other)) inside.RemoveAt(i);
    }

    protected override void OnDisable() => inside.Clear();
}
