namespace Kestrel;

/// <summary>What one finishing place would pay; the open world's races pay through their mission instead.</summary>
public sealed class RaceRewards
{
    public int currency;
    public string vehicleUnlock = "";
    public string trackUnlock = "";
}
