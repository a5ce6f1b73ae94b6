/*
 * Holds one mutable set of look values per engine: each RenderWorld owns a RenderSettingsState,
 * and the static RenderSettings forwards to the one belonging to the current engine.
 */
namespace TorqueTown.Engine.Rendering;

/// <summary>Scene-wide look: ambient light, distance fog and the sky gradient drawn behind cameras that clear to the sky.</summary>
public sealed class RenderSettingsState
{
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);
    public float FogStartDistance { get; set; } = 120f;
    public float FogEndDistance { get; set; } = 600f;
    public Color SkyTopColor { get; set; } = new(0.24f, 0.47f, 0.82f);
    /// <summary>
    /// Starts equal to FogColor, but the two are stored separately, so changing the fog colour
    /// leaves the horizon as it was.
    /// </summary>
    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.8f, 0.88f);
    public Color SkyGroundColor { get; set; } = new(0.36f, 0.38f, 0.34f);
}

/// <summary>The running engine's render settings.</summary>
public static class RenderSettings
{
    /// <summary>
    /// Looked up again on each access, so a change of current engine switches to that engine's
    /// values; caching the result would keep writing to the old one.
    /// </summary>
    private static RenderSettingsState S => RenderWorld.Of(Engine.Current).Settings;
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
}
