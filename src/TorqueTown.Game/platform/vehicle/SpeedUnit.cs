namespace TorqueTown.Platform.Vehicle;

/// <summary>The unit a car shows and limits its speed in.</summary>
public enum SpeedUnit { KilometresPerHour, MilesPerHour }

public static class SpeedUnits
{
    /// <summary>Metres per second to the unit.</summary>
    public static float FromMetresPerSecond(float ms, SpeedUnit unit) => unit == SpeedUnit.MilesPerHour ? ms * 2.2369363f : ms * 3.6f;

    public static float ToMetresPerSecond(float value, SpeedUnit unit) => unit == SpeedUnit.MilesPerHour ? value / 2.2369363f : value / 3.6f;

    public static string Name(SpeedUnit unit) => unit == SpeedUnit.MilesPerHour ? "mph" : "km/h";
}
