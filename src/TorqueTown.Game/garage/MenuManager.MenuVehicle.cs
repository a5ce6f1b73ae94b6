using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Garage;

public sealed partial class MenuManager
{
    /// <summary>One garage vehicle: a real drivable car with its price, video count and stat bars (0..1).</summary>
    public sealed class MenuVehicle : GarageItem
    {
        public PlayerVehicle? vehicle;
        public float speed, acceleration, handling, nitro;

        public override GarageItemKind Kind => GarageItemKind.Vehicle;
    }
}
