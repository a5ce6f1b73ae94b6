/*
 * Pins down the conventions of Transform and MathEx: axis directions, Euler angles, parent and
 * child spaces, and aiming. Objects are created under an EngineHost, but no frames are run, so
 * results must be right as soon as a property is set. Expected positions are worked out by hand
 * and compared within a tolerance, since rotations leave small float errors.
 */
using System.Numerics;
using TorqueTown.Engine;
using Xunit;

namespace TorqueTown.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void YawTurnsRight_PitchLooksDown_AndForwardIsPlusZ()
    {
        using var host = new EngineHost();
        var t = new GameObject("t").Transform;
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
        t.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, t.Forward);
        t.EulerAngles = new Vector3(30, 0, 0);
        // Pitching by 30 degrees gives the forward axis a Y of -sin 30, which is -0.5.
        Assert.True(t.Forward.Y < -0.4f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 90)]
    [InlineData(89, 10, 0)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.Euler(MathEx.ToEuler(q));
        // Compares the rotations and not the angles, because different angle triples can describe
        // the same rotation.
        Assert.True(MathEx.AngleBetween(q, back) < 0.05f, $"{MathEx.ToEuler(q)}");
    }

    [Fact]
    public void ChildFollowsParent_AndWorldPositionStaysWhenReparented()
    {
        using var host = new EngineHost();
        var parent = new GameObject("p").Transform;
        var child = new GameObject("c").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.EulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        child.Position = new Vector3(10, 0, 5);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(10, 0, 5), child.Position);
        // The child is 5 along world Z from the parent. A yaw of 90 degrees points the parent's X
        // along -Z, so that is -5 on local X, and the scale of 2 halves it to -2.5.
        Near(new Vector3(-2.5f, 0, 0), child.LocalPosition);

        // The parent moves by (-10, 1, 0) and carries the child from (10, 0, 5) to (0, 1, 5).
        parent.Position = new Vector3(0, 1, 0);
        Near(new Vector3(0, 1, 5), child.Position);
        Near(child.Position, parent.TransformPoint(child.LocalPosition));
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));

        // Without the second argument the world position is kept as well.
        child.SetParent(null);
        Near(new Vector3(0, 1, 5), child.Position);
    }

    [Fact]
    public void LookAt_PointsForwardAtTheTarget_AndRotateAroundOrbits()
    {
        using var host = new EngineHost();
        var cam = new GameObject("cam").Transform;
        cam.Position = new Vector3(0, 5, -10);
        cam.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), cam.Forward);
        Assert.True(cam.Up.Y > 0.8f);

        cam.RotateAround(Vector3.Zero, Vector3.UnitY, 90);
        // A quarter turn about Y takes Z = -10 to X = -10 and leaves the height alone. The camera
        // turns with it and still faces the centre.
        Near(new Vector3(-10, 5, 0), cam.Position, 1e-3f);
        Near(Vector3.Normalize(new Vector3(10, -5, 0)), cam.Forward, 1e-3f);
    }

    [Fact]
    public void SettingParentToOwnChildIsRefused()
    {
        using var host = new EngineHost();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // The refused call must leave the existing hierarchy as it was.
        Assert.Same(b, a.Find("b"));
    }
}
