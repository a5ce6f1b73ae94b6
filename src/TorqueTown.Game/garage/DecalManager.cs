using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Garage;

/// <summary>
/// The decal page's manager. This stand-in carries what the rest of the garage reads (the decal
/// list, the decal shown and the unlock check) until the decal painter takes its place.
/// </summary>
public sealed class DecalManager : Behaviour
{
    /// <summary>One decal the garage sells: a picture painted onto the body.</summary>
    public sealed class CustomizeItem : GarageItem
    {
        public Texture2D? decal;
        /// <summary>The name of the generated picture the decal is made from.</summary>
        public string picture = "";

        public override GarageItemKind Kind => GarageItemKind.Decal;
    }

    public CustomizeItem[] decals = [];
    public int currentDecal;

    public void CheckForUnlockedDecals() => MenuManager.CheckUnlocks(decals);
}
