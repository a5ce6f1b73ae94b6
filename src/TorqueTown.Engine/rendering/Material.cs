using System.Numerics;

namespace TorqueTown.Engine.Rendering;

/// <summary>
/// How a surface is drawn: a base colour (multiplied with vertex colours), an optional texture with
/// offset and scale, lit or unlit, opaque or transparent, and named properties for effects
/// ("_TintColor", "_ReflectionTex", ...).
/// </summary>
public sealed class Material
{
    private static int nextId;
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);

    public Material(string name = "Material")
    {
        Name = name;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>A copy with its own properties (what a renderer's Material gives on first use).</summary>
    public Material(Material source) : this(source.Name)
    {
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        foreach (var kv in source.offsets) offsets[kv.Key] = kv.Value;
        TextureScale = source.TextureScale;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        DoubleSided = source.DoubleSided;
        GroundPaint = source.GroundPaint;
        RenderQueue = source.RenderQueue;
    }

    /// <summary>Unique per material; static geometry is merged per id.</summary>
    public int Id { get; }
    public string Name { get; set; }

    /// <summary>Base colour, the property "_Color".</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>Main texture, the property "_MainTex"; null draws the vertex colours only.</summary>
    public Texture? Texture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>
    /// Ground paint: the texture holds two patterns, its colour (shown where the vertex colours'
    /// alpha is 1: grass) and a grey one in its alpha (shown where it is 0: dirt, rock, sand), and
    /// the vertex colours tint both. Such a surface is opaque, since its vertex alpha says how the
    /// two mix. One texture read for two patterns keeps the ground cheap to draw.
    /// </summary>
    public bool GroundPaint { get; set; }

    /// <summary>Offset of the main texture's coordinates (scrolling textures tween this).</summary>
    public Vector2 TextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn after opaque geometry with alpha blending and without writing depth (ghost cars, glass).</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the light and fog (sky props, markers seen from afar, particles).</summary>
    public bool Unlit { get; set; }

    /// <summary>Both faces drawn (leaves, flags, planes seen from below).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>
    /// Drawing order, higher later: transparent surfaces draw by it, far to near; opaque ones by it,
    /// near to far, so ground that roads and paint cover is best drawn after them (covered pixels
    /// then cost nothing).
    /// </summary>
    public int RenderQueue { get; set; } = 2000;

    public bool HasProperty(string name) => colors.ContainsKey(name) || textures.ContainsKey(name) || floats.ContainsKey(name);

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.White;
    public void SetColor(string name, Color c) => colors[name] = c;

    public Texture? GetTexture(string name) => textures.TryGetValue(name, out var t) ? t : null;
    public void SetTexture(string name, Texture? texture) => textures[name] = texture;

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => floats[name] = value;

    public Vector2 GetTextureOffset(string name) => offsets.TryGetValue(name, out var o) ? o : Vector2.Zero;
    public void SetTextureOffset(string name, Vector2 offset) => offsets[name] = offset;

    public override string ToString() => Name;
}
