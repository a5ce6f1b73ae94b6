using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;

namespace Kestrel;

/// <summary>The ghost car of a time trial: a see-through copy of a racer that touches nothing.</summary>
public sealed partial class RaceManager
{
    /// <summary>
    /// Replaces the ghost with a copy of <paramref name="racer"/>: named "Ghost", on
    /// "IgnoreCollision", see-through, out of anyone's hands, and driving the lap its ghost
    /// recorder carries (when the racer has one).
    /// </summary>
    public GameObject CreateGhostVehicle(GameObject racer)
    {
        if (activeGhostCar is not null) Destroy(activeGhostCar);
        GameObject ghost;
        // The copy is set up before it wakes: a copy of the player's car must not take the
        // player's place as the car the world follows.
        using (TorqueTown.Engine.Engine.Current.DeferActivation())
        {
            ghost = Instantiate(racer, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
            ghost.Name = "Ghost";
            ghost.Tag = "Untagged";
            if (ghost.GetComponent<TorqueTown.Platform.Vehicle.PlayerVehicle>() is { } car) car.RegisterAsPlayer = false;
            // Nor its health and dents: waking, a copy's health would take over the health on the
            // screen (a fresh 100 for "Ghost"), and its snapshot would be saved as the car's own.
            DestroyImmediate(ghost.GetComponent<TorqueTown.Damage.Health>());
            DestroyImmediate(ghost.GetComponent<TorqueTown.Damage.ImpactDamage>());
            DestroyImmediate(ghost.GetComponent<TorqueTown.Damage.DamageSaveLoad>());
        }
        activeGhostCar = ghost;
        ChangeLayer(ghost.Transform, "IgnoreCollision");
        ChangeMaterial(ghost.Transform);
        DisableRacerInput(ghost);
        ghost.GetComponent<GhostVehicle>()?.StartGhost();
        return ghost;
    }

    /// <summary>Puts every object below <paramref name="racer"/> on the named layer, children in order.</summary>
    public void ChangeLayer(Transform racer, string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer < 0) return;
        for (int i = 0; i < racer.ChildCount; i++)
        {
            var child = racer.GetChild(i);
            child.GameObject.Layer = layer;
            ChangeLayer(child, layerName);
        }
        racer.GameObject.Layer = layer;
    }

    /// <summary>
    /// The ghost look for every renderer below <paramref name="racer"/>: the ghost material when
    /// one is to be used, otherwise each material of its own made see-through at <see cref="ghostAlpha"/>.
    /// </summary>
    public void ChangeMaterial(Transform racer)
    {
        foreach (var renderer in racer.GameObject.GetComponentsInChildren<Renderer>(true))
        {
            var materials = renderer.Materials;
            for (int i = 0; i < materials.Length; i++)
            {
                if (useGhostMaterial && ghostMaterial is not null)
                {
                    materials[i] = ghostMaterial;
                    continue;
                }
                if (materials[i] is not { } m) continue;
                m.Transparent = true;
                m.Color = m.Color with { A = ghostAlpha };
            }
            renderer.Materials = materials;
        }
    }
}
