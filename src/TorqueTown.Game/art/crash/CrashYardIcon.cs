using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Art;

/// <summary>The crash yard's pictogram for the minimap and the floating marker: a white burst, the mark of a crash.</summary>
public static class CrashYardIcon
{
    /// <summary>The burst, centred in its square.</summary>
    public static Texture2D Make(int size = 64) => Pictogram.Draw("crash yard icon", size, p => Burst(p - new Vector2(0.5f)));

    /// <summary>A nine-pointed star with uneven spikes, centred on the origin, inside ±0.5.</summary>
    private static bool Burst(Vector2 p)
    {
        float a = MathF.Atan2(p.Y, p.X);
        float r = p.Length();
        const int points = 9;
        float u = (a / MathF.Tau * points % 1f + 1f) % 1f;
        float spike = 1f - MathF.Abs(u - 0.5f) * 2f;
        int which = (int)MathF.Floor((a + MathF.PI) / MathF.Tau * points) % points;
        float reach = 0.26f + 0.16f * spike * (which % 2 == 0 ? 1f : 0.75f);
        return r < reach && r > 0f;
    }
}
