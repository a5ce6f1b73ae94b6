using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Follows the player across the ground at its own height (mission markers, map icons).</summary>
public sealed class FollowPlayer : Behaviour
{
    public GameObject? player;

    protected override void LateUpdate()
    {
        var target = player ?? VehicleRegistry.ActivePlayerVehicle?.GameObject;
        if (target is null || target == null) return;
        var p = target.Transform.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}
