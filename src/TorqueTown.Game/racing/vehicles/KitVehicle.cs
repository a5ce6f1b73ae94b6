using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// What the kit's car and motorbike share: the commands a driver writes (motor, brake, steer,
/// handbrake, nitro), the gear table and engine note, the speed measure and limiter, downforce,
/// slipstream, nitro and the crash sounds. A driver (the player's, an opponent's, a replay) only
/// ever talks to this, so it drives either vehicle alike.
/// </summary>
public abstract class KitVehicle : Behaviour, TorqueTown.Platform.Vehicle.IShownVehicle
{
    // Settings (editor values; the defaults are a new component's) ------------------------------

    public SpeedUnit _speedUnit = SpeedUnit.MPH;
    public float forwardSlipLimit = 0.4f;
    public float sidewaySlipLimit = 0.35f;
    public float maxSteerAngle = 30f;
    public float topSpeed = 150f;
    public int numberOfGears = 6;
    public float slipstreamRayLength = 20f;
    public float slipstreamStrength = 2.5f;
    public float slipstreamRayHeight = 0.5f;
    public float nitroStrength = 5f;
    public float nitroAddedSpeed = 20f;
    public float nitroRegenerationRate = 0.1f;
    public float nitroDepletionRate = 0.25f;
    /// <summary>Nitro left, 0..1.</summary>
    public float nitroCapacity = 1f;

    /// <summary>While false the vehicle ignores its commands (on the grid before the start, after the finish).</summary>
    public bool controllable = true;
    public bool enableSlipstream = true;
    public bool enableNitro = true;

    /// <summary>Where the centre of mass sits (its local position is used); none keeps the body's own.</summary>
    public Transform? centerOfMass;

    public AudioSource? engineAudioSource;
    public AudioSource? nitroAudioSource;
    public AudioSource? crashAudioSource;
    public AudioClip? engineSound;
    public AudioClip? nitroSound;
    public List<AudioClip> crashSounds = new();

    /// <summary>Shown while braking.</summary>
    public GameObject? brakelightGroup;
    /// <summary>Its particle systems puff once per physics step of nitro.</summary>
    public GameObject? nitroGroup;

    // Commands ----------------------------------------------------------------------------------

    public float motorInput;
    public float brakeInput;

    /// <summary>
    /// While a replay moves the vehicle (its body kinematic, reporting no motion of its own): the
    /// recorded velocity, which the speed, the gears and the engine note follow instead.
    /// </summary>
    public Vector3? playbackVelocity;
    /// <summary>-1 (full left) .. 1 (full right).</summary>
    public float steerInput;
    public bool usingNitro;

    // Working state -----------------------------------------------------------------------------

    /// <summary>Speed in the display unit, a whole number, never negative.</summary>
    public float currentSpeed;
    public float currentSteerAngle;
    public int currentGear = 1;
    public float[] gearSpeeds = [];
    public bool reversing;
    public float speedLimit;
    /// <summary>The velocity in the vehicle's own frame.</summary>
    public Vector3 velocityDir;
    /// <summary>Heading (degrees) the steering assist last saw.</summary>
    public float currentRotation;
    public float topspeedCache;
    public float nitroTopSpeed;

    protected Rigidbody? rb;
    private ParticleSystem[] nitroParticles = [];
    private Random random = new();

    // What the driving screen's speedometer shows of it.
    float TorqueTown.Platform.Vehicle.IShownVehicle.ShownSpeed => currentSpeed;
    int TorqueTown.Platform.Vehicle.IShownVehicle.ShownGear => reversing ? -1 : currentGear;
    float TorqueTown.Platform.Vehicle.IShownVehicle.ShownRevs => gearSpeeds.Length == 0 ? 0f
        : MathEx.Clamp01(currentSpeed / MathF.Max(1f, gearSpeeds[Math.Clamp(currentGear, 1, gearSpeeds.Length - 1)]));
    bool TorqueTown.Platform.Vehicle.IShownVehicle.InMilesPerHour => _speedUnit == SpeedUnit.MPH;
    bool TorqueTown.Platform.Vehicle.IShownVehicle.IsShowable => Alive(this) && IsActiveAndEnabled;

    /// <summary>The body the vehicle drives.</summary>
    public Rigidbody? Body => rb;

    /// <summary>Display units per metre per second.</summary>
    public float SpeedFactor => SpeedUnits.Factor(_speedUnit);

    /// <summary>Seeds the vehicle's own random choices (which crash clip plays), for runs that must repeat.</summary>
    public void SetRandom(Random r) => random = r ?? throw new ArgumentNullException(nameof(r));

    /// <summary>The wheel whose turning decides an upshift (it must roll forward).</summary>
    protected abstract WheelCollider? UpshiftWheel { get; }

    /// <summary>Takes the engine off the driven wheels (the limiter caught the vehicle).</summary>
    protected abstract void CutDrive();

    // Set-up ------------------------------------------------------------------------------------

    /// <summary>The body, gear table, audio, nitro and brake lights, on the first frame.</summary>
    protected void SetUpCommon()
    {
        rb = GetComponent<Rigidbody>();
        if (rb is not null && centerOfMass is not null) rb.CenterOfMass = centerOfMass.LocalPosition;
        BuildGearTable();
        currentGear = 1;
        if (engineAudioSource is not null)
        {
            engineAudioSource.Clip = engineSound ?? engineAudioSource.Clip;
            engineAudioSource.Loop = true;
            engineAudioSource.SpatialBlend = 1f;
            engineAudioSource.MinDistance = 3f;
            engineAudioSource.Play();
        }
        if (nitroAudioSource is not null)
        {
            nitroAudioSource.Clip = nitroSound ?? nitroAudioSource.Clip;
            nitroAudioSource.Loop = true;
            nitroAudioSource.SpatialBlend = 1f;
            nitroAudioSource.MinDistance = 3f;
            nitroAudioSource.Stop();
        }
        topspeedCache = topSpeed;
        nitroTopSpeed = topSpeed + nitroAddedSpeed;
        speedLimit = topSpeed;
        brakelightGroup?.SetActive(false);
        if (nitroGroup is not null)
        {
            nitroGroup.SetActive(true);
            nitroParticles = nitroGroup.GetComponentsInChildren<ParticleSystem>(true).ToArray();
            foreach (var p in nitroParticles) p.Emission.Enabled = false;
        }
        currentRotation = Transform.EulerAngles.Y;
    }

    /// <summary>
    /// Entry i is the speed of gear i's top: top speed × i ÷ gears, with the last gear running on to
    /// 60 past the top speed (so it is reached only under nitro or downhill).
    /// </summary>
    public void BuildGearTable()
    {
        int n = Math.Clamp(numberOfGears, 2, 12);
        numberOfGears = n;
        gearSpeeds = new float[n];
        for (int i = 0; i < n - 1; i++) gearSpeeds[i] = topSpeed * i / n;
        gearSpeeds[n - 1] = topSpeed + 60f;
    }

    // Every frame ---------------------------------------------------------------------------------

    /// <summary>Up a gear past the gear's top while the driving wheel rolls forward, down below the gear under; then the engine note.</summary>
    internal void ShiftGears()
    {
        if (gearSpeeds.Length == 0) return;
        int last = gearSpeeds.Length - 1;
        currentGear = Math.Clamp(currentGear, 1, gearSpeeds.Length);
        var wheel = UpshiftWheel;
        bool rollingForward = playbackVelocity is { } played
            ? Vector3.Dot(played, Transform.Forward) > 0f
            : wheel is not null && wheel.Rpm > 0f;
        if (currentGear <= last && currentSpeed >= gearSpeeds[currentGear] && rollingForward) currentGear++;
        else if (currentSpeed < gearSpeeds[currentGear - 1]) currentGear--;
        currentGear = Math.Clamp(currentGear, 1, gearSpeeds.Length);
        if (engineAudioSource is null) return;
        float gearTop = gearSpeeds[Math.Min(currentGear, last)];
        float pitch = (gearTop > 0f ? currentSpeed / gearTop : 0f) + 1f;
        engineAudioSource.Pitch = MathEx.MoveTowards(engineAudioSource.Pitch, pitch, 0.05f);
        engineAudioSource.Volume = MathEx.MoveTowards(engineAudioSource.Volume, MathF.Abs(motorInput) + 0.75f, 0.05f);
    }

    /// <summary>The speed in the display unit, to the nearest whole number (halves to even), never negative.</summary>
    protected void MeasureSpeed()
    {
        if (rb is null) return;
        var v = playbackVelocity ?? rb.Velocity;
        currentSpeed = MathF.Abs(MathF.Round(v.Length() * SpeedFactor, MidpointRounding.ToEven));
    }

    // Every physics step --------------------------------------------------------------------------

    /// <summary>Over the limit the velocity keeps its direction at the limit, and the engine is cut.</summary>
    protected void SpeedLimiter()
    {
        if (rb is null || currentSpeed <= speedLimit) return;
        var v = rb.Velocity;
        float len = v.Length();
        if (len > 1e-4f) rb.Velocity = v / len * (speedLimit / SpeedFactor);
        CutDrive();
    }

    /// <summary>A push down, growing with the speed.</summary>
    protected void Downforce(float amount)
    {
        if (rb is null) return;
        rb.AddForce(-Transform.Up * amount * rb.Velocity.Length());
    }

    /// <summary>Behind another racer, at speed and on the throttle, the vehicle is pulled along in its wake.</summary>
    protected void Slipstream()
    {
        if (rb is null || !enableSlipstream || currentSpeed <= 40f || motorInput <= 0f) return;
        var origin = Transform.Position + Transform.Up * slipstreamRayHeight;
        if (!PhysicsSystem.Current.Raycast(origin, Transform.Forward, out var hit, slipstreamRayLength, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, rb, edgeRetries: false)) return;
        if (hit.Collider.GameObject.Layer == TorqueTown.GameLayers.IgnoreCollision) return;
        if (!RacerLookup.IsRacer(hit.Collider)) return;
        rb.AddForce(Transform.Forward * slipstreamStrength, ForceMode.Acceleration);
    }

    /// <summary>
    /// Nitro: while asked for, with some left and on the throttle, a push and a higher top speed,
    /// the nitro sound and flames; otherwise the top speed comes back and the bottle refills.
    /// </summary>
    protected void Nitro(float dt)
    {
        if (rb is null || !enableNitro) return;
        if (usingNitro && nitroCapacity > 0f && motorInput > 0f)
        {
            topSpeed = nitroTopSpeed;
            nitroCapacity = MathEx.MoveTowards(nitroCapacity, 0f, nitroDepletionRate * dt);
            rb.AddForce(Transform.Forward * nitroStrength, ForceMode.Acceleration);
            if (nitroAudioSource is not null)
            {
                if (!nitroAudioSource.IsPlaying) nitroAudioSource.Play();
                nitroAudioSource.Volume = MathEx.Lerp(nitroAudioSource.Volume, 1f, 2f * dt);
                nitroAudioSource.Pitch = MathEx.Lerp(nitroAudioSource.Pitch, 1.5f, 2f * dt);
            }
            foreach (var p in nitroParticles) p.Emit(1);
        }
        else
        {
            if (nitroAudioSource is not null)
            {
                nitroAudioSource.Volume = MathEx.Lerp(nitroAudioSource.Volume, 0f, 2f * dt);
                nitroAudioSource.Pitch = MathEx.Lerp(nitroAudioSource.Pitch, 1f, 2f * dt);
            }
            topSpeed = topspeedCache;
            if (!usingNitro) nitroCapacity = MathEx.MoveTowards(nitroCapacity, 1f, nitroRegenerationRate * dt);
        }
    }

    // Contacts ------------------------------------------------------------------------------------

    /// <summary>Game seconds between two knocks' crash sounds of one vehicle.</summary>
    public const float CrashSoundGap = 0.25f;
    private float lastCrashSound = float.NegativeInfinity;

    protected override void OnCollisionEnter(Collision collision) => PlayCrash(collision, collision.RelativeVelocity.Length());

    /// <summary>A knock of at least 5 m/s rings a crash clip from each contact, louder the faster the vehicle went.</summary>
    protected void PlayCrash(Collision collision, float impactSpeed)
    {
        if (impactSpeed < 5f || crashSounds.Count == 0) return;
        // Cars rubbing in a pack touch again and again: one ring of crashes at a time is heard.
        float now = Time.GameTime;
        if (now - lastCrashSound < CrashSoundGap) return;
        lastCrashSound = now;
        float volume = MathEx.Clamp01((currentSpeed - 5f) / 95f);
        var contacts = collision.Contacts;
        // Through the race's sound manager, each knock from where it happened; else the vehicle's own source.
        if (SoundManager.instance is { } sound)
        {
            for (int i = 0; i < contacts.Length; i++) sound.PlayClip(crashSounds[random.Next(crashSounds.Count)], contacts[i].Point, volume, 1f);
            return;
        }
        if (crashAudioSource is null) return;
        for (int i = 0; i < contacts.Length; i++)
        {
            crashAudioSource.Transform.Position = contacts[i].Point;
            crashAudioSource.MinDistance = 1f;
            crashAudioSource.PlayOneShot(crashSounds[random.Next(crashSounds.Count)], volume);
        }
    }
}
