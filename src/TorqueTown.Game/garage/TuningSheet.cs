using System.Globalization;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;
using TorqueTown.Platform.Vehicle;

namespace TorqueTown.Garage;

/// <summary>
/// The tuning page's sheet: what the car on the stand is built with (top speed, torque, weight,
/// driven wheels, gears, steering lock, nitro), read from the car itself at every page refresh.
/// </summary>
public sealed class TuningSheet : Behaviour
{
    public MenuManager? menu;
    public Text? carName;
    /// <summary>One value label per row, in the order of <see cref="Rows"/>.</summary>
    public Text[] values = [];

    public static readonly string[] Rows = ["TOP SPEED", "PEAK TORQUE", "WEIGHT", "DRIVEN WHEELS", "GEARS", "STEERING LOCK", "NITRO BOOST"];

    protected override void OnEnable()
    {
        if (menu is null) return;
        menu.PageRefreshed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (menu is not null) menu.PageRefreshed -= Refresh;
    }

    private void Refresh()
    {
        var mv = menu?.Current;
        if (carName is not null) carName.Value = mv?.name ?? "";
        if (mv?.vehicle is not { } car) return;
        var texts = Describe(car);
        for (int i = 0; i < values.Length && i < texts.Length; i++) values[i].Value = texts[i];
    }

    /// <summary>The sheet's values for a car, in the order of the rows.</summary>
    public static string[] Describe(PlayerVehicle car)
    {
        var ci = CultureInfo.InvariantCulture;
        var d = car.Design;
        string drive = car.FrontWheelDrive && car.RearWheelDrive ? "all four" : car.FrontWheelDrive ? "front" : "rear";
        return
        [
            string.Format(ci, "{0:0} {1}", car.OriginalTopSpeed, car.SpeedUnitName),
            string.Format(ci, "{0:0} Nm", car.OriginalMaxEngineTorque),
            string.Format(ci, "{0:0} kg", car.Mass),
            drive,
            (d?.GearRatios.Length ?? 5).ToString(ci),
            string.Format(ci, "{0:0}\u00b0", car.LowSpeedSteerAngle),
            string.Format(ci, "{0:0} %", car.BoostPower * 100f),
        ];
    }
}
