using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// The replay's camera: it stands at whichever trackside position is nearest the player's vehicle,
/// follows it with its eyes, and zooms in on it when it is near (30 degrees within 30 m, widening
/// towards 60 far off).
/// </summary>
public sealed class CinematicCamera : Behaviour
{
    public Transform? target;
    public Transform? CameraPositionsParent;
    public List<Transform> cameraPositions = new();
    public Transform? closestPosition;

    protected override void Start()
    {
        cameraPositions.Clear();
        if (CameraPositionsParent is not null) RaceManager.CollectDescendants(CameraPositionsParent, cameraPositions);
    }

    protected override void Update()
    {
        if (target is null || !Alive(target)) target = GameObject.FindWithTag("Player")?.Transform;
    }

    protected override void LateUpdate()
    {
        if (target is null || !Alive(target) || cameraPositions.Count == 0) return;
        var at = target.Position;
        float best = float.PositiveInfinity;
        closestPosition = null;
        for (int i = 0; i < cameraPositions.Count; i++)
        {
            float d = Vector3.DistanceSquared(cameraPositions[i].Position, at);
            if (d < best)
            {
                best = d;
                closestPosition = cameraPositions[i];
            }
        }
        if (closestPosition is null) return;
        Transform.Position = closestPosition.Position;
        var dir = at - Transform.Position;
        if (dir.LengthSquared() > 1e-6f) Transform.Rotation = MathEx.LookRotation(dir, Vector3.UnitY);
        if (GetComponent<Camera>() is { } cam)
        {
            float distance = MathF.Sqrt(best);
            float wanted = 60f - 30f * MathF.Min(1f, 30f / MathF.Max(1e-3f, distance));
            cam.FieldOfView = MathEx.Lerp(cam.FieldOfView, wanted, MathEx.Clamp01(Time.UnscaledDeltaTime));
        }
    }
}
