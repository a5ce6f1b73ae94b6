namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// Engine and automatic gearbox: a torque curve over rpm, gears chosen by rpm, a short torque gap
/// while shifting, a rev limiter and a top speed limiter. It knows nothing of wheels or bodies: it is
/// fed the driven wheels' rpm and the throttle, and answers the torque to put on those wheels.
/// </summary>
public sealed class Drivetrain
{
    private float shiftTimer;

    public Drivetrain(float maxEngineTorque, float maxRpm, float[] gearRatios, float wheelRadius, float topSpeedKmh)
    {
        if (gearRatios.Length < 1) throw new ArgumentException("a gearbox needs at least one gear", nameof(gearRatios));
        MaxEngineTorque = maxEngineTorque;
        MaxRpm = maxRpm;
        GearRatios = (float[])gearRatios.Clone();
        // Gear the car so that top gear reaches the top speed a little below the rev limit; the
        // final drive then follows from the wheel size and never changes, even when the top speed
        // is lowered later (damage halves it and the limiter catches the car earlier).
        float wheelRpmAtTop = topSpeedKmh / 3.6f / (2f * MathF.PI * wheelRadius) * 60f;
        FinalDrive = TopGearRpmShare * maxRpm / (wheelRpmAtTop * GearRatios[^1]);
        WheelRadius = wheelRadius;
        Rpm = IdleRpm;
    }

    /// <summary>Share of the maximum rpm the engine turns at in top gear at the top speed.</summary>
    public const float TopGearRpmShare = 0.88f;

    public float WheelRadius { get; }

    /// <summary>Drive force at the wheels in top gear at full throttle at the given top speed (newtons).</summary>
    public float TopGearForce => TorqueCurve(TopGearRpmShare) * MaxEngineTorque * GearRatios[^1] * FinalDrive * Efficiency / WheelRadius;

    public float MaxEngineTorque { get; set; }
    public float MaxRpm { get; }
    public float IdleRpm { get; init; } = 900f;
    public IReadOnlyList<float> GearRatios { get; }
    public float FinalDrive { get; }
    public float ReverseRatio { get; init; } = 3.3f;
    /// <summary>Share of the engine's torque that reaches the wheels.</summary>
    public float Efficiency { get; init; } = 0.85f;
    public float ShiftSeconds { get; init; } = 0.15f;
    public float ShiftUpRpm => MaxRpm * 0.9f;
    public float ShiftDownRpm => MaxRpm * 0.42f;

    /// <summary>1 for first gear up to the number of gears; -1 in reverse.</summary>
    public int Gear { get; private set; } = 1;
    public float Rpm { get; private set; }
    public bool Shifting => shiftTimer > 0f;

    /// <summary>Share of the peak torque at a share of the maximum rpm: a broad hump peaking at two thirds.</summary>
    public static float TorqueCurve(float rpmShare)
    {
        float x = Math.Clamp(rpmShare, 0f, 1.1f);
        if (x < 0.65f) return 0.55f + 0.45f * MathF.Sin(x / 0.65f * MathF.PI / 2f);
        if (x <= 1f) return 1f - 0.3f * (x - 0.65f) / 0.35f;
        return 0f; // past the limiter
    }

    private float Ratio => Gear < 0 ? -ReverseRatio : GearRatios[Gear - 1];

    /// <summary>Engine turns per wheel turn in the gear now (gear times final drive).</summary>
    public float OverallRatio => MathF.Abs(Ratio) * FinalDrive;

    /// <summary>Highest power at the crank over the rev range at full throttle, kilowatts.</summary>
    public float PeakPowerKw
    {
        get
        {
            float best = 0f;
            for (int i = 1; i <= 100; i++)
            {
                float share = i / 100f;
                best = MathF.Max(best, TorqueCurve(share) * MaxEngineTorque * share * MaxRpm * 2f * MathF.PI / 60f);
            }
            return best / 1000f;
        }
    }

    /// <summary>
    /// Advances the gearbox and answers the drive torque for all driven wheels together (negative in
    /// reverse). The speed limiter cuts the torque over the last 1.5 % below the top speed.
    /// </summary>
    public float Step(float drivenWheelRpm, float throttle, bool reverse, float speedKmh, float topSpeedKmh, float dt)
    {
        throttle = float.IsFinite(throttle) ? Math.Clamp(throttle, 0f, 1f) : 0f;
        if (reverse != Gear < 0)
        {
            Gear = reverse ? -1 : 1;
            shiftTimer = ShiftSeconds;
        }
        if (shiftTimer > 0f) shiftTimer = MathF.Max(0f, shiftTimer - dt);

        float wheelRpm = MathF.Abs(float.IsFinite(drivenWheelRpm) ? drivenWheelRpm : 0f);
        float coupled = wheelRpm * MathF.Abs(Ratio) * FinalDrive;
        if (Gear > 0 && shiftTimer <= 0f)
        {
            if (coupled > ShiftUpRpm && Gear < GearRatios.Count) { Gear++; shiftTimer = ShiftSeconds; }
            else if (coupled < ShiftDownRpm && Gear > 1) { Gear--; shiftTimer = ShiftSeconds; }
            coupled = wheelRpm * MathF.Abs(Ratio) * FinalDrive;
        }
        // Pulling away, the clutch slips: the engine runs above the wheels' speed.
        float launch = IdleRpm + throttle * (MaxRpm * 0.55f - IdleRpm);
        bool clutchSlips = (Gear == 1 || Gear < 0) && coupled < launch;
        float target = clutchSlips ? launch : MathF.Max(IdleRpm, coupled);
        Rpm += (target - Rpm) * MathF.Min(1f, dt * 10f);

        if (shiftTimer > 0f || throttle <= 0f) return 0f;
        // While the clutch slips the engine pulls at its own revs, not at the wheels' crawl.
        float engine = TorqueCurve((clutchSlips ? launch : coupled) / MaxRpm) * MaxEngineTorque * throttle;
        float limit = SpeedLimit(MathF.Abs(speedKmh), Gear < 0 ? MathF.Min(topSpeedKmh, ReverseTopSpeed) : topSpeedKmh);
        return engine * Ratio * FinalDrive * Efficiency * limit;
    }

    /// <summary>Top speed in reverse, km/h.</summary>
    public float ReverseTopSpeed { get; init; } = 30f;

    /// <summary>1 well below the top speed, falling to 0 at it.</summary>
    public static float SpeedLimit(float speed, float topSpeed)
    {
        if (!(topSpeed > 0f)) return 0f;
        float band = topSpeed * 0.015f;
        return Math.Clamp((topSpeed - speed) / band, 0f, 1f);
    }

    /// <summary>Back to first gear at idle (respawn, transport).</summary>
    public void Reset()
    {
        Gear = 1;
        Rpm = IdleRpm;
        shiftTimer = 0f;
    }
}
