namespace TorqueTown.Engine.Physics;

/// <summary>How two surfaces combine a property of their materials.</summary>
public enum PhysicMaterialCombine { Average, Minimum, Multiply, Maximum }

/// <summary>Surface friction and bounce of a collider, with a name that wheels and effects look up.</summary>
public sealed class PhysicMaterial
{
    /// <summary>Friction of a collider without a material; tyre grip is measured relative to it.</summary>
    public const float DefaultFriction = 0.6f;

    public PhysicMaterial(string name = "Default")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Coulomb friction coefficient (0 slides freely).</summary>
    public float Friction { get; set; } = DefaultFriction;

    /// <summary>Bounciness from 0 (no bounce) to 1 (keeps all speed).</summary>
    public float Bounce { get; set; }

    public PhysicMaterialCombine FrictionCombine { get; set; } = PhysicMaterialCombine.Average;
    public PhysicMaterialCombine BounceCombine { get; set; } = PhysicMaterialCombine.Average;

    internal static float Combine(float a, float b, PhysicMaterialCombine ma, PhysicMaterialCombine mb)
    {
        // The stronger rule of the two wins, so a frictionless "ice" material stays frictionless.
        var mode = (PhysicMaterialCombine)Math.Max((int)ma, (int)mb);
        return mode switch
        {
            PhysicMaterialCombine.Minimum => MathF.Min(a, b),
            PhysicMaterialCombine.Multiply => a * b,
            PhysicMaterialCombine.Maximum => MathF.Max(a, b),
            _ => 0.5f * (a + b),
        };
    }

    public override string ToString() => Name;
}
