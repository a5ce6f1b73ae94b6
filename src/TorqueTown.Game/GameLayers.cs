using TorqueTown.Engine;

namespace TorqueTown;

/// <summary>
/// The game's own object layers, addressed by name in scenes and code ("IgnoreCollision",
/// "WheelCollider", ...), and their collision rules; registered with the engine at start.
/// </summary>
public static class GameLayers
{
    public const int PlayerVehicle = 8;
    public const int Obstacle = 9;
    public const int WheelCollider = 10;
    public const int Fragment = 11;
    public const int IgnoreCollision = 12;
    public const int Ground = 13;
    public const int Road = 14;

    public static void Register(LayerTable layers)
    {
        layers.Define(PlayerVehicle, "PlayerVehicle");
        layers.Define(Obstacle, "Obstacle");
        layers.Define(WheelCollider, "WheelCollider");
        layers.Define(Fragment, "Fragment");
        layers.Define(IgnoreCollision, "IgnoreCollision");
        layers.Define(Ground, "Ground");
        layers.Define(Road, "Road");
        // Ghost copies live on "IgnoreCollision": they touch nothing.
        layers.CollidesWithNothing(IgnoreCollision);
    }
}
