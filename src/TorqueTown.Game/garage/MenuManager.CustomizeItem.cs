namespace TorqueTown.Garage;

public sealed partial class MenuManager
{
    /// <summary>A rim set or a paint the garage sells; which one it is comes from the list holding it.</summary>
    public sealed partial class CustomizeItem : GarageItem
    {
        public GarageItemKind kind = GarageItemKind.Paint;

        public override GarageItemKind Kind => kind;
    }
}
