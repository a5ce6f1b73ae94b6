using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Garage;

/// <summary>
/// The hall's own light while the garage is shown: its lamp stands in for the sun (every other
/// directional light is switched off meanwhile), the ambient light is the bright, even light of a
/// workshop, and there is no distance fog indoors. Everything is given back when the garage goes.
/// </summary>
public sealed class GarageLighting : Behaviour
{
    public Light? lamp;
    public Color ambient = new(0.62f, 0.62f, 0.66f);

    private readonly List<Light> dimmed = new();
    private Color savedAmbient;
    private bool savedFog;

    protected override void OnEnable()
    {
        var world = RenderWorld.Of(Engine.Engine.Current);
        var s = world.Settings;
        savedAmbient = s.AmbientLight;
        savedFog = s.Fog;
        s.AmbientLight = ambient;
        s.Fog = false;
        dimmed.Clear();
        // A copy: switching a light off takes it out of the list.
        foreach (var l in world.Lights.ToArray())
        {
            if (l.Type != LightType.Directional || ReferenceEquals(l, lamp) || l.Transform.IsChildOf(Transform)) continue;
            l.Enabled = false;
            dimmed.Add(l);
        }
        if (lamp is not null) lamp.Enabled = true;
    }

    protected override void OnDisable()
    {
        var s = RenderWorld.Of(Engine.Engine.Current).Settings;
        s.AmbientLight = savedAmbient;
        s.Fog = savedFog;
        foreach (var l in dimmed)
            if (EngineObject.Alive(l)) l.Enabled = true;
        dimmed.Clear();
    }
}
