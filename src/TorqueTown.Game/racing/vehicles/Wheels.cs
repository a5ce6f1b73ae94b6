using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// One wheel of a kit vehicle: sets up its wheel collider for the vehicle, tells from the surface
/// table what it runs on (and whether that is a penalty surface), and throws up smoke and plays the
/// skid sound while the tyre slips past its limits.
/// </summary>
public sealed class Wheels : Behaviour
{
    public SurfaceManager? surfaceManager;
    public Texture? currentTexture;
    public PhysicMaterial? currentPhysicMaterial;
    public WheelCollider? wheelCollider;
    public WheelHit wheelHit;
    /// <summary>Index of this wheel's last skid-mark section, -1 for none.</summary>
    public int lastSkid = -1;
    public AudioSource? skidAudioSource;
    /// <summary>Set by the vehicle while the tyre slips past its limits; an off-road surface forces it at speed.</summary>
    public bool shouldEmit;
    public bool wheelOnPenaltySurface;
    public ParticleSystem? particleToEmit;
    public bool useSkidmarks = true;
    public List<string> wheelParticleChildren = new();

    private const string InstanceSuffix = " (Instance)";

    /// <summary>Gives the collider the vehicle's wheel mass and springs; the spring's rest point is kept.</summary>
    public void SetupWheelCollider(float mass, float spring, float damper)
    {
        wheelCollider ??= GetComponent<WheelCollider>();
        if (wheelCollider is null) return;
        wheelCollider.Mass = mass;
        wheelCollider.SuspensionSpring = new JointSpring(spring, damper, wheelCollider.SuspensionSpring.TargetPosition);
        wheelCollider.WheelDampingRate = 1f;
    }

    protected override void Start()
    {
        wheelCollider ??= GetComponent<WheelCollider>();
        if (surfaceManager is null) return;
        if (skidAudioSource is not null)
        {
            skidAudioSource.SpatialBlend = 1f;
            skidAudioSource.Loop = true;
        }
        AddParticles(surfaceManager.physicMaterialSurface.Select(s => s.skidParticle));
        AddParticles(surfaceManager.terrainSurfaceTypes.Select(s => s.skidParticle));
    }

    private void AddParticles(IEnumerable<Prefab?> templates)
    {
        foreach (var template in templates)
        {
            if (template is null) continue;
            string name = template.Name + "(Clone)";
            if (wheelParticleChildren.Contains(name)) continue;
            var go = Instantiate(template, Transform.Position, Quaternion.Identity, Transform);
            go.Name = name;
            foreach (var p in go.GetComponentsInChildren<ParticleSystem>(true)) p.Emission.Enabled = false;
            wheelParticleChildren.Add(name);
        }
    }

    protected override void Update()
    {
        if (surfaceManager is null || wheelCollider is null) return;
        if (skidAudioSource is not null && !skidAudioSource.IsPlaying) skidAudioSource.Play();
        bool grounded = wheelCollider.GetGroundHit(out wheelHit);
        if (grounded) ReadSurface();
        Emit(grounded);
    }

    private void ReadSurface()
    {
        var material = wheelHit.Collider?.Material;
        currentPhysicMaterial = material;
        if (material is null) return;
        var name = material.Name.EndsWith(InstanceSuffix, StringComparison.Ordinal) ? material.Name[..^InstanceSuffix.Length] : material.Name;
        var surfaces = surfaceManager!.physicMaterialSurface;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (s.physicMaterial is null || s.physicMaterial.Name != name) continue;
            Apply(s.skidSound, s.skidParticle, s.surfaceType, s.allowSkidmark, s.isPenaltySurface);
        }
    }

    private void Apply(AudioClip? sound, Prefab? particle, SurfaceType type, bool allowSkidmark, bool penalty)
    {
        if (skidAudioSource is not null && sound is not null && skidAudioSource.Clip != sound) skidAudioSource.Clip = sound;
        particleToEmit = particle is null ? null : ParticleChild(particle.Name + "(Clone)");
        float speed = wheelCollider?.AttachedRigidbody?.Velocity.Length() ?? 0f;
        if (type == SurfaceType.OffRoad && speed > 5f)
        {
            shouldEmit = true;
            if (skidAudioSource is not null) skidAudioSource.Volume = 0.5f;
        }
        useSkidmarks = allowSkidmark;
        wheelOnPenaltySurface = penalty;
    }

    private ParticleSystem? ParticleChild(string name)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i);
            if (child.Name == name) return child.GameObject.GetComponentInChildren<ParticleSystem>(true);
        }
        return null;
    }

    private void Emit(bool grounded)
    {
        if (!shouldEmit || !grounded)
        {
            lastSkid = -1;
            if (skidAudioSource is not null) skidAudioSource.Volume -= Time.DeltaTime;
            return;
        }
        particleToEmit?.Emit(1);
        if (skidAudioSource is not null) skidAudioSource.Volume = MathF.Abs(wheelHit.SidewaysSlip) + MathF.Abs(wheelHit.ForwardSlip) + 0.5f;
    }
}
