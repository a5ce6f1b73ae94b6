/*
 * Sets a material's texture offset once in Start and leaves an endless tween to move it from then
 * on.
 */
using System.Collections;
using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.Tweening;
using TorqueTown.Engine.Prefs;
using TorqueTown.Progress;

namespace TorqueTown.World;

/// <summary>Scrolls a material's texture from (0, 1) to (0, -1) over and over (arrows on a route, flowing water).</summary>
public sealed class materialAnimator : Behaviour
{
    public Material? material;
    public float speed = 2f;

    protected override void Start()
    {
        if (material is null) return;
        var m = material;
        m.TextureOffset = new Vector2(0f, 1f);
        // Linear easing keeps the scroll even. Each restart jumps the offset from -1 back to 1,
        // two whole units, which a repeating texture hides.
        Tweens.Value(new Vector3(0f, 1f, 0f), new Vector3(0f, -1f, 0f), speed, v => m.TextureOffset = new Vector2(v.X, v.Y), this)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart);
    }
}
