using System.Numerics;
using TorqueTown.Platform;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>The open world's layout as content/world/world.json gives it; checked once at load.</summary>
public sealed class WorldLayout
{
    public const string File = "world/world.json";

    public float HalfSize { get; set; } = 600f;
    public int Seed { get; set; } = 1;
    public StartSpec PlayerStart { get; set; } = new();
    public TownSpec Town { get; set; } = new();
    public RingSpec RingRoad { get; set; } = new();
    public List<ConnectorSpec> Connectors { get; set; } = new();
    public LakeSpec Lake { get; set; } = new();
    public List<HillSpec> Hills { get; set; } = new();
    public CircuitSpec Circuit { get; set; } = new();
    public MegaRampSpec MegaRamp { get; set; } = new();
    public AreaSpec ParkingLot { get; set; } = new();
    public AreaSpec Garage { get; set; } = new();
    public AreaSpec CrashZone { get; set; } = new();
    public List<JumpSpec> Jumps { get; set; } = new();
    public TreeSpec Trees { get; set; } = new();

    public sealed class StartSpec { public float[] Position { get; set; } = [0, 1, 0]; public float Yaw { get; set; } }
    public sealed class TownSpec { public float[] Center { get; set; } = [0, 0]; public int Blocks { get; set; } = 5; public float BlockSpacing { get; set; } = 64; public float RoadWidth { get; set; } = 12; }
    public sealed class RingSpec { public float Radius { get; set; } = 330; public float Width { get; set; } = 14; public int Segments { get; set; } = 72; }
    public sealed class ConnectorSpec { public string Name { get; set; } = ""; public float[] From { get; set; } = [0, 0]; public float[] To { get; set; } = [0, 0]; public float Width { get; set; } = 12; }
    public sealed class LakeSpec { public float[] Center { get; set; } = [0, 0]; public float Radius { get; set; } = 90; public float Depth { get; set; } = 6; public float ShoreRoadOffset { get; set; } = 24; public float ShoreRoadWidth { get; set; } = 10; public float WaterLevel { get; set; } = -0.5f; }
    public sealed class HillSpec { public float[] Center { get; set; } = [0, 0]; public float Radius { get; set; } = 100; public float Height { get; set; } = 20; }
    public sealed class CircuitSpec { public float[] Center { get; set; } = [0, 0]; public float RadiusX { get; set; } = 150; public float RadiusZ { get; set; } = 70; public float Width { get; set; } = 14; public int Segments { get; set; } = 64; }
    public sealed class MegaRampSpec { public float[] Start { get; set; } = [0, 0]; public float Length { get; set; } = 100; public float Height { get; set; } = 25; public float Width { get; set; } = 14; public float GapLength { get; set; } = 60; public float LandingLength { get; set; } = 70; }
    public sealed class AreaSpec { public float[] Center { get; set; } = [0, 0]; public float[] Size { get; set; } = [40, 40]; }
    public sealed class JumpSpec { public string Name { get; set; } = ""; public float[] Position { get; set; } = [0, 0]; public float Yaw { get; set; } public float Height { get; set; } = 2.5f; public float Length { get; set; } = 10; public float Width { get; set; } = 8; }
    public sealed class TreeSpec { public int Count { get; set; } = 300; public float MinRoadDistance { get; set; } = 16; }

    public static WorldLayout Load()
    {
        var w = ContentFiles.Load<WorldLayout>(File);
        w.Validate();
        return w;
    }

    /// <summary>Refuses a layout the builder cannot use, naming the entry.</summary>
    public void Validate()
    {
        void Need(bool ok, string entry, string problem)
        {
            if (!ok) throw new ContentException(File, entry, problem);
        }
        void Pair(float[]? v, string entry) => Need(v is { Length: 2 } && v.All(float.IsFinite), entry, "needs two finite numbers [x, z]");

        Need(HalfSize is >= 200 and <= 2000, "HalfSize", "must be between 200 and 2000");
        Need(PlayerStart.Position is { Length: 3 } && PlayerStart.Position.All(float.IsFinite), "PlayerStart.Position", "needs three finite numbers");
        Pair(Town.Center, "Town.Center");
        Need(Town.Blocks is >= 1 and <= 12, "Town.Blocks", "must be 1 to 12");
        Need(Town.BlockSpacing > Town.RoadWidth * 2, "Town.BlockSpacing", "must be more than twice the road width");
        Need(RingRoad.Radius > TownHalfExtent + 40, "RingRoad.Radius", "must clear the town by 40 m");
        Need(RingRoad.Radius + RingRoad.Width < HalfSize, "RingRoad.Radius", "must lie inside the world");
        for (int i = 0; i < Connectors.Count; i++)
        {
            Pair(Connectors[i].From, $"Connectors[{i}].From");
            Pair(Connectors[i].To, $"Connectors[{i}].To");
        }
        Pair(Lake.Center, "Lake.Center");
        Need(Lake.Radius > 10 && Lake.Depth > 0, "Lake", "needs a radius over 10 m and a positive depth");
        for (int i = 0; i < Hills.Count; i++)
        {
            Pair(Hills[i].Center, $"Hills[{i}].Center");
            Need(Hills[i].Radius > 0 && float.IsFinite(Hills[i].Height), $"Hills[{i}]", "needs a positive radius and a finite height");
        }
        Pair(Circuit.Center, "Circuit.Center");
        Need(Circuit.Segments >= 12, "Circuit.Segments", "must be 12 or more");
        Pair(MegaRamp.Start, "MegaRamp.Start");
        Need(MegaRamp.Height > 0 && MegaRamp.Length > MegaRamp.Height, "MegaRamp", "must be longer than it is high");
        Pair(ParkingLot.Center, "ParkingLot.Center");
        Pair(Garage.Center, "Garage.Center");
        Pair(CrashZone.Center, "CrashZone.Center");
        for (int i = 0; i < Jumps.Count; i++)
        {
            Pair(Jumps[i].Position, $"Jumps[{i}].Position");
            Need(Jumps[i].Height > 0 && Jumps[i].Length > Jumps[i].Height, $"Jumps[{i}]", "must be longer than it is high");
        }
        Need(Trees.Count is >= 0 and <= 5000, "Trees.Count", "must be 0 to 5000");
    }

    public float TownHalfExtent => Town.Blocks * Town.BlockSpacing / 2f;

    public static Vector2 V(float[] a) => new(a[0], a[1]);
}
