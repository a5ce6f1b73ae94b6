using Kestrel;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.OpenWorld;

/// <summary>
/// What the wheels of a race know of the ground: the asphalt and the circuit's kerbs by their
/// material (grey tyre smoke, marks on both), and on the terrain its paint: grass (green spray, no
/// marks, a penalty surface), dirt, rock and sand (dust, marks). Every surface squeals with the skid
/// sound. With it, the race's one skid-mark mesh.
/// </summary>
public static class RaceSurfaces
{
    public static SurfaceManager Build(Transform race, Terrain? terrain)
    {
        var go = new GameObject("Surfaces");
        go.Transform.SetParent(race, false);
        var table = go.AddComponent<SurfaceManager>();
        var smoke = Puff("Tyre Smoke", new Color(0.82f, 0.82f, 0.84f, 0.55f), 0.5f, 1.2f);
        var dust = Puff("Dust", new Color(0.62f, 0.5f, 0.36f, 0.6f), 0.55f, 1f);
        var spray = Puff("Grass Spray", new Color(0.36f, 0.52f, 0.22f, 0.7f), 0.3f, 0.6f);
        table.physicMaterialSurface.Add(new PhysicMaterialSurface
        {
            surfaceName = SolidSpec.Asphalt, surfaceType = SurfaceType.OnRoad, physicMaterial = new Engine.Physics.PhysicMaterial(SolidSpec.Asphalt),
            skidParticle = smoke, skidSound = Sounds.Skid, allowSkidmark = true,
        });
        table.physicMaterialSurface.Add(new PhysicMaterialSurface
        {
            surfaceName = SolidSpec.Kerb, surfaceType = SurfaceType.OnRoad, physicMaterial = new Engine.Physics.PhysicMaterial(SolidSpec.Kerb),
            skidParticle = smoke, skidSound = Sounds.Skid, allowSkidmark = true,
        });
        if (terrain?.terrainData is { } data)
        {
            foreach (var layer in data.TerrainLayers)
            {
                bool grass = layer.Name == "Grass";
                table.terrainSurfaceTypes.Add(new TerrainSurface
                {
                    surfaceName = layer.Name, surfaceType = SurfaceType.OffRoad, texture = layer.DiffuseTexture,
                    skidParticle = grass ? spray : dust, skidSound = Sounds.Skid, allowSkidmark = !grass, isPenaltySurface = grass,
                });
            }
        }
        var marks = new GameObject("Skidmarks");
        marks.Transform.SetParent(race, false);
        marks.AddComponent<Skidmark>();
        return table;
    }

    /// <summary>A puff thrown up behind a tyre: it swells, drifts up a little and fades.</summary>
    private static Prefab Puff(string name, Color color, float size, float lifetime) => new(name, () =>
    {
        var go = new GameObject(name);
        var p = go.AddComponent<ParticleSystem>();
        p.StartLifetime = lifetime;
        p.StartSpeed = 1.2f;
        p.StartSize = size;
        p.EndSizeMultiplier = 3f;
        p.StartColor = color;
        p.EndColor = color with { A = 0f };
        p.GravityModifier = -0.05f;
        p.Drag = 1.5f;
        p.ConeAngle = 35f;
        p.ShapeRadius = 0.15f;
        p.MaxParticles = 80;
        p.Emission.Enabled = false;
        return go;
    });
}
