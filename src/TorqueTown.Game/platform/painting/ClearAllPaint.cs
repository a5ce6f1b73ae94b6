using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Platform.Painting;

/// <summary>
/// Removes every painted decal from a body: its target, or every paintable body within
/// <see cref="Radius"/> of this object when it has none. The body keeps its colour and its dirt.
/// </summary>
public sealed class ClearAllPaint : Behaviour
{
    public PaintableSurface? Target { get; set; }

    /// <summary>Metres from this object within which bodies are cleared when there is no target.</summary>
    public float Radius { get; set; } = 5f;

    public void ClearAll()
    {
        if (EngineObject.Alive(Target))
        {
            Target!.ClearPaint();
            return;
        }
        var here = Transform.Position;
        foreach (var s in FindObjectsOfType<PaintableSurface>())
            if (s.IsActiveAndEnabled && Vector3.Distance(s.Transform.Position, here) <= Radius) s.ClearPaint();
    }
}
