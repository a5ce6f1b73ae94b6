namespace Kestrel;

/// <summary>Who a racer is, as the standings and name labels show it.</summary>
public sealed class RacerDetails
{
    public string racerName = "";
    public string vehicleName = "";
}
