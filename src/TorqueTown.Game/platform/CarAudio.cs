using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Platform.Vehicle;
using TorqueTown.Progress;

namespace TorqueTown.Platform;

/// <summary>
/// The player car's sound: the engine note rising with the revs and the throttle, a tyre squeal
/// while it slides, a crunch on hard hits, a whoosh on nitro and a chime whenever the balance goes up.
/// </summary>
public sealed class CarAudio : Behaviour
{
    public PlayerVehicle? car;
    private AudioSource engine = null!, skid = null!, effects = null!;
    private int lastBalance;

    public AudioSource EngineSource => engine;

    /// <summary>Scales the engine note (a sliding car's tyres let the revs flare); 1 leaves it as the revs make it.</summary>
    public float EnginePitchMultiplier { get; set; } = 1f;
    public AudioSource EffectsSource => effects;

    public static CarAudio Attach(PlayerVehicle car)
    {
        var audio = car.GameObject.AddComponent<CarAudio>();
        audio.car = car;
        return audio;
    }

    protected override void Awake()
    {
        engine = Source("Engine sound", Sounds.EngineLoop, loop: true, volume: 0.5f);
        skid = Source("Skid sound", Sounds.Skid, loop: true, volume: 0f);
        effects = Source("Effects", null, loop: false, volume: 1f);
        lastBalance = PlayerData.currency;
    }

    private AudioSource Source(string name, AudioClip? clip, bool loop, float volume)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var s = go.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        s.SpatialBlend = 0f;
        s.PlayOnAwake = loop;
        return s;
    }

    protected override void Start()
    {
        if (car is not null) car.Impacted += OnImpact;
        engine.Play();
        skid.Play();
    }

    protected override void OnDestroy()
    {
        if (car is not null) car.Impacted -= OnImpact;
    }

    /// <summary>The whoosh of a nitro pick-up.</summary>
    public void PlayNitro() => effects.PlayOneShot(Sounds.Nitro, 0.9f);

    private void OnImpact(float strength)
    {
        if (strength > 3f) effects.PlayOneShot(Sounds.Crash, MathEx.Clamp01(strength / 20f));
    }

    protected override void Update()
    {
        if (car is null || car == null) return;
        var d = car.Drivetrain;
        float revs = d is null || d.MaxRpm <= 0f ? 0f : MathEx.Clamp01(d.Rpm / d.MaxRpm);
        engine.Pitch = (0.7f + revs * 1.5f) * Math.Clamp(EnginePitchMultiplier, 0.5f, 2f);
        engine.Volume = 0.3f + 0.35f * car.ThrottleInput + 0.15f * revs;
        float slide = 0f;
        var wheels = car.WheelColliders;
        for (int i = 0; i < wheels.Count; i++) // indexed: a foreach over the list interface boxes its enumerator
            if (!wheels[i].IsDetached && wheels[i].Collider.GetGroundHit(out var hit)) slide = MathF.Max(slide, MathF.Abs(hit.SidewaysSlip));
        skid.Volume = car.IsGrounded && car.ForwardSpeedMs > 3f ? MathEx.Clamp01((slide - 0.25f) * 1.5f) * 0.6f : 0f;
        if (PlayerData.currency > lastBalance) effects.PlayOneShot(Sounds.Coins, 0.8f);
        lastBalance = PlayerData.currency;
    }
}
