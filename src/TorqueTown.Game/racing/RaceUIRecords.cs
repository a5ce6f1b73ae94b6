using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>One row of a racer list: place, name, car, best lap and total time.</summary>
public sealed class RacerInfoUI
{
    public Text? position, name, vehicleName, bestLapTime, totalTime;
}

/// <summary>The texts shown while racing.</summary>
public sealed class RacingUI
{
    public Text? rank, lap, currentLapTime, previousLapTime, bestLapTime, totalTime, countdown, raceInfo, finishedText;
    public List<RacerInfoUI> inRaceStandings = new();
    public Color playerColor = new(0f, 1f, 0f, 1f);
    public Color normalColor = Color.White;
    public Text? wrongwayText;
    public Image? wrongwayImage;
}

/// <summary>The speedometer of a race.</summary>
public sealed class VehicleUI
{
    public Text? currentSpeed, currentGear;
    public Image? nitroBar;
    public Text? speedText3D, gearText3D;
    public Transform? needle;
    public float minNeedleAngle = -20f;
    public float maxNeedleAngle = 220f;
    public float rotationMultiplier = 0.85f;
    public float needleRotation;

    /// <summary>The needle's angle at a speed: from the lowest mark, a share of the dial of speed ÷ the top mark × the multiplier, never past the top.</summary>
    public float NeedleAt(float speed) =>
        minNeedleAngle + (maxNeedleAngle - minNeedleAngle) * TorqueTown.Engine.MathEx.Clamp01(speed / maxNeedleAngle * rotationMultiplier);
}

/// <summary>What the complete panel says was won.</summary>
public sealed class Rewards
{
    public Text? rewardCurrency, rewardVehicle, rewardTrack;
}
