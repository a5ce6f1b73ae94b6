using TorqueTown.Engine;
using TorqueTown.Engine.Physics;

namespace TorqueTown.Crash;

/// <summary>
/// Puts a crash car and a crash obstacle on the tag and layers the crash settings name: every
/// object of the car on the player layer with the root tagged, its physics wheels on the wheel
/// layer, every object of an obstacle on the obstacle layer. A name the settings leave empty, or one
/// the game has no layer for, is logged and the objects stay on (or go back to) "Default".
/// </summary>
public static class C_TagsAndLayers
{
    public static void AssignCar(GameObject car, C_Settings? settings)
    {
        if (settings is null)
        {
            Log.Error("The crash settings are missing; the car keeps its tag and layers");
            return;
        }
        if (string.IsNullOrEmpty(settings.playerLayer))
        {
            Log.Error("Player Layer is missing in Settings. Go to Boltmere --> Edit Settings, and set the layer of Player.");
            return;
        }
        if (string.IsNullOrEmpty(settings.playerTag))
        {
            Log.Error("Player Tag is missing in Settings. Go to Boltmere --> Edit Settings, and set the tag of Player.");
            return;
        }
        int player = LayerMask.NameToLayer(settings.playerLayer);
        if (player < 0)
        {
            Log.Error("Player Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''" + settings.playerLayer + "''.");
            SetLayer(car.Transform, LayerMask.Default);
            return;
        }
        SetLayer(car.Transform, player);
        car.Tag = settings.playerTag;

        var wheels = car.GetComponentsInChildren<WheelCollider>(true);
        int wheelLayer = LayerMask.NameToLayer(settings.wheelColliderLayer);
        if (wheelLayer < 0)
        {
            Log.Error("WheelCollider Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''" + settings.wheelColliderLayer + "''.");
            foreach (var w in wheels) w.GameObject.Layer = LayerMask.Default;
            return;
        }
        foreach (var w in wheels) w.GameObject.Layer = wheelLayer;
    }

    public static void AssignObstacle(GameObject obstacle, C_Settings? settings)
    {
        if (settings is null)
        {
            Log.Error("The crash settings are missing; the obstacle keeps its layers");
            return;
        }
        if (string.IsNullOrEmpty(settings.obstacleLayer))
        {
            Log.Error("Obstacle Layer is missing in Settings. Go to Boltmere --> Edit Settings, and set the layer of Obstacle.");
            return;
        }
        int layer = LayerMask.NameToLayer(settings.obstacleLayer);
        if (layer < 0)
        {
            Log.Error("Obstacle Layer selected in Settings doesn't exist on your Tags & Layers. Go to Edit --> Project Settings --> Tags & Layers, and create a new layer named ''" + settings.obstacleLayer + "''. "
                + "From now on, ''Setting Tags and Layers'' disabled! You can enable this when you created this layer.");
            SetLayer(obstacle.Transform, LayerMask.Default);
            return;
        }
        SetLayer(obstacle.Transform, layer);
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        for (int i = 0; i < t.ChildCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
