using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Vehicle.Trials;

public static partial class DrivingTrials
{
    /// <summary>
    /// At a steady speed, steering held at a share of full lock for some seconds, the chase camera
    /// following at 60 frames a second: how far it swings off the car and off the screen's centre.
    /// </summary>
    public static ChaseViewResult ChaseCamera(CarDesign d, float kmh, float steer, float seconds = 4f)
    {
        using var t = new TrialDrive(d, new Vector3(0f, 0.05f, 0f), Quaternion.Identity, TrialDrive.Flat);
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        var chase = go.AddComponent<VehicleCamera>();
        chase.Target = t.Car;
        t.DriveFor(Coast, 1f);
        while (t.ForwardKmh < kmh && t.Time < 30f) t.Drive(FullThrottle);
        // The game draws at 60 frames a second: the camera moves every frame, the car every step.
        const float frame = 1f / 60f;
        for (int i = 0; i < 60; i++) { t.Car.OverrideInputs(Cruise(t, kmh)); t.Host.Engine.Frame(frame); }
        float view = 0f, offset = 0f;
        for (int i = 0; i < (int)(seconds / frame); i++)
        {
            t.Car.OverrideInputs(Cruise(t, kmh, steer));
            t.Host.Engine.Frame(frame);
            var ct = go.Transform;
            view = MathF.Max(view, MathF.Abs(MathEx.DeltaAngle(TrialDrive.HeadingOf(ct.Forward), t.Heading)));
            var local = ct.InverseTransformPoint(t.Car.Transform.Position);
            if (local.Z > 0.1f)
            {
                float halfWidth = MathF.Tan(cam.FieldOfView * MathEx.Deg2Rad / 2f) * 16f / 9f;
                offset = MathF.Max(offset, MathF.Abs(local.X / local.Z) / halfWidth);
            }
        }
        return new ChaseViewResult(view, offset);
    }
}
