using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Crash;

/// <summary>
/// The crash mode's car: a body on wheel colliders with one pedal. On the run-up the player's
/// throttle drives it (no throttle is full brake) and it is held upright; a launcher throws it
/// forward with a boost that fades over three seconds; after that every hit is a crash that scores
/// the obstacle it belongs to once, loosens the wheels' grip and lets the loose parts go. It carries
/// its engine, boost and bonus upgrade levels (stored under its spawned name) and their prices.
/// </summary>
public sealed partial class C_CarController : Behaviour
{
    public Rigidbody? rigid;
    public Transform? COM;
    public bool isControllable = true;
    public bool isCrashed;
    public C_Skidmarks? skidmarks;
    public Wheel[] wheels = [];
    public float motorTorque = 1000f, boostTorque = 1000f, brakeTorque = 1000f;
    public float motorInput;
    public float boostTime = 3f;
    /// <summary>Body speed, km/h.</summary>
    public float speed;
    public int crashScore;
    public float totalSlip;
    public List<ParticleSystem> boostParticles = new();
    public List<ParticleSystem> contactParticles = new();
    public Prefab? wheelParticles;
    public ParticleSystem? speedingParticles;
    public DetachableJoint[] detachableJoints = [];
    public AudioSource? engineSource, windClipSource, nosClipSource, skidSource;
    public AudioClip? engineClip, windClip, nosClip, skidClip, engineStartClip;
    public List<AudioClip> crashClip = new();
    public float minEngineSoundPitch = 0.25f, maxEngineSoundPitch = 1.25f;
    /// <summary>The meshes that dent (the body, its trim and dress).</summary>
    public MeshFilter[] deformableMeshFilters = [];
    public float randomizeVertices = 1f, damageRadius = 0.5f, damageMultiplier = 1f;
    public Vector3 localVector;
    public int maximumPriceForEngineUpgrade = 10000, maximumPriceForBoostUpgrade = 10000, maximumPriceForBonusUpgrade = 10000;

    /// <summary>Contacts begun since the car was spawned.</summary>
    public int collisionCount;

    /// <summary>Raised when the car enters a launcher, before its boost starts; the run's controller measures the launch here.</summary>
    public event Action<C_CarController>? Launched;

    /// <summary>Seconds of boost a car starts with.</summary>
    public const float BoostSeconds = 3f;

    private Random random = new();
    private bool ready;

    /// <summary>Uses a seeded draw for the crash sounds and steering kicks (tests; replays).</summary>
    public void SetSeed(int seed) => random = new Random(seed);

    protected override void Awake()
    {
        var settings = C_Settings.Instance;
        rigid ??= GetComponent<Rigidbody>();
        if (rigid is null)
        {
            Log.Error($"The crash car '{Name}' has no rigid body; it stays where it is");
            return;
        }
        if (COM != null) rigid.CenterOfMass = Transform.InverseTransformPoint(COM.Position);

        C_TagsAndLayers.AssignCar(GameObject, settings);

        foreach (var w in wheels)
        {
            if (w.wheelCollider is not { } wc) continue;
            wc.ConfigureVehicleSubsteps(10f, 5, 5);
            wc.Mass = 100f;
        }

        engineSource = Loop(engineClip, engineClip?.Name);
        windClipSource = Loop(windClip, windClip?.Name);
        nosClipSource = Loop(nosClip, nosClip?.Name);
        skidSource = Loop(skidClip, "Skid Sound AudioSource");

        if (wheelParticles is not null)
        {
            foreach (var w in wheels)
            {
                if (w.wheelCollider is not { } wc) continue;
                var smoke = Instantiate(wheelParticles, wc.Transform.Position, wc.Transform.Rotation);
                w.particles = smoke.GetComponent<ParticleSystem>();
                w.emission = w.particles?.Emission;
                if (w.emission is not null) w.emission.Enabled = false;
                smoke.Transform.SetParent(wc.Transform, false);
                smoke.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            }
        }

        SetUpParts();

        skidmarks ??= FindObjectOfType<C_Skidmarks>();
        if (skidmarks == null && settings?.SkidmarksManager is { } template)
            skidmarks = Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<C_Skidmarks>();
        SetUpDeformation();
        ready = true;
    }

    private AudioSource? Loop(AudioClip? clip, string? name) =>
        clip is null ? null : C_AudioSource.NewAudioSource(GameObject, name ?? clip.Name, 5f, 50f, 0f, clip, true, true, false);

    /// <summary>
    /// Scene-editor set-up of a new car: the centre-of-mass marker, two boost flames and two spark
    /// emitters, the speed streaks, and the wheel smoke and sounds of the crash settings; a body when
    /// it has none.
    /// </summary>
    public void FirstTimeSetup()
    {
        Log.Info("First time setup for " + Name);
        var settings = C_Settings.Instance;
        // The marker belongs to this car: another car's "COM" is no use to it.
        var com = Transform.FindDeep("COM");
        if (com is null)
        {
            var go = new GameObject("COM");
            go.Transform.SetParent(Transform, false);
            com = go.Transform;
        }
        COM = com;
        boostParticles.Clear();
        contactParticles.Clear();
        if (settings is not null)
        {
            for (int i = 0; i < 2; i++)
            {
                var flame = Effect(settings.boostParticles, 180f);
                if (flame is null) continue;
                flame.Transform.LocalPosition += flame.Transform.Forward * 3f;
                boostParticles.Add(flame);
            }
            for (int i = 0; i < 2; i++)
                if (Effect(settings.collisionParticles, 0f) is { } sparks) contactParticles.Add(sparks);
            speedingParticles = Effect(settings.speedingParticles, 180f);
            wheelParticles = settings.wheelParticles;
            engineClip = settings.engineClip;
            engineStartClip = settings.engineStartClip;
            nosClip = settings.boostClip;
            skidClip = settings.wheelSkidClip;
            windClip = settings.windClip;
            crashClip = new List<AudioClip>(settings.crashClip);
        }
        if (GetComponent<Rigidbody>() is null)
        {
            var rb = GameObject.AddComponent<Rigidbody>();
            rb.Interpolation = RigidbodyInterpolation.Interpolate;
            rb.Mass = 1500f;
            rb.Drag = 0f;
            rb.AngularDrag = 0f;
        }
    }

    /// <summary>A copy of an effect template under the car, turned about its up axis.</summary>
    private ParticleSystem? Effect(Prefab? template, float yaw)
    {
        if (template is null) return null;
        var go = Instantiate(template, Transform);
        go.Transform.SetLocalPositionAndRotation(Vector3.Zero, MathEx.Euler(0f, yaw, 0f));
        return go.GetComponent<ParticleSystem>();
    }
}
