namespace Kestrel;

/// <summary>The unit a kit vehicle shows and limits its speed in.</summary>
public enum SpeedUnit { MPH = 0, KPH = 1 }

/// <summary>Which axle of the kit car the engine drives.</summary>
public enum Propulsion { RWD = 0, FWD = 1 }

/// <summary>Conversions between metres per second and the display units.</summary>
public static class SpeedUnits
{
    public const float MphPerMetrePerSecond = 2.237f;
    public const float KphPerMetrePerSecond = 3.6f;

    /// <summary>Display units per metre per second.</summary>
    public static float Factor(SpeedUnit unit) => unit == SpeedUnit.KPH ? KphPerMetrePerSecond : MphPerMetrePerSecond;
}
