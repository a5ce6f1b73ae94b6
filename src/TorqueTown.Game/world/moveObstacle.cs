using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>A prop that keeps turning about its own vertical axis.</summary>
public sealed class moveObstacle : Behaviour
{
    public float speed = 5f;

    protected override void Update() => Transform.Rotate(0f, speed * Time.DeltaTime, 0f);
}
