using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Scenes.World;

namespace TorqueTown.Scenes;

/// <summary>The open world: the town, the country, the lake, the ramps, the circuit and the interface.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";

    /// <summary>The layout read and checked at start-up.</summary>
    public static WorldLayout? Layout { get; set; }

    public static IEnumerable<float> Build(Scene scene)
    {
        var layout = Layout ?? WorldLayout.Load();
        var world = new WorldBuilder(layout);
        foreach (var p in world.Build()) yield return p;
        TorqueTown.World.NavmeshPathDraw.Roads = new Platform.RoadGraph(world.Shape.Roads.Select(r => (r.Points, r.Closed)));

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1400f;
        var start = world.Sites["Player Start"];
        camGo.Transform.Position = start.Position + new Vector3(0f, 6f, -12f);
        camGo.Transform.LookAt(start.Position + new Vector3(0f, 1f, 10f));

        GameplayHud.Build();
        yield return 1f;
    }
}
