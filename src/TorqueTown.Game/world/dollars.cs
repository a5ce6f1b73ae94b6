using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Tweening;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>The coin bag in the world: driving into it opens the reward panel and starts its bar.</summary>
public sealed class dollars : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        var gm = GameManager.instance;
        if (gm is null) return;
        gm.RewardPanel?.SetActive(true);
        gm.IsFillerStart = true;
    }

    public void ClosePanel() => GameManager.instance?.RewardPanel?.SetActive(false);
}
