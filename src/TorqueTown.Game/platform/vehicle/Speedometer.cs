using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// The driving screen's speedometer: the speed of the player's car in its own unit, the gear it is
/// in (R in reverse) and a bar of the engine's revs. The texts change only when the shown figure
/// does, from strings made once, so a steady frame allocates nothing.
/// </summary>
public sealed class Speedometer : Behaviour
{
    /// <summary>The highest speed the dial shows; faster reads as this.</summary>
    public const int MaxShown = 999;

    private static readonly string[] numbers = Numbers();
    private static readonly string[] gears = ["R", "N", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private int shownSpeed = -1, shownGear = int.MinValue;
    private SpeedUnit? shownUnit;

    public Text? SpeedText { get; set; }
    public Text? UnitText { get; set; }
    public Text? GearText { get; set; }
    public Image? RevBar { get; set; }

    /// <summary>The car shown; the active player vehicle when none is given.</summary>
    public PlayerVehicle? Target { get; set; }

    /// <summary>Another vehicle shown instead of any car while it is set and in the scene.</summary>
    public IShownVehicle? Shown { get; set; }

    private static string[] Numbers()
    {
        var n = new string[MaxShown + 1];
        for (int i = 0; i <= MaxShown; i++) n[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return n;
    }

    /// <summary>The gear as shown: R in reverse, N with no gear, else its number.</summary>
    public static string GearLabel(int gear) => gear < 0 ? gears[0] : gear < gears.Length - 1 ? gears[gear + 1] : gears[^1];

    /// <summary>Builds the speedometer at the bottom centre of the given interface root.</summary>
    public static Speedometer Build(Transform parent)
    {
        var panel = UiFactory.Panel(parent, "Speedometer", new Color(0.03f, 0.04f, 0.07f, 0.72f));
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new(0.5f, 0f), new(0f, 22f), new(300f, 118f), new(0.5f, 0f));
        var p = panel.Transform;
        var speed = UiFactory.Label(p, "Speed", "0", 64f, TextAnchor.MiddleRight, Color.White);
        speed.Bold = true;
        speed.RectTransform.Place(new(0f, 1f), new(12f, -8f), new(146f, 74f), new(0f, 1f));
        var unit = UiFactory.Label(p, "Unit", "KM/H", 22f, TextAnchor.MiddleLeft, new Color(0.75f, 0.78f, 0.85f));
        unit.RectTransform.Place(new(0f, 1f), new(166f, -46f), new(68f, 30f), new(0f, 0.5f));
        var badge = UiFactory.Panel(p, "GearBadge", new Color(0.98f, 0.62f, 0.12f));
        badge.RaycastTarget = false;
        badge.RectTransform.Place(new(1f, 1f), new(-12f, -12f), new(46f, 56f), new(1f, 1f));
        var gear = UiFactory.Label(badge.Transform, "Gear", "1", 40f, TextAnchor.MiddleCenter, new Color(0.08f, 0.08f, 0.1f));
        gear.Bold = true;
        gear.RectTransform.Stretch();
        var track = UiFactory.Panel(p, "RevTrack", new Color(1f, 1f, 1f, 0.12f));
        track.RaycastTarget = false;
        track.RectTransform.Place(new(0.5f, 0f), new(0f, 14f), new(268f, 12f), new(0.5f, 0f));
        var revs = UiFactory.Panel(track.Transform, "Revs", new Color(0.35f, 0.85f, 1f));
        revs.RaycastTarget = false;
        revs.RectTransform.Stretch();
        revs.Type = ImageType.Filled;
        revs.FillAmount = 0f;
        var s = panel.GameObject.AddComponent<Speedometer>();
        s.SpeedText = speed;
        s.UnitText = unit;
        s.GearText = gear;
        s.RevBar = revs;
        return s;
    }

    protected override void LateUpdate()
    {
        if (Shown is { IsShowable: true } other)
        {
            ShowOther(other);
            return;
        }
        var car = EngineObject.Alive(Target) ? Target : VehicleRegistry.ActivePlayerVehicle;
        if (car is null || car.Drivetrain is null) return;
        int speed = Math.Clamp((int)MathF.Round(car.Speed), 0, MaxShown);
        if (speed != shownSpeed && SpeedText is not null) SpeedText.Value = numbers[speed];
        shownSpeed = speed;
        int gear = car.IsReversing ? -1 : car.Drivetrain.Gear;
        if (gear != shownGear && GearText is not null) GearText.Value = GearLabel(gear);
        shownGear = gear;
        if (shownUnit != car.SpeedUnit && UnitText is not null) UnitText.Value = car.SpeedUnit == SpeedUnit.MilesPerHour ? "MPH" : "KM/H";
        shownUnit = car.SpeedUnit;
        if (RevBar is not null) RevBar.FillAmount = Math.Clamp(car.Drivetrain.Rpm / MathF.Max(1f, car.Drivetrain.MaxRpm), 0f, 1f);
    }

    private void ShowOther(IShownVehicle v)
    {
        int speed = Math.Clamp((int)MathF.Round(v.ShownSpeed), 0, MaxShown);
        if (speed != shownSpeed && SpeedText is not null) SpeedText.Value = numbers[speed];
        shownSpeed = speed;
        int gear = v.ShownGear;
        if (gear != shownGear && GearText is not null) GearText.Value = GearLabel(gear);
        shownGear = gear;
        var unit = v.InMilesPerHour ? SpeedUnit.MilesPerHour : SpeedUnit.KilometresPerHour;
        if (shownUnit != unit && UnitText is not null) UnitText.Value = v.InMilesPerHour ? "MPH" : "KM/H";
        shownUnit = unit;
        if (RevBar is not null) RevBar.FillAmount = Math.Clamp(v.ShownRevs, 0f, 1f);
    }
}
