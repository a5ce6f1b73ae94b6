using System.Numerics;
using TorqueTown.Engine;

namespace Kestrel;

/// <summary>Circles the player's vehicle slowly, on real time (so it turns on while the race stands still).</summary>
public sealed class OrbitAroundCamera : Behaviour
{
    public Transform? target;
    public float distance = 7f, height = 1f;
    /// <summary>Degrees per second.</summary>
    public float rotateSpeed = 5f;
    /// <summary>The angle round the target now, degrees.</summary>
    public float x;

    protected override void LateUpdate()
    {
        if (target is null || !Alive(target)) target = GameObject.FindWithTag("Player")?.Transform;
        if (target is null) return;
        x += Time.UnscaledDeltaTime * rotateSpeed;
        var rotation = MathEx.Euler(0f, x, 0f);
        var position = target.Position + Vector3.Transform(new Vector3(0f, height, -distance), rotation);
        var dir = target.Position - position;
        Transform.SetPositionAndRotation(position, dir.LengthSquared() > 1e-6f ? MathEx.LookRotation(dir, Vector3.UnitY) : rotation);
    }
}
