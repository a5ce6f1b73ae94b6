using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Scenes.Crash;

/// <summary>
/// Gives the arena its layout's sky and light while the layout is shown, and hands the scene-wide
/// settings back as they were when the crash scene goes, so the open world gets its own sky again.
/// </summary>
public sealed class ArenaLighting : Behaviour
{
    public CrashTheme theme = CrashThemes.Dirt;
    public Light? sun;

    private RenderSettingsState? saved;

    protected override void OnEnable()
    {
        var s = RenderWorld.Of(Engine.Engine.Current).Settings;
        saved ??= new RenderSettingsState
        {
            AmbientLight = s.AmbientLight, Fog = s.Fog, FogColor = s.FogColor, FogStartDistance = s.FogStartDistance, FogEndDistance = s.FogEndDistance,
            SkyTopColor = s.SkyTopColor, SkyHorizonColor = s.SkyHorizonColor, SkyGroundColor = s.SkyGroundColor,
        };
        s.AmbientLight = theme.Ambient;
        s.Fog = true;
        s.FogColor = theme.Fog;
        s.FogStartDistance = 160f;
        s.FogEndDistance = 900f;
        s.SkyTopColor = theme.SkyTop;
        s.SkyHorizonColor = theme.SkyHorizon;
        s.SkyGroundColor = LowPoly.Shade(theme.Field, 0.8f);
        if (sun is not null)
        {
            sun.Color = theme.Sun;
            sun.Intensity = theme.SunIntensity;
            sun.Transform.Rotation = MathEx.Euler(theme.SunAngles);
        }
    }

    protected override void OnDestroy()
    {
        if (saved is null) return;
        var s = RenderWorld.Of(Engine.Engine.Current).Settings;
        s.AmbientLight = saved.AmbientLight;
        s.Fog = saved.Fog;
        s.FogColor = saved.FogColor;
        s.FogStartDistance = saved.FogStartDistance;
        s.FogEndDistance = saved.FogEndDistance;
        s.SkyTopColor = saved.SkyTopColor;
        s.SkyHorizonColor = saved.SkyHorizonColor;
        s.SkyGroundColor = saved.SkyGroundColor;
    }
}
