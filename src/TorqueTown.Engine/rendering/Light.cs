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
