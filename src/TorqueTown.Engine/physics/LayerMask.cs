namespace TorqueTown.Engine.Physics;

/// <summary>
/// A set of layers as a 32-bit mask, and the game's named-layer table. Layer names are fixed here
/// because scenes and code address them by name ("IgnoreCollision", "WheelCollider", ...).
/// </summary>
public struct LayerMask
{
    /// <summary>Layers 0 to 31; empty names are unused layers.</summary>
    private static readonly string[] names = BuildNames();

    public int Value;

    public LayerMask(int value) => Value = value;

    public static implicit operator int(LayerMask mask) => mask.Value;
    public static implicit operator LayerMask(int value) => new(value);

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int PlayerVehicle = 8;
    public const int Obstacle = 9;
    public const int WheelCollider = 10;
    public const int Fragment = 11;
    public const int IgnoreCollision = 12;
    public const int Ground = 13;
    public const int Road = 14;

    /// <summary>Every layer but "Ignore Raycast": what a ray hits when the caller gives no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    public const int AllLayers = -1;

    private static string[] BuildNames()
    {
        var n = new string[32];
        Array.Fill(n, "");
        n[Default] = "Default";
        n[TransparentFX] = "TransparentFX";
        n[IgnoreRaycast] = "Ignore Raycast";
        n[Water] = "Water";
        n[UI] = "UI";
        n[PlayerVehicle] = "PlayerVehicle";
        n[Obstacle] = "Obstacle";
        n[WheelCollider] = "WheelCollider";
        n[Fragment] = "Fragment";
        n[IgnoreCollision] = "IgnoreCollision";
        n[Ground] = "Ground";
        n[Road] = "Road";
        return n;
    }

    /// <summary>The layer index of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unused or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (Value & (1 << layer)) != 0;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
