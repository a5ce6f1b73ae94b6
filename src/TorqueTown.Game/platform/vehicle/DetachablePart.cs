using TorqueTown.Engine;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// A body part that a hard enough hit knocks off (a wing, a spoiler): it then hides from the car and
/// stays off until a repair. Strength 0 replays the stored state without new damage.
/// </summary>
public sealed class DetachablePart : Behaviour
{
    /// <summary>A hit at least this strong within the radius knocks the part off.</summary>
    public float DetachStrength { get; set; } = 14f;
    public float HitRadius { get; set; } = 0.6f;
    public bool IsDetached { get; private set; }

    public void ReplayCollision(float strength)
    {
        if (strength >= DetachStrength) IsDetached = true;
        foreach (var child in Transform.Children) child.GameObject.SetActive(!IsDetached);
    }

    public void Repair()
    {
        IsDetached = false;
        ReplayCollision(0f);
    }
}
