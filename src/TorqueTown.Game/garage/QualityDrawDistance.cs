using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Garage;

/// <summary>
/// How far the world's camera sees at each quality level, with the haze drawn in to match so the
/// edge never shows: Low sees least (and draws least), High the whole valley. The window adds its
/// own costs per level (shadows, anti-aliasing); this is the game's share.
/// </summary>
public sealed class QualityDrawDistance : Behaviour
{
    /// <summary>Per level (Low, Medium, High): the far clip plane and where the fog starts and ends, in metres.</summary>
    public static readonly (float Far, float FogStart, float FogEnd)[] Levels = [(650f, 90f, 560f), (1000f, 140f, 760f), (1400f, 180f, 900f)];

    public Camera? view;
    private int applied = -1;

    /// <summary>The level whose distances are in use.</summary>
    public int Applied => applied;

    protected override void LateUpdate()
    {
        int level = Math.Clamp(Engine.Engine.Current.Application.QualityLevel, 0, Levels.Length - 1);
        if (level == applied || view is null) return;
        applied = level;
        var (far, start, end) = Levels[level];
        view.FarClipPlane = far;
        var s = RenderWorld.Of(Engine.Engine.Current).Settings;
        s.FogStartDistance = start;
        s.FogEndDistance = end;
    }
}
