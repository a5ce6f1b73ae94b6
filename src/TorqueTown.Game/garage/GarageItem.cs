namespace TorqueTown.Garage;

/// <summary>
/// Something the garage sells: a vehicle, a rim set, a paint or a decal. Its name is both what the
/// player reads and its unlock key in the store (1 = unlocked); name + "videos" counts the rewarded
/// videos still to watch before it unlocks without coins. A video count of 0 means coins only.
/// </summary>
public abstract class GarageItem
{
    public string name = "";
    public int price;
    public int videosToWatch;
    /// <summary>The starting state from content at first; then taken from the store by the unlock checks.</summary>
    public bool unlocked;

    /// <summary>What the item is, for the prompt's texts ("vehicle", "Rim", ...).</summary>
    public abstract GarageItemKind Kind { get; }
}

/// <summary>The four kinds of item the garage sells; the numbers are the pages that sell them.</summary>
public enum GarageItemKind { Vehicle = 0, Rim = 1, Paint = 2, Decal = 3 }
