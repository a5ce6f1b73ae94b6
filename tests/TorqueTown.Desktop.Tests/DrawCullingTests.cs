/*
 * Checks culling by pure geometry. The theory fits a shadow cascade round the origin and asks
 * whether a box counts as wholly held by it; the fact asks frustums cut down to parts of one view
 * about the same box.
 */
using System.Numerics;
using TorqueTown.Engine.Desktop;
using TorqueTown.Engine.Rendering;
using Xunit;

namespace TorqueTown.Desktop.Tests;

/// <summary>What the drawing leaves out: far shadow casters the near square holds, and what lies outside the part of a view that is needed. No window needed.</summary>
public sealed class DrawCullingTests
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));

    [Theory]
    [InlineData("a car at the centre", 0f, 2f, true)]
    [InlineData("a car 11 m off across the light, inside 95 % of the 15 m square", 11f, 2f, true)]
    [InlineData("a car straddling the edge of the square", 14f, 2f, false)]
    [InlineData("a car outside the square", 30f, 2f, false)]
    [InlineData("a 40 m tower at the centre, reaching out of the square along the light", 0f, 40f, false)]
    public void TheNearSquareHoldsOnlyWhatItShadesWhole(string what, float across, float height, bool held)
    {
        var near = new ShadowCascade { TileX = 0, TileSize = 1024 };
        near.Fit(Vector3.Zero, Sun, 15f, 2048);
        // The cross product is level and at right angles to the light, so across is a plain
        // sideways distance. At 11 m the box's corners reach about 12.4 m, under 0.95 * 15 =
        // 14.25; at 14 m they reach about 15.4.
        var at = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, Sun)) * across;
        var box = Bounds.FromMinMax(new Vector3(at.X - 1f, 0f, at.Z - 1f), new Vector3(at.X + 1f, height, at.Z + 1f));
        // Held implies touched; a box that is not held passes whatever Touches answers.
        Assert.True(near.Touches(box) || !held, what);
        Assert.True(held == near.Holds(box, 0.95f), what);
    }

    [Fact]
    public void ANarrowedViewSkipsWhatLiesOutsideItsPart()
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3f, 16f / 9f, 0.3f, 1000f);
        var leftOfCentre = new Bounds(new Vector3(-8f, 0f, -20f), new Vector3(1f, 1f, 1f));
        var whole = new Frustum(view * proj);
        Assert.True(whole.Intersects(leftOfCentre));
        Assert.True(new Frustum(view * proj, new Vector4(0f, 0f, 0.5f, 1f)).Intersects(leftOfCentre));
        // The box lies about 0.3 of the way across the view and near 0.5 of its height, so both
        // parts starting at 0.6 miss it.
        Assert.False(new Frustum(view * proj, new Vector4(0.6f, 0f, 1f, 1f)).Intersects(leftOfCentre));
        Assert.False(new Frustum(view * proj, new Vector4(0f, 0.6f, 1f, 1f)).Intersects(leftOfCentre));
        Assert.False(new Frustum(view * proj, new Vector4(0f, 0f, 1f, 1f)).Intersects(new Bounds(new Vector3(0f, 0f, 20f), Vector3.One)));
    }
}
