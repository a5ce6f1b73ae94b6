using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform.Painting;
using TorqueTown.Progress;

namespace TorqueTown.Platform.Vehicle;

/// <summary>
/// Paints the car's body in any colour. Saving the loadout records the colour shown now and stores
/// it under "Current Paint" + the car's name.
/// </summary>
public sealed class PaintManager : Behaviour
{
    public CustomizationApplier? Applier { get; set; }
    public MeshRenderer? BodyRenderer { get; set; }

    /// <summary>The body's painted texture; the colour goes under its decals. Without one the material is tinted.</summary>
    public PaintableSurface? Surface { get; set; }

    public Color CurrentPaint { get; private set; } = Color.White;

    public void ApplyPaint(Color color)
    {
        if (!float.IsFinite(color.R) || !float.IsFinite(color.G) || !float.IsFinite(color.B) || !float.IsFinite(color.A)) return;
        CurrentPaint = color;
        if (EngineObject.Alive(Surface)) Surface!.BaseColor = color;
        else if (BodyRenderer?.Material is { } m) m.Color = color;
    }

    public void SaveLoadout()
    {
        if (Applier is null) return;
        Applier.Loadout.Paint = CurrentPaint;
        StoredValues.SetColor(PrefKeys.CurrentPaintOf(Applier.VehicleName), CurrentPaint);
    }
}
