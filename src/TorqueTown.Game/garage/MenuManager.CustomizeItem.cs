namespace TorqueTown.Garage;

public sealed partial class MenuManager
{
    /// <summary>A rim set or a paint the garage sells; which one it is comes from the list holding it.</summary>
    public sealed partial class CustomizeItem : GarageItem
    {
        public GarageItemKind kind = GarageItemKind.Paint;
        /// <summary>A rim's set among the generated rims.</summary>
        public int rimSet;
        /// <summary>A paint's colour.</summary>
        public Engine.Color color = Engine.Color.White;
        /// <summary>
        /// The colour the car on the stand left the factory in: free, never locked, and its colour
        /// follows the car shown, so any car can go back to its own paint.
        /// </summary>
        public bool factory;

        public override GarageItemKind Kind => kind;
    }
}
