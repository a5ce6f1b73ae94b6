using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TorqueTown.Engine.Physics;

/// <summary>
/// The fixed step: the scene's moves and forces taken over, the world stepped, the poses written
/// back to the transforms, and drawn between steps where a body interpolates.
/// </summary>
public sealed partial class PhysicsSystem
{
    // The fixed step ----------------------------------------------------------------------

    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step of dt seconds (the engine calls this after the behaviours' FixedUpdate).</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        Prepare(dt);
        foreach (var rb in bodies)
            if (rb.wheels.Count > 0) VehicleSolver.Solve(this, rb, dt);
        BeginEventCapture();
        World.Step(dt, MultiThreaded);
        StepCount++;
        for (int i = joints.Count - 1; i >= 0; i--) if (i < joints.Count) joints[i].CheckBreak(dt);
        foreach (var rb in bodies) WriteBack(rb);
        foreach (var w in wheels) w.AfterStep();
        DispatchEvents();
    }

    private int syncedFrame = -1;

    /// <summary>Some body's compound shape waits to be built (set with the body's own flag).</summary>
    internal bool AnyShapesDirty { get; set; }

    /// <summary>
    /// For queries: new colliders count at once; moved transforms are taken over once a frame (and
    /// at every step), so a burst of rays does not walk every collider each time.
    /// </summary>
    internal void SyncForQuery()
    {
        if (syncedFrame == engine.Time.FrameCount)
        {
            if (assignmentDirty) RebuildAssignments();
            if (AnyShapesDirty)
            {
                AnyShapesDirty = false;
                foreach (var rb in bodies) if (rb.shapesDirty) BuildBody(rb);
            }
            return;
        }
        Sync();
    }

    /// <summary>Brings the world up to date with the scene (new colliders, moved transforms, changed shapes).</summary>
    internal void Sync()
    {
        syncedFrame = engine.Time.FrameCount;
        if (assignmentDirty) RebuildAssignments();
        // The walk below builds every waiting shape; one marked during it raises the flag again.
        AnyShapesDirty = false;
        foreach (var rb in bodies)
        {
            if (rb.Transform.Version != rb.writtenVersion) TakeTransform(rb);
            CheckCompound(rb);
            if (rb.shapesDirty) BuildBody(rb);
        }
        staticScratch.Clear();
        foreach (var c in staticColliders)
            if (c.Transform.Version != c.staticVersion) staticScratch.Add(c);
        foreach (var c in staticScratch) MoveStatic(c); // may rebuild, which changes the set
        foreach (var w in wheels)
            if (w.bodyDirty) w.Attach(this);
    }

    private void Prepare(float dt)
    {
        Sync();
        for (int i = joints.Count - 1; i >= 0; i--) joints[i].Prepare(this);
        foreach (var rb in bodies)
        {
            var body = rb.body!;
            if (rb.IsKinematic)
            {
                PrepareKinematic(rb, dt);
                continue;
            }
            if (rb.movePosition is { } mp || rb.moveRotation is not null)
            {
                // A dynamic body asked to move goes there, keeping its velocity.
                var pos = rb.movePosition ?? rb.currPosition;
                var rot = rb.moveRotation ?? rb.currRotation;
                rb.movePosition = null;
                rb.moveRotation = null;
                SetBodyPose(rb, pos, rot, keepPrevious: true);
            }
            if (rb.pendingForce != Vector3.Zero || rb.pendingTorque != Vector3.Zero)
            {
                // Forces become velocity here, so the wheel solver sees them and Jitter does not add them a step late.
                var spin = body.AngularVelocity + JVector.Transform((rb.pendingTorque * dt).ToJ(), body.Data.InverseInertiaWorld);
                if (body.AllowedMotion == MotionAxes.All && rb.pendingForce != Vector3.Zero && spin != body.AngularVelocity)
                {
                    // A swept body's velocity setters each refresh its swept bounds in the tree: the
                    // turn goes in raw first, so the one refresh below covers both.
                    body.Data.AngularVelocity = spin;
                    if (!body.IsActive) body.SetActivationState(true);
                }
                else body.AngularVelocity = spin;
                body.Velocity += (rb.pendingForce * (dt / rb.Mass)).ToJ();
                rb.pendingForce = rb.pendingTorque = Vector3.Zero;
            }
            bool ccd = rb.CollisionDetectionMode == CollisionDetectionMode.Continuous || CrossesHalfItself(rb, body.Velocity.ToV() * dt);
            if (body.EnableCcd != ccd) body.EnableCcd = ccd;
        }
    }

    /// <summary>
    /// Whether a step's travel is more than half the body's depth along it: beyond that a thin wall
    /// can pass through it, or its contact push it out on the far side, so the step is swept. A car
    /// driving forward at 100 km/h moves 0.56 m a step against a depth of four metres and needs no
    /// sweep; the same car falling or thrown sideways as fast does.
    /// </summary>
    private static bool CrossesHalfItself(Rigidbody rb, Vector3 travel)
    {
        float distance = travel.Length();
        if (distance <= 0f) return false;
        var local = Vector3.Transform(travel / distance, Quaternion.Conjugate(rb.currRotation));
        var h = rb.halfSize;
        return distance > MathF.Abs(local.X) * h.X + MathF.Abs(local.Y) * h.Y + MathF.Abs(local.Z) * h.Z;
    }

    private void PrepareKinematic(Rigidbody rb, float dt)
    {
        var body = rb.body!;
        var v = Vector3.Zero;
        var w = Vector3.Zero;
        if (rb.movePosition is { } target) v = (target - rb.currPosition) / dt;
        if (rb.moveRotation is { } targetRot)
        {
            var delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(rb.currRotation));
            if (delta.W < 0f) delta = new Quaternion(-delta.X, -delta.Y, -delta.Z, -delta.W);
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
            if (s > 1e-6f && angle > 1e-7f) w = new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt);
        }
        // The centre of mass moves with the turn too.
        var comWorld = Vector3.Transform(rb.centerOfMass, rb.currRotation);
        v += Vector3.Cross(w, comWorld);
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        if (v != Vector3.Zero || w != Vector3.Zero) rb.Wake();
    }

    private void WriteBack(Rigidbody rb)
    {
        var body = rb.body!;
        if (rb.IsKinematic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            if (rb.movePosition is null && rb.moveRotation is null)
            {
                // Standing still: leave the transform (and everything under it) untouched.
                rb.prevPosition = rb.currPosition;
                rb.prevRotation = rb.currRotation;
                return;
            }
            var p = rb.movePosition ?? rb.currPosition;
            var r = rb.moveRotation ?? rb.currRotation;
            rb.movePosition = null;
            rb.moveRotation = null;
            SetBodyPose(rb, p, r, keepPrevious: true);
            WriteTransform(rb);
            return;
        }
        if (!body.IsActive)
        {
            // Asleep: at rest, whatever the wheel solver left in the raw state for a step Jitter did not run.
            ref var data = ref body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            rb.prevPosition = rb.currPosition;
            rb.prevRotation = rb.currRotation;
            return;
        }
        if (!JitterMath.IsFinite(body.Position) || !JitterMath.IsFinite(body.Velocity) || !JitterMath.IsFinite(body.AngularVelocity)
            || !float.IsFinite(body.Orientation.W))
        {
            Log.Error($"The rigid body of '{rb.Name}' left the finite range; it goes back to its last good state");
            body.Position = rb.lastGoodPosition;
            body.Orientation = rb.lastGoodOrientation;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        var wv = body.AngularVelocity;
        float wl = wv.ToV().Length();
        if (wl > rb.MaxAngularVelocity && wl > 0f) body.AngularVelocity = wv * (rb.MaxAngularVelocity / wl);
        SaveGood(rb);
        var rot = body.Orientation.ToQ();
        var pos = body.Position.ToV() - Vector3.Transform(rb.centerOfMass, rot);
        rb.prevPosition = rb.currPosition;
        rb.prevRotation = rb.currRotation;
        rb.currPosition = pos;
        rb.currRotation = rot;
        WriteTransform(rb);
    }

    private static void SaveGood(Rigidbody rb)
    {
        var b = rb.body!;
        rb.lastGoodPosition = b.Position;
        rb.lastGoodOrientation = b.Orientation;
    }

    private static void WriteTransform(Rigidbody rb)
    {
        rb.Transform.SetPositionAndRotation(rb.currPosition, rb.currRotation);
        rb.writtenVersion = rb.Transform.Version;
        rb.interpolatedWritten = false;
    }

    /// <summary>Takes a pose the game gave the transform; refuses a non-finite one.</summary>
    private void TakeTransform(Rigidbody rb)
    {
        var pos = rb.Transform.Position;
        var rot = rb.Transform.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
        {
            Log.Error($"Refused a non-finite pose for the rigid body of '{rb.Name}'; it keeps its last good state");
            WriteTransform(rb);
            return;
        }
        SetBodyPose(rb, pos, rot, keepPrevious: false);
        rb.writtenVersion = rb.Transform.Version;
        rb.interpolatedWritten = false;
    }

    private static void SetBodyPose(Rigidbody rb, Vector3 pos, Quaternion rot, bool keepPrevious)
    {
        var body = rb.body!;
        rot = Quaternion.Normalize(rot);
        body.Position = (pos + Vector3.Transform(rb.centerOfMass, rot)).ToJ();
        body.Orientation = rot.ToJ();
        if (keepPrevious) { rb.prevPosition = rb.currPosition; rb.prevRotation = rb.currRotation; }
        else { rb.prevPosition = pos; rb.prevRotation = rot; }
        rb.currPosition = pos;
        rb.currRotation = rot;
        rb.Wake();
    }

    private void MoveStatic(Collider c)
    {
        var s = c.staticBody!;
        var scale = c.Transform.LossyScale;
        if (Vector3.DistanceSquared(scale, c.builtScale) > 1e-10f) { BuildStatic(c); return; }
        var pos = c.Transform.Position;
        var rot = c.Transform.Rotation;
        if (!JitterMath.IsFinite(pos) || !JitterMath.IsFinite(rot))
        {
            Log.Error($"Refused a non-finite pose for the collider of '{c.Name}'");
            c.staticVersion = c.Transform.Version;
            return;
        }
        s.Position = pos.ToJ();
        s.Orientation = rot.ToJ();
        c.staticVersion = c.Transform.Version;
        rayGrid.Changed(c);
        WakeWheelsOn(c);
    }

    // Render interpolation ----------------------------------------------------------------

    void IEngineSystem.BeginFrame()
    {
        // The frame's behaviours and the next step start from the simulated pose, not the drawn one.
        foreach (var rb in bodies)
        {
            if (!rb.interpolatedWritten) continue;
            rb.interpolatedWritten = false;
            if (rb.Transform.Version != rb.writtenVersion) continue; // the game moved it since: a teleport
            rb.Transform.SetPositionAndRotation(rb.currPosition, rb.currRotation);
            rb.writtenVersion = rb.Transform.Version;
        }
    }

    void IEngineSystem.LateFrame()
    {
        float alpha = engine.Time.FixedInterpolation;
        foreach (var rb in bodies)
        {
            if (rb.Interpolation != RigidbodyInterpolation.Interpolate || rb.body is null) continue;
            if (rb.Transform.Version != rb.writtenVersion) continue;
            if (rb.prevPosition == rb.currPosition && rb.prevRotation == rb.currRotation) continue;
            var p = Vector3.Lerp(rb.prevPosition, rb.currPosition, alpha);
            var r = Quaternion.Slerp(rb.prevRotation, rb.currRotation, alpha);
            rb.Transform.SetPositionAndRotation(p, r);
            rb.writtenVersion = rb.Transform.Version;
            rb.interpolatedWritten = true;
        }
    }
}
