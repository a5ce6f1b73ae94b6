namespace TorqueTown.Engine.Rendering;

public enum LightType { Directional, Point }

/// <summary>A light; the window's shader uses the brightest enabled directional light, shining along the transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = new(1f, 0.96f, 0.88f);
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;

    internal override void OnLiveChanged(bool isLive)
    {
        var w = RenderWorld.Of(GameObject.Engine);
        if (isLive) w.Lights.Add(this);
        else w.Lights.Remove(this);
    }

    internal override void OnRemoved() => RenderWorld.Of(GameObject.Engine).Lights.Remove(this);
}

/// <summary>Scene-wide look: ambient light, distance fog and the sky gradient drawn behind cameras that clear to the sky.</summary>
public sealed class RenderSettingsState
{
    public Color AmbientLight { get; set; } = new(0.42f, 0.45f, 0.52f);
    public bool Fog { get; set; } = true;
    public Color FogColor { get; set; } = new(0.72f, 0.8f, 0.88f);
    public float FogStartDistance { get; set; } = 120f;
    public float FogEndDistance { get; set; } = 600f;
    public Color SkyTopColor { get; set; } = new(0.24f, 0.47f, 0.82f);
    public Color SkyHorizonColor { get; set; } = new(0.72f, 0.8f, 0.88f);
    public Color SkyGroundColor { get; set; } = new(0.36f, 0.38f, 0.34f);
}

/// <summary>The running engine's render settings.</summary>
public static class RenderSettings
{
    private static RenderSettingsState S => RenderWorld.Of(Engine.Current).Settings;
    public static Color AmbientLight { get => S.AmbientLight; set => S.AmbientLight = value; }
    public static bool Fog { get => S.Fog; set => S.Fog = value; }
    public static Color FogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float FogStartDistance { get => S.FogStartDistance; set => S.FogStartDistance = value; }
    public static float FogEndDistance { get => S.FogEndDistance; set => S.FogEndDistance = value; }
}

/// <summary>The size of the window (or of the headless screen, 1280x720 unless a test changes it).</summary>
public static class Screen
{
    public static int Width => RenderWorld.Of(Engine.Current).ScreenWidth;
    public static int Height => RenderWorld.Of(Engine.Current).ScreenHeight;
}
