using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>
/// One wheel of a kit vehicle: sets up its wheel collider for the vehicle, tells from the surface
/// table what it runs on (the physics material of what it touches, or the paint under it where the
/// ground is terrain) and whether that is a penalty surface, and while the tyre slips past its
/// limits throws up smoke, plays the skid sound and lays a skid mark.
/// </summary>
public sealed class Wheels : Behaviour
{
    public SurfaceManager? surfaceManager;
    public Texture? currentTexture;
    public PhysicMaterial? currentPhysicMaterial;
    public WheelCollider? wheelCollider;
    public WheelHit wheelHit;
    /// <summary>The scene's skid marks, which every wheel lays its marks into.</summary>
    public Skidmark? skidmarks;
    /// <summary>Index of this wheel's last skid-mark section, -1 for none.</summary>
    public int lastSkid = -1;
    public Terrain? terrain;
    public TerrainData? terrainData;
    /// <summary>The terrain's paint layers' textures, in layer order.</summary>
    public Texture?[] splatPrototypes = [];
    public AudioSource? skidAudioSource;
    /// <summary>Set by the vehicle while the tyre slips past its limits; an off-road surface forces it at speed.</summary>
    public bool shouldEmit;
    public bool wheelOnPenaltySurface;
    public ParticleSystem? particleToEmit;
    public bool useSkidmarks = true;
    public List<string> wheelParticleChildren = new();

    // Each surface's particle template and the wheel's own copy of it, found once: the surface is
    // read every frame and must not build names to look its particles up.
    private readonly Dictionary<Prefab, ParticleSystem?> particleOf = new(ReferenceEqualityComparer.Instance);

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

    /// <summary>Intensity of every skid-mark section a wheel lays.</summary>
    public const float MarkIntensity = 0.5f;

    protected override void Start()
    {
        wheelCollider ??= GetComponent<WheelCollider>();
        // A wheel spawned into a race finds the track's surface table and marks itself.
        surfaceManager ??= FindObjectOfType<SurfaceManager>();
        if (surfaceManager is null) return;
        skidmarks ??= FindObjectOfType<Skidmark>();
        if (skidAudioSource is not null)
        {
            skidAudioSource.SpatialBlend = 1f;
            skidAudioSource.Loop = true;
        }
        AddParticles(surfaceManager.physicMaterialSurface.Select(s => s.skidParticle));
        AddParticles(surfaceManager.terrainSurfaceTypes.Select(s => s.skidParticle));
        terrain = Terrain.ActiveTerrain;
        terrainData = terrain?.terrainData;
        if (terrainData is { } data)
        {
            splatPrototypes = new Texture?[data.AlphamapLayers];
            for (int i = 0; i < splatPrototypes.Length; i++) splatPrototypes[i] = data.TerrainLayers[i].DiffuseTexture;
        }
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
        // Each surface's copy is found now, not the first time the wheel meets that surface mid-race.
        foreach (var template in templates)
            if (template is not null && !particleOf.ContainsKey(template)) particleOf[template] = ParticleChild(template.Name + "(Clone)");
    }

    protected override void Update()
    {
        if (surfaceManager is null || wheelCollider is null) return;
        if (skidAudioSource is not null && !skidAudioSource.IsPlaying) skidAudioSource.Play();
        bool grounded = wheelCollider.GetGroundHit(out wheelHit);
        if (grounded)
        {
            ReadMaterialSurface();
            ReadTerrainSurface();
        }
        Emit(grounded);
    }

    private void ReadMaterialSurface()
    {
        var material = wheelHit.Collider?.Material;
        currentPhysicMaterial = material;
        if (material is null) return;
        // The material's name without a copy's suffix, compared in place: no string a wheel and frame.
        var name = material.Name.AsSpan();
        if (name.EndsWith(InstanceSuffix, StringComparison.Ordinal)) name = name[..^InstanceSuffix.Length];
        var surfaces = surfaceManager!.physicMaterialSurface;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (s.physicMaterial is null || !name.SequenceEqual(s.physicMaterial.Name)) continue;
            Apply(s.skidSound, s.skidParticle, s.surfaceType, s.allowSkidmark, s.isPenaltySurface);
        }
    }

    /// <summary>On the terrain, the paint most present in the cell under the wheel picks the surface; off it, none.</summary>
    private void ReadTerrainSurface()
    {
        if (terrain is null) return;
        currentTexture = OnTerrain() ? TextureUnder(Transform.Position) : null;
        if (currentTexture is null) return;
        var surfaces = surfaceManager!.terrainSurfaceTypes;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var s = surfaces[i];
            if (s.texture is null || s.texture != currentTexture) continue;
            Apply(s.skidSound, s.skidParticle, s.surfaceType, s.allowSkidmark, s.isPenaltySurface);
        }
    }

    private bool OnTerrain() => wheelHit.Collider is { } c && terrain is not null && c.Transform.IsChildOf(terrain.Transform);

    /// <summary>The paint texture with the largest weight in the terrain's cell under a point (the first of equal weights).</summary>
    public Texture? TextureUnder(Vector3 position)
    {
        if (terrain is null || terrainData is null || splatPrototypes.Length == 0) return null;
        var (x, z) = terrain.CellAt(position);
        int layer = terrainData.DominantLayer(x, z);
        return layer < splatPrototypes.Length ? splatPrototypes[layer] : null;
    }

    private void Apply(AudioClip? sound, Prefab? particle, SurfaceType type, bool allowSkidmark, bool penalty)
    {
        if (skidAudioSource is not null && sound is not null && skidAudioSource.Clip != sound) skidAudioSource.Clip = sound;
        if (particle is null) particleToEmit = null;
        else
        {
            if (!particleOf.TryGetValue(particle, out var copy)) particleOf[particle] = copy = ParticleChild(particle.Name + "(Clone)");
            particleToEmit = copy;
        }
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
        if (skidmarks is not null)
        {
            // Laid where the contact will be by the next step, so the mark keeps up with the tyre.
            var velocity = wheelCollider?.AttachedRigidbody?.Velocity ?? Vector3.Zero;
            var at = wheelHit.Point + velocity * Time.FixedDeltaTime;
            lastSkid = useSkidmarks ? skidmarks.AddSkidMark(at, wheelHit.Normal, MarkIntensity, lastSkid) : -1;
        }
        if (skidAudioSource is not null) skidAudioSource.Volume = MathF.Abs(wheelHit.SidewaysSlip) + MathF.Abs(wheelHit.ForwardSlip) + 0.5f;
    }
}
