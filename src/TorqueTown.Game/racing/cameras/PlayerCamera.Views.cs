/*
 * Places the camera once per LateUpdate, after Update has read the look flags and orbit axes that
 * both views use. Chase eases height, yaw and distance towards wanted values, then lets KeepInView
 * shorten the result; it also runs when a fixed or first-person view point is gone. FirstPerson
 * adds a clamped yaw and pitch to a view point on the vehicle.
 */
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace Kestrel;

/// <summary>The chase view and the first-person view's look round.</summary>
public sealed partial class PlayerCamera
{
    private void Chase(float dt)
    {
        var t = target!;
        float targetYaw = t.EulerAngles.Y;
        wantedHeight = t.Position.Y + height;
        currentHeight = Transform.Position.Y;
        currentRotationAngle = Transform.EulerAngles.Y;
        bool lookingAround = lookLeft || lookRight || lookBack;
        // While a look flag is set, the angle chosen at the end of the previous frame stands.
        if (!lookingAround) wantedRotationAngle = targetYaw;
        // Clamping the factor to 1 makes a long frame land on the wanted angle instead of
        // overshooting it.
        currentRotationAngle = MathEx.LerpAngle(currentRotationAngle, wantedRotationAngle, MathEx.Clamp01(rotationDamping * dt));
        currentHeight = MathEx.Lerp(currentHeight, wantedHeight, MathEx.Clamp01(heightDamping * dt));
        var velocity = rigid?.Velocity ?? Vector3.Zero;
        // With the defaults, 40 m/s gives 5 + 40 * 0.05 = 7 m.
        float wantedDistance = distance + (distanceBasedOnVelocity ? velocity.Length() * distanceMultiplier : 0f);
        currentDistance = MathEx.Lerp(currentDistance, wantedDistance, MathEx.Clamp01(distanceZoomSpeed * dt));
        currentRotation = MathEx.Euler(0f, currentRotationAngle, 0f);
        // ReadInput tests this local velocity in the next Update: Z at or below -LookBackSpeed
        // sets lookBack.
        velocityDir = t.InverseTransformDirection(velocity);
        // Looking round turns the wanted angle from the next frame.
        if (lookLeft && !lookRight) wantedRotationAngle = targetYaw - 90f;
        else if (lookRight && !lookLeft) wantedRotationAngle = targetYaw + 90f;
        // Comes last so that looking back overrides a left or right look.
        if (lookBack) wantedRotationAngle = targetYaw + 180f;

        var look = t.Position + Vector3.UnitY * lookAtHeight;
        wantedPosition = new Vector3(t.Position.X, currentHeight, t.Position.Z) - Vector3.Transform(Vector3.UnitZ, currentRotation) * currentDistance;
        var at = keepInView ? KeepInView(look, wantedPosition) : wantedPosition;
        var dir = look - at;
        Transform.SetPositionAndRotation(at, dir.LengthSquared() > 1e-6f ? MathEx.LookRotation(dir, Vector3.UnitY) : Transform.Rotation);
    }

    /// <summary>The chase position pulled in front of scenery between it and the vehicle, so the vehicle never disappears behind a wall.</summary>
    private Vector3 KeepInView(Vector3 from, Vector3 desired)
    {
        var ray = desired - from;
        float length = ray.Length();
        if (length < 1e-3f) return desired;
        var dir = ray / length;
        float nearest = length;
        int count = Physics.RaycastNonAlloc(from, dir, viewHits, length);
        // Keeps the smallest distance, so the order of the hits does not matter.
        for (int i = 0; i < count; i++)
        {
            var h = viewHits[i];
            if (h.Collider.IsTrigger || h.Collider.Transform.IsChildOf(target!) || h.Collider.GameObject.Layer == TorqueTown.GameLayers.IgnoreCollision) continue;
            // Racers passing between the camera and the vehicle are no scenery.
            if (h.Collider.AttachedRigidbody is { IsKinematic: false }) continue;
            if (h.Distance < nearest) nearest = h.Distance;
        }
        // Stops 0.3 m short of the hit but at least 0.5 m from the look point: a hit at 4 m gives
        // 3.7 m.
        return nearest < length ? from + dir * MathF.Max(0.5f, nearest - 0.3f) : desired;
    }

    private void FirstPerson(Transform point, float dt)
    {
        if (allowOrbit)
        {
            x += orbitX * xSpeed * dt;
            y -= orbitY * ySpeed * dt;
        }
        // Any look input restarts the wait; after SnapAfter seconds without it, each frame removes
        // 2.5 * dt of the remaining angle.
        if (orbitX != 0f || orbitY != 0f) autoSnapTimer = 0f;
        else
        {
            autoSnapTimer += dt;
            if (autoSnapRotation && autoSnapTimer >= SnapAfter)
            {
                float k = MathEx.Clamp01(2.5f * dt);
                x = MathEx.Lerp(x, 0f, k);
                y = MathEx.Lerp(y, 0f, k);
            }
        }
        x = Math.Clamp(Wrap(x), xMinLimit, xMaxLimit);
        y = Math.Clamp(Wrap(y), yMinLimit, yMaxLimit);
        // Multiplying on the right applies the look in the view point's own frame, so it tilts
        // with the vehicle.
        Transform.SetPositionAndRotation(point.Position, point.Rotation * MathEx.Euler(y, x, 0f));
    }

    /// <summary>
    /// Takes off one turn at most: 370 becomes 10, while 360 stays.
    /// </summary>
    private static float Wrap(float angle)
    {
        if (angle < -360f) angle += 360f;
        if (angle > 360f) angle -= 360f;
        return angle;
    }
}
