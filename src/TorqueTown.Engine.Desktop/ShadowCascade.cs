using System.Numerics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// One square of the sun's depth picture: an orthographic view along the light over a square of
/// the given radius round a centre, written into its own part (tile) of the shadow atlas. Its centre
/// is snapped to whole texels across the light, so a shadow edge falls on the same texels frame
/// after frame and holds still while the camera moves.
/// </summary>
internal sealed class ShadowCascade
{
    /// <summary>How far towards the sun casters are looked for (tall buildings and hills behind the view).</summary>
    public const float TowardsSun = 320f;

    /// <summary>How far beyond the centre, along the light, receivers can lie (valleys, the far side of hills).</summary>
    public const float AwayFromSun = 160f;

    /// <summary>The normal offset of a receiving point, in texels of the cascade.</summary>
    private const float NormalOffsetTexels = 1.5f;

    private Vector3 right, up, along, origin;
    private float radius;

    /// <summary>The tile of the atlas this cascade is drawn into: its left edge in texels and its side.</summary>
    public int TileX { get; set; }

    public int TileSize { get; set; }

    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }

    /// <summary>World space to atlas texture space: x, y in the tile's part of 0..1, z the depth in 0..1.</summary>
    public Matrix4x4 WorldToAtlas { get; private set; }

    /// <summary>How far a receiving point is pushed out along its normal before its look-up, in metres.</summary>
    public float NormalOffset { get; private set; }

    public Vector3 Center { get; private set; }

    public float Radius => radius;

    /// <summary>Places the cascade: a square of this radius across the light, round this centre.</summary>
    public void Fit(Vector3 centre, Vector3 lightDirection, float squareRadius, int atlasWidth)
    {
        along = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var side = Vector3.Cross(Vector3.UnitY, along);
        if (side.LengthSquared() < 1e-6f) side = Vector3.Cross(Vector3.UnitX, along);
        right = Vector3.Normalize(side);
        up = Vector3.Cross(along, right);
        radius = squareRadius;

        float texel = 2f * radius / Math.Max(1, TileSize);
        float x = MathF.Round(Vector3.Dot(centre, right) / texel) * texel;
        float y = MathF.Round(Vector3.Dot(centre, up) / texel) * texel;
        float z = Vector3.Dot(centre, along);
        Center = right * x + up * y + along * z;
        origin = Center - along * TowardsSun;
        NormalOffset = texel * NormalOffsetTexels;

        var view = new Matrix4x4(
            right.X, up.X, along.X, 0f,
            right.Y, up.Y, along.Y, 0f,
            right.Z, up.Z, along.Z, 0f,
            -Vector3.Dot(right, origin), -Vector3.Dot(up, origin), -Vector3.Dot(along, origin), 1f);
        var proj = new Matrix4x4 { M11 = 1f / radius, M22 = 1f / radius, M33 = 2f / (TowardsSun + AwayFromSun), M43 = -1f, M44 = 1f };
        View = view;
        Projection = proj;
        // Clip space (-1..1) to this tile's part of the atlas: x to TileX..TileX+TileSize, y and z to 0..1.
        float w = (float)TileSize / atlasWidth, left = (float)TileX / atlasWidth;
        var toAtlas = Matrix4x4.CreateScale(0.5f * w, 0.5f, 0.5f) * Matrix4x4.CreateTranslation(left + 0.5f * w, 0.5f, 0.5f);
        WorldToAtlas = view * proj * toAtlas;
    }

    /// <summary>
    /// True when a world box lies across the light wholly inside this cascade's square shrunk to the
    /// given share of its radius. The sun's picture is taken straight along the light, so whatever
    /// such a box shades lies inside the square as well, and is looked up in this cascade.
    /// </summary>
    public bool Holds(Bounds b, float share)
    {
        var (c, e) = AcrossLight(b);
        float limit = radius * share;
        return MathF.Abs(c.X) + e.X <= limit && MathF.Abs(c.Y) + e.Y <= limit
            && c.Z - e.Z >= -TowardsSun && c.Z + e.Z <= AwayFromSun;
    }

    /// <summary>True when a world box can throw a shadow into the cascade (its light-space box meets the cascade's).</summary>
    public bool Touches(Bounds b)
    {
        var (c, e) = AcrossLight(b);
        return MathF.Abs(c.X) <= radius + e.X && MathF.Abs(c.Y) <= radius + e.Y
            && c.Z + e.Z >= -TowardsSun && c.Z - e.Z <= AwayFromSun;
    }

    /// <summary>A world box's centre, from the cascade's centre, and its half extents, along the cascade's right, up and the light.</summary>
    private (Vector3 Centre, Vector3 Half) AcrossLight(Bounds b)
    {
        var c = b.Center - Center;
        var e = b.Extents;
        var half = new Vector3(
            e.X * MathF.Abs(right.X) + e.Y * MathF.Abs(right.Y) + e.Z * MathF.Abs(right.Z),
            e.X * MathF.Abs(up.X) + e.Y * MathF.Abs(up.Y) + e.Z * MathF.Abs(up.Z),
            e.X * MathF.Abs(along.X) + e.Y * MathF.Abs(along.Y) + e.Z * MathF.Abs(along.Z));
        return (new Vector3(Vector3.Dot(c, right), Vector3.Dot(c, up), Vector3.Dot(c, along)), half);
    }
}
