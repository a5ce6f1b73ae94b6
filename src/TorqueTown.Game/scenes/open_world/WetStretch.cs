using System.Numerics;
using Kestrel;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// A wet stretch of track after the start line of the circuit: standing water across most of the
/// road, with ragged edges, that mirrors the cars, the gantry and the sky. It is one flat surface
/// (a planar mirror needs a plane), so it is laid only where the road is level.
/// </summary>
public static class WetStretch
{
    /// <summary>Height of the water above the ground: over the asphalt and under the kerbs' tops.</summary>
    public const float WaterLift = 0.062f;

    /// <summary>The most the ground may rise or fall under the water, metres.</summary>
    public const float Level = 0.03f;

    /// <summary>Lays the water on the line and gives it its mirror; null (and a log line) where the road is not level.</summary>
    /// <param name="from">Metres after the start line the water begins.</param>
    /// <param name="to">Metres after the start line it ends.</param>
    public static Reflection? Build(Transform parent, WaypointCircuit circuit, float from, float to, float roadWidth, Func<float, float, float> ground)
    {
        const float step = 2.5f;
        int n = Math.Max(2, (int)((to - from) / step) + 1);
        var centre = new Vector3[n];
        var side = new Vector3[n];
        float lowest = float.MaxValue, highest = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var p = circuit.GetRoutePoint(from + i * step);
            var flat = Vector3.Normalize(p.direction with { Y = 0f });
            centre[i] = p.position - Vector3.UnitY * RaceBuilder.LineHeight;
            side[i] = Vector3.Cross(Vector3.UnitY, flat);
            foreach (float s in stackalloc[] { -roadWidth / 2f, 0f, roadWidth / 2f })
            {
                var at = p.position + side[i] * s;
                float h = ground(at.X, at.Z);
                lowest = MathF.Min(lowest, h);
                highest = MathF.Max(highest, h);
            }
        }
        if (highest - lowest > Level)
        {
            Log.Error($"The wet stretch of the circuit is left out: the road under it rises {highest - lowest:0.00} m, and a mirror must be flat");
            return null;
        }
        float y = highest + WaterLift;
        var b = new MeshBuilder();
        var water = new Color(0.11f, 0.12f, 0.14f);
        var noise = new Random(17);
        float half = roadWidth / 2f - 2f;
        float[] left = new float[n], right = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Ragged, and drawn in at both ends, as a puddle that has spread along the road.
            float ends = MathF.Min(1f, MathF.Min(i, n - 1 - i) / 3f);
            left[i] = half * (0.55f + 0.45f * ends) - (float)noise.NextDouble() * 1.2f;
            right[i] = half * (0.55f + 0.45f * ends) - (float)noise.NextDouble() * 1.2f;
        }
        Vector3 At(int i, float s) => (centre[i] + side[i] * s) with { Y = y };
        for (int i = 0; i + 1 < n; i++)
        {
            var a0 = At(i, -left[i]);
            var a1 = At(i, right[i]);
            var b0 = At(i + 1, -left[i + 1]);
            var b1 = At(i + 1, right[i + 1]);
            b.AddTriangleFacing(a0, a1, b1, Vector3.UnitY, water);
            b.AddTriangleFacing(a0, b1, b0, Vector3.UnitY, water);
        }
        var material = new Material("Wet asphalt") { Color = Color.White };
        material.SetTexture(Reflection.TextureName, null);
        material.SetFloat("_Reflectivity", 0.42f);
        material.SetFloat("_GrazeReflectivity", 0.35f);
        var go = Primitives.CreateObject("Wet Stretch", b.ToMesh("Wet stretch"), material);
        go.Transform.SetParent(parent, true);
        var mr = go.GetComponent<MeshRenderer>()!;
        mr.CastShadows = false;
        var mirror = go.AddComponent<Reflection>();
        mirror.reflectionQuality = ReflectionQuality.Low;
        return mirror;
    }
}
