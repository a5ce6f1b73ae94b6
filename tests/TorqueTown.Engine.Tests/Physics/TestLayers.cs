namespace TorqueTown.Engine.Tests.Physics;

/// <summary>Game layers as a game would register them, so the physics tests address layers the way game code does.</summary>
public static class TestLayers
{
    public const int PlayerVehicle = 8;
    public const int WheelCollider = 10;
    public const int Fragment = 11;
    public const int IgnoreCollision = 12;
    public const int Ground = 13;
    public const int Road = 14;

    public static void Register(LayerTable layers)
    {
        layers.Define(PlayerVehicle, "PlayerVehicle");
        layers.Define(WheelCollider, "WheelCollider");
        layers.Define(Fragment, "Fragment");
        layers.Define(IgnoreCollision, "IgnoreCollision");
        layers.Define(Ground, "Ground");
        layers.Define(Road, "Road");
        layers.CollidesWithNothing(IgnoreCollision);
    }
}
