using TorqueTown.Engine;
using TorqueTown.Engine.Audio;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>Whether a surface counts as road or as the rough beside it.</summary>
public enum SurfaceType { OnRoad = 0, OffRoad = 1 }

/// <summary>A surface told apart by the physics material of what the wheel touches.</summary>
public sealed class PhysicMaterialSurface
{
    public string surfaceName = "";
    public SurfaceType surfaceType;
    public PhysicMaterial? physicMaterial;
    /// <summary>The smoke or dust a wheel throws up on it; each wheel gets its own copy.</summary>
    public Prefab? skidParticle;
    public AudioClip? skidSound;
    public bool allowSkidmark = true;
    /// <summary>Driving on it costs (the race may slow or flag a racer there).</summary>
    public bool isPenaltySurface;
}

/// <summary>A surface told apart by the terrain paint layer under the wheel.</summary>
public sealed class TerrainSurface
{
    public string surfaceName = "";
    public SurfaceType surfaceType;
    public Texture? texture;
    public Prefab? skidParticle;
    public AudioClip? skidSound;
    public bool allowSkidmark = true;
    public bool isPenaltySurface;
}

/// <summary>The table of surfaces the wheels of a track know.</summary>
public sealed class SurfaceManager : Behaviour
{
    public List<TerrainSurface> terrainSurfaceTypes = new();
    public List<PhysicMaterialSurface> physicMaterialSurface = new();
}
