namespace TorqueTown.Engine.Physics;

/// <summary>
/// A set of layers as a 32-bit mask, the engine's built-in layers, and name look-ups in the
/// running engine's layer table (where the game names its own layers).
/// </summary>
public struct LayerMask
{
    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer but "Ignore Raycast": what a ray hits when the caller gives no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public const int AllLayers = -1;

    /// <summary>The layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name) => Engine.Current.Layers.NameToLayer(name);

    /// <summary>The name of a layer, or "" for an unused or out-of-range layer.</summary>
    public static string LayerToName(int layer) => Engine.Current.Layers.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var table = Engine.Current.Layers;
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = table.NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
