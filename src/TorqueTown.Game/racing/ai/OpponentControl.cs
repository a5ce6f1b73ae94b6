using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Platform.Vehicle;

namespace Kestrel;

/// <summary>What an opponent is busy with: following the line, or passing the racer ahead.</summary>
public enum AiState { FollowingPath = 0, Overtaking = 1 }

/// <summary>
/// The computer driver of a racer. It chases the steering target its progress tracker moves along
/// the racing line, wandering a little either side, slows for the bend ahead and for a spin, looks
/// ahead with seven rays to steer clear of other racers and to pass them, fires its nitro at a
/// nitro pickup, backs out of what it is stuck against and, stuck for long, asks the race to put it
/// back on the line. It drives whichever vehicle the racer has: a kit car or motorbike (through
/// their commands) or the player's car (through its input override).
/// </summary>
public sealed partial class OpponentControl : Behaviour
{
    // Settings (editor values; the defaults are a new component's) ------------------------------

    public AiDifficulty difficulty = AiDifficulty.Meduim;
    public float accelerationSensitivity = 1f;
    public float accelerationWander = 0.1f;
    public float accelerationFluctationRate = 0.5f;
    public float brakeSensitivity = 1f;
    public float steerSensitivity = 0.01f;
    public float avoidanceSensitivity = 0.1f;
    public float maxWanderDistance = 3f;
    public float wanderRate = 0.1f;
    public float cautionSpeed = 0.3f;
    public float overtakeStrength = 1.5f;
    public float nitroProbability = 0.5f;
    public float cautionAngle = 45f;
    public float cautionAmount = 30f;
    public float maxOvertakeTime = 5f;
    public bool randomBehaviour = true;
    public float forwardDistance = 18f;
    public float forwardLateralDistance = 1.5f;
    public float sidewayDistance = 2.5f;
    public float angleDistance = 8f;
    public float sensorHeight;
    public float respawnTime = 10f;
    public float brakeSpeed = 50f;

    // Working state --------------------------------------------------------------------------------

    public AiState aiState = AiState.FollowingPath;
    public Statistics? stats;
    /// <summary>The kit car or motorbike driven, when the racer is one.</summary>
    public KitVehicle? kitVehicle;
    /// <summary>The player's car, when a finished player is handed to the computer.</summary>
    public PlayerVehicle? playerVehicle;
    public Transform? target;
    public Transform? overtakeTarget;
    public Vector3 offsetTargetPos;
    public float avoidanceSteer;
    public float avoidOffset;
    /// <summary>0..100, drawn once: where on the noise this driver's wander and throttle drift lie.</summary>
    public float randomValue;
    public float requiredSpeed;
    public float aproachingAngle;
    public float spinningAngle;
    public float cautionRequired;
    public float throttleSensitvity;
    public float throttle;
    public float targetAngle;
    public float newSteer;
    public float stuckTimer;
    public float reverseTimer;
    public float topSpeed;
    public float currentSpeed;
    public float overtakeCounter;
    public bool overtakeNow;
    public bool reverse;
    public bool somethingFront;
    public bool somethingLeft;
    public bool somethingRight;
    public bool brakezone;

    /// <summary>Seconds of nitro a pickup gives.</summary>
    public const float NitroSeconds = 5f;
    /// <summary>Seconds of backing out of an obstacle.</summary>
    public const float ReverseSeconds = 3f;
    /// <summary>At or below this speed (display unit) the racer counts as stuck.</summary>
    public const float StuckSpeed = 3f;
    /// <summary>Seconds stuck, with something in front, before it backs out.</summary>
    public const float ReverseAfter = 3f;

    private Random random = new();
    private Rigidbody? body;

    /// <summary>
    /// The source of this driver's chance (where its wander lies, its nitro and difficulty draws); a
    /// seeded one makes a race repeat. Setting it draws the driver's place on the noise afresh.
    /// </summary>
    public Random RandomSource
    {
        get => random;
        set
        {
            random = value ?? throw new ArgumentNullException(nameof(value));
            randomValue = Range(0f, 1f) * 100f;
        }
    }

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    protected override void Awake()
    {
        stats = GetComponent<Statistics>();
        kitVehicle = GetComponent<KitVehicle>();
        playerVehicle = kitVehicle is null ? GetComponent<PlayerVehicle>() : null;
        body = GetComponent<Rigidbody>();
        // The player's car answers to this driver, not to the keys, while it is enabled.
        playerVehicle?.OverrideInputs(default);
        randomValue = Range(0f, 1f) * 100f;
    }

    protected override void OnEnable()
    {
        if (playerVehicle is not null && !playerVehicle.IsOverridden) playerVehicle.OverrideInputs(default);
    }

    protected override void OnDisable()
    {
        // A driver switched off is done overtaking and backing out.
        overtakeNow = false;
        aiState = AiState.FollowingPath;
        overtakeCounter = 0f;
        reverse = false;
        reverseTimer = 0f;
        if (kitVehicle is not null)
        {
            kitVehicle.motorInput = 0f;
            kitVehicle.brakeInput = 0f;
            kitVehicle.steerInput = 0f;
            kitVehicle.usingNitro = false;
        }
    }

    protected override void Start()
    {
        SetDifficulty(difficulty);
        if (randomBehaviour)
        {
            wanderRate = Range(0.01f, 0.25f);
            accelerationFluctationRate = Range(0.1f, 1f);
        }
    }

    /// <summary>Sets how hard this opponent races; <see cref="AiDifficulty.Custom"/> keeps its own settings.</summary>
    public void SetDifficulty(AiDifficulty d)
    {
        if (d == AiDifficulty.Custom) return;
        difficulty = d;
        switch (d)
        {
            case AiDifficulty.Easy:
                accelerationSensitivity = 0.5f;
                brakeSensitivity = 0.5f;
                accelerationWander = Range(0.5f, 0.75f);
                nitroProbability = Range(0f, 0.25f);
                break;
            case AiDifficulty.Meduim:
                accelerationSensitivity = 0.8f;
                brakeSensitivity = 0.8f;
                accelerationWander = Range(0.1f, 0.25f);
                nitroProbability = Range(0.25f, 0.75f);
                break;
            case AiDifficulty.Hard:
                accelerationSensitivity = 1f;
                brakeSensitivity = 1f;
                accelerationWander = 0f;
                nitroProbability = Range(0.5f, 1f);
                break;
        }
    }

    // Every frame: sensing and the stuck check ------------------------------------------------------

    protected override void Update()
    {
        Sense();
        CheckStuck(Time.DeltaTime);
        StepOvertake();
        StepReverse();
    }

    private void CheckStuck(float dt)
    {
        var rm = RaceManager.instance;
        if (rm is null || !rm.raceStarted || stats is null || stats.finishedRace || stats.knockedOut) return;
        if (currentSpeed <= StuckSpeed)
        {
            stuckTimer += dt;
            if (stuckTimer >= ReverseAfter && !reverse && somethingFront) StartReverse();
        }
        else stuckTimer = 0f;
        if (stuckTimer >= respawnTime)
        {
            stuckTimer = 0f;
            if (stats.lastPassedNode is { } node) rm.RespawnRacer(Transform, node, 3f);
        }
    }

    private int reverseSteppedFrame = -1;

    /// <summary>Backs out for three seconds: a timed routine of one step a frame, the first at once, stepped from <see cref="Update"/>.</summary>
    private void StartReverse()
    {
        reverse = true;
        StepReverse();
    }

    private void StepReverse()
    {
        if (!reverse || reverseSteppedFrame == Time.FrameCount) return;
        reverseSteppedFrame = Time.FrameCount;
        if (reverseTimer < ReverseSeconds)
        {
            reverseTimer += Time.DeltaTime;
            return;
        }
        reverse = false;
        reverseTimer = 0f;
    }

    // Every physics step: driving ----------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        if (stats is null) return;
        ReadVehicle();
        topSpeed = brakezone || stats.knockedOut ? brakeSpeed : VehicleTopSpeed;
        // The player's car waits for the race to hand it over.
        if (playerVehicle is not null && !playerVehicle.CanControl) return;
        target = stats.target;
        if (target is null) return;

        var t = Transform;
        aproachingAngle = MathEx.Angle(t.Forward, target.Forward);
        spinningAngle = (body?.AngularVelocity.Length() ?? 0f) * cautionAmount;
        cautionRequired = cautionAngle == 0f ? 0f : MathEx.Clamp01(MathF.Max(spinningAngle, aproachingAngle) / cautionAngle);
        requiredSpeed = topSpeed + cautionRequired * (topSpeed * cautionSpeed - topSpeed);

        float time = Time.GameTime;
        float offset = aiState == AiState.FollowingPath
            ? maxWanderDistance * (2f * SmoothNoise.At(time * wanderRate, randomValue) - 1f)
            : avoidOffset;
        offsetTargetPos = target.Position + target.Right * offset;

        throttleSensitvity = requiredSpeed < currentSpeed ? brakeSensitivity : accelerationSensitivity;
        throttle = Math.Clamp((requiredSpeed - currentSpeed) * throttleSensitvity, -1f, 1f)
            * (1f - accelerationWander + SmoothNoise.At(time * accelerationFluctationRate, randomValue) * accelerationWander);

        var local = t.InverseTransformPoint(offsetTargetPos);
        targetAngle = MathF.Atan2(local.X, local.Z) * MathEx.Rad2Deg;
        newSteer = Math.Clamp(targetAngle * steerSensitivity, -1f, 1f) * (currentSpeed < 0f ? -1f : 1f);

        float motor = reverse ? 0f : Math.Clamp(throttle, 0f, 1f);
        float brake = reverse ? 1f : Math.Clamp(-throttle, 0f, 1f);
        float steer = (reverse ? -newSteer : newSteer) + 2f * avoidanceSteer;
        Feed(motor, brake, steer);
    }

    private void ReadVehicle()
    {
        if (kitVehicle is not null) currentSpeed = kitVehicle.currentSpeed;
        else if (playerVehicle is not null) currentSpeed = playerVehicle.Speed;
    }

    private float VehicleTopSpeed => kitVehicle?.topSpeed ?? playerVehicle?.TopSpeed ?? 0f;

    private void Feed(float motor, float brake, float steer)
    {
        if (kitVehicle is not null)
        {
            kitVehicle.motorInput = motor;
            kitVehicle.brakeInput = brake;
            kitVehicle.steerInput = steer;
            if (kitVehicle is Car_Controller car) car.handbrakeInput = 0f;
        }
        else playerVehicle?.OverrideInputs(new VehicleInputs(motor, brake, steer, 0f, 0f));
    }
}
