using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Scenes.OpenWorld;
using Xunit;

namespace TorqueTown.Game.Tests.World;

/// <summary>The world's solids become colliders the way they were drawn, and the parking slots come from the world's shape.</summary>
public class WorldSolidsTests
{
    private static bool HitsFromAbove(float x, float z) =>
        Physics.Raycast(new Vector3(x, 20f, z), -Vector3.UnitY, out _, 40f);

    [Theory]
    // yaw, probe x, probe z, whether a ray from above meets the 12 m x 1 m box there
    [InlineData(0f, 5f, 0f, true)]
    [InlineData(0f, 0f, 5f, false)]
    [InlineData(90f, 5f, 0f, false)]
    [InlineData(90f, 0f, 5f, true)]
    // A positive yaw turns the box's length from +x towards -z, as it turns everything else in the world.
    [InlineData(45f, 3.5f, -3.5f, true)]
    [InlineData(45f, 3.5f, 3.5f, false)]
    public void ABoxSolid_StandsTurnedByItsYaw(float yaw, float x, float z, bool hit)
    {
        using var host = new EngineHost();
        var root = new GameObject("Solids");
        SolidFactory.Create(root.Transform, SolidSpec.Box("Wall", new Vector3(0f, 1f, 0f), new Vector3(12f, 2f, 1f), yaw, GameLayers.Obstacle));
        host.Step();
        Assert.Equal(hit, HitsFromAbove(x, z));
    }

    [Fact]
    public void ARampSolid_IsSolidFromAboveAndBehind_HoweverItsTrianglesWereWound()
    {
        using var host = new EngineHost();
        var root = new GameObject("Solids");
        var spec = RampArt.AddRamp(new MeshBuilder(), "Ramp", Vector3.Zero, 0f, 10f, 3f, 4f, Palette.RampWood);
        // The same wedge with every triangle wound the other way must come out the same.
        var reversed = (int[])spec.Triangles!.Clone();
        for (int i = 0; i < reversed.Length; i += 3) (reversed[i + 1], reversed[i + 2]) = (reversed[i + 2], reversed[i + 1]);
        var turned = SolidSpec.Hull("Ramp turned", spec.Vertices!.Select(v => v + new Vector3(20f, 0f, 0f)).ToArray(), reversed, GameLayers.Ground);
        SolidFactory.Create(root.Transform, spec);
        SolidFactory.Create(root.Transform, turned);
        host.Step();
        foreach (float x in new[] { 0f, 20f })
        {
            Assert.True(Physics.Raycast(new Vector3(x, 20f, 5f), -Vector3.UnitY, out var top, 40f), $"the slope of the ramp at x={x} is solid from above");
            Assert.InRange(top.Point.Y, 1.3f, 1.7f);
            Assert.True(Physics.Raycast(new Vector3(x, 1f, 30f), -Vector3.UnitZ, out var back, 40f), $"the back of the ramp at x={x} is solid");
            Assert.Equal(10f, back.Point.Z, 2);
        }
    }

    [Fact]
    public void ParkingSlots_LieInTwoFacingRowsInsideTheLot_WithoutOverlapping()
    {
        using var host = new EngineHost();
        var layout = WorldLayout.Load();
        var shape = new WorldShape(layout);
        var slots = shape.ParkingSlots;
        var centre = new Vector2(layout.ParkingLot.Center[0], layout.ParkingLot.Center[1]);
        var half = new Vector2(layout.ParkingLot.Size[0], layout.ParkingLot.Size[1]) / 2f;
        Assert.Equal(2 * shape.ParkingSlotsPerRow, slots.Count);
        Assert.True(shape.ParkingSlotsPerRow > 0, "the shipped lot has slots");
        for (int i = 0; i < slots.Count; i++)
        {
            var (p, yaw) = slots[i];
            Assert.InRange(p.X, centre.X - half.X, centre.X + half.X);
            Assert.InRange(p.Z, centre.Y - half.Y, centre.Y + half.Y);
            // Each row faces away from the lane between the rows, the way a car drives into its slot.
            Assert.Equal(p.Z < centre.Y ? 180f : 0f, yaw);
            for (int j = i + 1; j < slots.Count; j++)
                Assert.True(Vector3.Distance(p, slots[j].position) >= WorldShape.ParkingSlotWidth - 0.01f, $"slots {i} and {j} overlap");
        }
    }
}
