using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;

namespace Kestrel;

/// <summary>
/// Builds a race's cameras under its objects: the starting grid's camera circling the player's car,
/// the chase camera (on the racing input manager's camera keys), the replay's cinematic camera with its
/// trackside positions all along the racing line, and the camera manager, which draws the minimap
/// through the open world's map camera.
/// </summary>
public static class RaceCameraRig
{
    /// <summary>Metres along the line between trackside camera positions.</summary>
    public const float PositionSpacing = 45f;

    /// <summary>Metres beyond the road's edge and above the ground a trackside camera stands.</summary>
    public const float Verge = 3f, PostHeight = 3.5f;

    /// <param name="ground">The ground's height at a point of the map (x, z).</param>
    public static CameraManager Build(Transform race, WaypointCircuit circuit, float roadWidth, Func<float, float, float> ground)
    {
        var root = new GameObject("Race Cameras");
        root.Transform.SetParent(race, false);

        var grid = Camera(root.Transform, "Starting Grid Camera");
        var orbit = grid.GameObject.AddComponent<OrbitAroundCamera>();
        orbit.distance = 8f;
        orbit.height = 2.2f;
        orbit.rotateSpeed = 12f;

        var player = Camera(root.Transform, "Player Camera");
        var chase = player.GameObject.AddComponent<PlayerCamera>();
        // The open world's cars are bigger than the kit's: the chase sits a little further back and higher.
        chase.distance = 6f;
        chase.height = 2f;
        chase.lookAtHeight = 0.9f;

        var cinematic = Camera(root.Transform, "Cinematic Camera");
        var film = cinematic.GameObject.AddComponent<CinematicCamera>();
        var positions = new GameObject("Camera Positions");
        positions.Transform.SetParent(root.Transform, false);
        int count = Math.Max(4, (int)(circuit.Length / PositionSpacing));
        for (int i = 0; i < count; i++)
        {
            var p = circuit.GetRoutePoint(i * circuit.Length / count);
            var flat = Vector3.Normalize(p.direction with { Y = 0f });
            var side = Vector3.Cross(Vector3.UnitY, flat) * (i % 2 == 0 ? 1f : -1f);
            var at = p.position + side * (roadWidth / 2f + Verge);
            var post = new GameObject("Position " + (i + 1));
            post.Transform.SetParent(positions.Transform, false);
            post.Transform.Position = at with { Y = ground(at.X, at.Z) + PostHeight };
        }
        film.CameraPositionsParent = positions.Transform;

        var cm = root.AddComponent<CameraManager>();
        cm.startingGridCamera = grid;
        cm.playerCamera = player;
        cm.cinematicCamera = cinematic;
        cm.useWorldMinimap = true;
        return cm;
    }

    private static Camera Camera(Transform parent, string name)
    {
        // The main camera while it shows (the world's own one stands aside then): the shadows,
        // the labels over the racers and the markers are drawn for it.
        var go = new GameObject(name) { Tag = "MainCamera" };
        go.Transform.SetParent(parent, false);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 1400f;
        cam.Enabled = false;
        // The draw distance of the quality the player chose, as the world's own camera has it.
        go.AddComponent<TorqueTown.Garage.QualityDrawDistance>().view = cam;
        return cam;
    }
}
