using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.World;

/// <summary>A gate part way round a lap: passing it opens the finish line.</summary>
public sealed class lapGate : Behaviour
{
    public GameObject? finish;

    protected override void OnEnable() => finish?.SetActive(false);

    protected override void OnTriggerEnter(Collider other)
    {
        if (PlayerTag.Is(other)) finish?.SetActive(true);
    }
}
