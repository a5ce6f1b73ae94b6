using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>The goal of a mega-ramp mission: touching it wins.</summary>
public sealed class megaRampTrigger : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        // Only a running mission can be won: a car rolling in after the clock ran out changes nothing.
        if (!PlayerTag.Is(other) || GameManager.instance is not { hasMission: true, currentLevel: { } level } || level.isCleared) return;
        level.isCleared = true;
        level.finishLevel();
    }
}

/// <summary>The goal of a time-trial mission: reaching it in time wins.</summary>
public sealed class trialTrigger : Behaviour
{
    protected override void OnTriggerStay(Collider other)
    {
        // Only a running mission can be won: a car rolling in after the clock ran out changes nothing.
        if (!PlayerTag.Is(other) || GameManager.instance is not { hasMission: true, currentLevel: { } level } || level.isCleared) return;
        level.isCleared = true;
        level.finishLevel();
    }
}

/// <summary>
/// The landing or fall zone of jump, mega-ramp and trial missions: a jump mission is judged by its
/// collected jumps here; the others fail. The car is then held with its brakes on.
/// </summary>
public sealed class fallTrigger : Behaviour
{
    public Level? level;
    public VehicleInputs inputs;
    public PlayerVehicle? activeCar;
    public bool isTriggered;

    public const float HoldAfter = 5f;

    protected override void Awake() => inputs = new VehicleInputs(Throttle: 0f, Brake: 1f, Steer: 1f, Handbrake: 1f, Boost: 0f);

    protected override void OnEnable() => isTriggered = false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other) || isTriggered || level is null || level.isCleared) return;
        // Judged only while its own mission runs, not again after the clock has ended it.
        if (GameManager.instance is not { hasMission: true } gm || gm.currentLevel != level) return;
        isTriggered = true;
        switch (level.mode)
        {
            case Level.modes.Jump:
                level.jumpsCollected += level.jumpTriggers.Count(j => j.isCollected);
                level.isCleared = level.jumpsCollected == level.jumpTriggers.Length;
                level.finishLevel();
                break;
            case Level.modes.MegaRamp:
            case Level.modes.Trial:
                level.isCleared = false;
                level.finishLevel();
                break;
        }
        Invoke(nameof(HoldCar), HoldAfter);
    }

    private void HoldCar()
    {
        activeCar = VehicleRegistry.ActivePlayerVehicle;
        if (activeCar is not null)
        {
            activeCar.OverrideInputs(inputs);
            if (activeCar.Rigidbody is { } rb) rb.Drag = PlayerCar.HoldDrag;
        }
        isTriggered = false;
    }

    public void stopInputs()
    {
        var car = activeCar ?? VehicleRegistry.ActivePlayerVehicle;
        car?.DisableOverrideInputs();
        if (car?.Rigidbody is { } rb) rb.Drag = PlayerCar.DriveDrag;
    }
}

/// <summary>
/// A parking slot: green while both bumpers are inside (a win after 4 s), red while only one is,
/// back to its colour when a bumper leaves.
/// </summary>
public sealed class parkingTrigger : Behaviour
{
    public MeshRenderer? slot;
    public Material? slotMaterial;
    public Color slotColor;
    public float timeSpent;
    public bool frontIn, rearIn;

    /// <summary>The physics step last counted: every collider of the car inside reports each step, the time counts once.</summary>
    private float countedStep = -1f;

    public const string TintColor = "_TintColor";
    public const float WinSeconds = 4f;
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Red = new(1f, 0f, 0f, 1f);

    protected override void Start()
    {
        slot ??= GetComponent<MeshRenderer>();
        slotMaterial = slot?.SharedMaterial;
        if (slotMaterial is not null) slotColor = slotMaterial.GetColor(TintColor);
    }

    protected override void OnEnable() => timeSpent = 0f;

    private static bool Same(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    private void Tint(Color c)
    {
        if (slotMaterial is not null && !Same(slotMaterial.GetColor(TintColor), c)) SetTint(c);
    }

    /// <summary>Sets "_TintColor" and draws the bay in it.</summary>
    private void SetTint(Color c)
    {
        if (slotMaterial is null) return;
        slotMaterial.SetColor(TintColor, c);
        slotMaterial.Color = c;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (GameManager.instance is not { hasMission: true })
        {
            SetTint(slotColor);
            return;
        }
        if (other.CompareTag("Front Bumper")) frontIn = true;
        if (other.CompareTag("Rear Bumper")) rearIn = true;
        if (frontIn && rearIn)
        {
            Tint(Green);
            if (Time.FixedTime != countedStep)
            {
                countedStep = Time.FixedTime;
                timeSpent += Time.DeltaTime;
            }
            if (timeSpent > WinSeconds && GameManager.instance.currentLevel is { isCleared: false } level)
            {
                level.isCleared = true;
                level.finishLevel();
            }
        }
        else if (frontIn || rearIn)
        {
            Tint(Red);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        bool front = other.CompareTag("Front Bumper"), rear = other.CompareTag("Rear Bumper");
        if (!front && !rear) return;
        if (front) frontIn = false;
        if (rear) rearIn = false;
        timeSpent = 0f;
        SetTint(slotColor);
    }
}

/// <summary>Water: the car comes back out at the last checkpoint it reached.</summary>
public sealed class WaterTrigger : Behaviour
{
    public PlayerVehicle? activeCar;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!PlayerTag.Is(other)) return;
        if (UIManager.instance is { } ui) ui.fade(BackToCheckpoint);
        else BackToCheckpoint();
    }

    private void BackToCheckpoint()
    {
        activeCar = VehicleRegistry.ActivePlayerVehicle;
        var ui = UIManager.instance;
        if (activeCar is not null)
        {
            activeCar.CanControl = false;
            var p = CheckpointsManager.instance?.currentCheckpoint?.respawnPoint;
            if (p is not null) PlayerCar.PlaceAt(activeCar, p.Position, p.Rotation);
        }
        ui?.controls?.SetActive(true);
        ui?.GarageButton?.SetActive(true);
        ui?.Dollar?.SetActive(true);
        if (activeCar is not null) activeCar.CanControl = true;
    }
}

/// <summary>Eases the car's high-speed steering towards a sharper angle while the player holds a turn.</summary>
public sealed class smoothControl : Behaviour
{
    public static smoothControl? Instance;

    public PlayerVehicle? carController;
    public float highSpeedSteerAngle = 22f;
    public float lowSpeedSteerAngle = 12f;
    public float timeThreshold = 0.4f;
    public float timePassed;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Update()
    {
        carController ??= VehicleRegistry.ActivePlayerVehicle;
        if (carController is null || carController == null) return;
        float k = MathEx.Clamp01(Time.DeltaTime);
        if (MathF.Abs(carController.SteerInput) > 0.5f)
        {
            timePassed += Time.DeltaTime;
            if (timePassed > timeThreshold)
                carController.HighSpeedSteerAngle = MathEx.LerpUnclamped(carController.HighSpeedSteerAngle, highSpeedSteerAngle, k);
        }
        else
        {
            timePassed = 0f;
            carController.HighSpeedSteerAngle = MathEx.LerpUnclamped(carController.HighSpeedSteerAngle, lowSpeedSteerAngle, k);
        }
    }
}

/// <summary>Follows the player across the ground at its own height (mission markers, map icons).</summary>
public sealed class FollowPlayer : Behaviour
{
    public GameObject? player;

    protected override void LateUpdate()
    {
        var target = player ?? VehicleRegistry.ActivePlayerVehicle?.GameObject;
        if (target is null || target == null) return;
        var p = target.Transform.Position;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}
