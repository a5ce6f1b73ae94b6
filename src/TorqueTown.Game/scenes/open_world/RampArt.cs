using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>Ramps drawn into a mesh, each returning the solids the physics needs: wedge jumps and the mega-ramp.</summary>
public static class RampArt
{
    /// <summary>A wedge ramp rising along its forward direction, drawn into a mesh; returns its solid.</summary>
    public static SolidSpec AddRamp(MeshBuilder b, string name, Vector3 start, float yaw, float length, float height, float width, Color color, bool striped = true)
    {
        var q = Engine.MathEx.Euler(0f, yaw, 0f);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var hw = r * width / 2f;
        var top = start + f * length + Vector3.UnitY * height;
        var end = start + f * length;
        Vector3 a = start - hw, bb = start + hw, c = top + hw, d = top - hw, e = end + hw, g = end - hw;
        b.AddTriangleFacing(a, d, c, Vector3.UnitY - f, color);
        b.AddTriangleFacing(a, c, bb, Vector3.UnitY - f, color);
        b.AddTriangleFacing(bb, c, e, r, LowPoly.Shade(color, 0.8f));
        b.AddTriangleFacing(a, g, d, -r, LowPoly.Shade(color, 0.8f));
        b.AddTriangleFacing(g, e, c, f, LowPoly.Shade(color, 0.7f));
        b.AddTriangleFacing(g, c, d, f, LowPoly.Shade(color, 0.7f));
        if (striped)
        {
            int stripes = Math.Max(2, (int)(length / 2.5f));
            var slope = (top - start) / stripes;
            var lift = Vector3.Normalize(Vector3.Cross(r, top - start)) * 0.03f;
            if (lift.Y < 0) lift = -lift;
            for (int s = 0; s < stripes; s += 2)
            {
                var s0 = start + slope * s + lift; var s1 = s0 + slope * 0.5f;
                b.AddTriangleFacing(s0 - hw, s1 - hw, s1 + hw, Vector3.UnitY - f, Palette.RampStripe);
                b.AddTriangleFacing(s0 - hw, s1 + hw, s0 + hw, Vector3.UnitY - f, Palette.RampStripe);
            }
        }
        // The physics gets the slope and the back as one closed wedge (the bottom is the ground).
        return SolidSpec.Hull(name, [a, bb, c, d, e, g], [0, 3, 2, 0, 2, 1, 1, 2, 4, 0, 5, 3, 5, 4, 2, 5, 2, 3], GameLayers.Ground);
    }

    /// <summary>The mega-ramp: a long climb on pillars, a gap, and a landing slope, with rails; returns their solids.</summary>
    public static List<SolidSpec> AddMegaRamp(MeshBuilder b, WorldLayout.MegaRampSpec m)
    {
        var solids = new List<SolidSpec>();
        var s = new Vector3(m.Start[0], 0.02f, m.Start[1]);
        solids.Add(AddRamp(b, "Mega Ramp", s, 0f, m.Length, m.Height, m.Width, Palette.Concrete, striped: true));
        // Side rails along the climb keep a car from slipping off.
        for (int side = -1; side <= 1; side += 2)
        {
            var x = side * (m.Width / 2f + 0.25f);
            var railStart = s + new Vector3(x, 0.5f, 0f);
            var railEnd = s + new Vector3(x, m.Height + 0.5f, m.Length);
            var mid = (railStart + railEnd) / 2f;
            float len = Vector3.Distance(railStart, railEnd);
            float pitch = -MathF.Atan2(m.Height, m.Length) * Engine.MathEx.Rad2Deg;
            solids.Add(AddRail(b, mid, new Vector3(0.5f, 1.0f, len), pitch, Palette.RampStripe));
        }
        // The landing falls away from the gap back to the ground.
        float landingHeight = m.Height * 0.6f;
        var landingTop = s + new Vector3(0, 0, m.Length + m.GapLength + m.LandingLength);
        solids.Add(AddRamp(b, "Mega Ramp Landing", landingTop, 180f, m.LandingLength, landingHeight, m.Width + 6f, Palette.Concrete, striped: false));
        return solids;
    }

    /// <summary>A rail: a box pitched about its centre, drawn and returned as a closed solid.</summary>
    private static SolidSpec AddRail(MeshBuilder b, Vector3 center, Vector3 size, float pitchDegrees, Color col)
    {
        var q = Engine.MathEx.Euler(pitchDegrees, 0f, 0f);
        var h = size / 2f;
        Vector3 P(float x, float y, float z) => center + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), q);
        var corners = new[] { P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1) };
        int[][] faces = [[0, 1, 2, 3], [5, 4, 7, 6], [4, 0, 3, 7], [1, 5, 6, 2], [3, 2, 6, 7], [4, 5, 1, 0]];
        foreach (var f in faces)
        {
            var fc = (corners[f[0]] + corners[f[1]] + corners[f[2]] + corners[f[3]]) / 4f;
            b.AddTriangleFacing(corners[f[0]], corners[f[1]], corners[f[2]], fc - center, col);
            b.AddTriangleFacing(corners[f[0]], corners[f[2]], corners[f[3]], fc - center, col);
        }
        return SolidSpec.Hull("Rail", corners, [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7, 0, 4, 7, 0, 7, 3, 1, 2, 6, 1, 6, 5, 3, 7, 6, 3, 6, 2, 0, 1, 5, 0, 5, 4], GameLayers.Obstacle).AsWall();
    }
}
