namespace TorqueTown.Engine;

/// <summary>
/// An engine's 32 object layers: their names and which pairs collide. The engine names its own
/// built-in layers (0 to 7); a game names the rest, and sets its collision rules, when it registers.
/// </summary>
public sealed class LayerTable
{
    /// <summary>The first layer a game may name; those below belong to the engine.</summary>
    public const int FirstGameLayer = 8;

    private readonly string[] names = new string[32];
    private readonly uint[] collides = new uint[32];

    public LayerTable()
    {
        Array.Fill(names, "");
        Array.Fill(collides, uint.MaxValue);
        names[Physics.LayerMask.Default] = "Default";
        names[Physics.LayerMask.TransparentFX] = "TransparentFX";
        names[Physics.LayerMask.IgnoreRaycast] = "Ignore Raycast";
        names[Physics.LayerMask.Water] = "Water";
        names[Physics.LayerMask.UI] = "UI";
    }

    /// <summary>Names a game layer (8 to 31). A layer or a name given twice is a fault of the game's registration.</summary>
    public void Define(int layer, string name)
    {
        if (layer is < FirstGameLayer or > 31) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"game layers are {FirstGameLayer} to 31");
        if (string.IsNullOrWhiteSpace(name) || name.Length > 64) throw new ArgumentException("a layer name is 1 to 64 characters", nameof(name));
        if (names[layer].Length > 0 && names[layer] != name) throw new ArgumentException($"layer {layer} is already \"{names[layer]}\"", nameof(layer));
        int other = NameToLayer(name);
        if (other >= 0 && other != layer) throw new ArgumentException($"\"{name}\" is already layer {other}", nameof(name));
        names[layer] = name;
    }

    /// <summary>The layer index of a name, or -1 when no layer has that name.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++)
            if (names[i] == name) return i;
        return -1;
    }

    /// <summary>The name of a layer, or "" for an unused or out-of-range layer.</summary>
    public string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : "";

    public void IgnoreCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a >= 32 || (uint)b >= 32) { Log.Error($"Layer out of range: {a}, {b}"); return; }
        if (ignore) { collides[a] &= ~(1u << b); collides[b] &= ~(1u << a); }
        else { collides[a] |= 1u << b; collides[b] |= 1u << a; }
    }

    /// <summary>Makes a layer touch nothing at all (ghost copies and the like).</summary>
    public void CollidesWithNothing(int layer)
    {
        for (int i = 0; i < 32; i++) IgnoreCollision(layer, i);
    }

    public bool GetIgnoreCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (collides[a] & (1u << b)) == 0;

    internal bool Collide(int a, int b) => (collides[a] & (1u << b)) != 0;

    /// <summary>Mask of the layers that collide with a layer (what a wheel on that layer touches).</summary>
    internal int CollisionMaskOf(int layer) => (int)collides[Math.Clamp(layer, 0, 31)];
}
