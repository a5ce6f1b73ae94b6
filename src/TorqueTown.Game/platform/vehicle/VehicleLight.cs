using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Platform.Vehicle;

public enum VehicleLightKind { Head, Brake }

/// <summary>
/// A head or brake light. Strength is how whole the lamp is (1 intact, 0 smashed): a hit near it
/// breaks it, repair restores it. How bright it shows is the strength times whether it is lit.
/// </summary>
public sealed class VehicleLight : Behaviour
{
    private float strength = 1f;
    private MeshRenderer? lamp;

    public VehicleLightKind Kind { get; set; }
    /// <summary>Colour of the lit lamp.</summary>
    public Color LitColor { get; set; } = new(1f, 0.97f, 0.85f);
    /// <summary>Colour of the unlit glass.</summary>
    public Color OffColor { get; set; } = new(0.55f, 0.55f, 0.52f);
    /// <summary>Colour of the smashed glass.</summary>
    public Color BrokenColor { get; set; } = new(0.12f, 0.12f, 0.12f);

    /// <summary>Whether the car switches this light on now (brake pedal for brake lights; head lights stay on).</summary>
    public bool On { get; set; } = true;

    /// <summary>An impact of at least this strength within its radius breaks the lamp.</summary>
    public float BreakStrength { get; set; } = 4f;

    public float Strength
    {
        get => strength;
        set => strength = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : strength;
    }

    /// <summary>How bright the lamp shows now, 0..1.</summary>
    public float Brightness => On ? strength : 0f;

    public bool IsBroken => strength <= 0f;

    /// <summary>Where the lamp sits on the undamaged body (taken when damage first moves it).</summary>
    public System.Numerics.Vector3? RestLocalPosition { get; set; }

    /// <summary>
    /// A collision of the given strength reaches the lamp; strength 0 replays the stored state (only
    /// the look is refreshed). A strong enough hit breaks it.
    /// </summary>
    public void ReplayCollision(float impactStrength)
    {
        if (impactStrength >= BreakStrength) Strength = 0f;
        Refresh();
    }

    public void Repair()
    {
        Strength = 1f;
        Refresh();
    }

    protected override void Awake() => lamp = GetComponent<MeshRenderer>();

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        lamp ??= GetComponent<MeshRenderer>();
        var shown = strength <= 0f ? BrokenColor : Color.Lerp(Color.Lerp(BrokenColor, OffColor, strength), LitColor, Brightness);
        // Most frames nothing changes; touching the material only then keeps a parked car cheap.
        if (lastShown == shown || lamp?.Material is not { } m) return;
        m.Color = shown;
        lastShown = shown;
    }

    private Color? lastShown;
}
