using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Crash;

/// <summary>Keeps an interface element over a point in the world as the main camera moves; hidden while the point is behind the camera.</summary>
public sealed class WorldAnchor : Behaviour
{
    public Vector3 world;

    private RectTransform? rect;
    private Canvas? canvas;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        canvas = GetComponentInParent<Canvas>(true);
    }

    protected override void LateUpdate()
    {
        if (rect is null || Camera.Main is not { } cam) return;
        var s = cam.WorldToScreenPoint(world);
        float k = canvas?.ScaleFactor ?? 1f;
        rect.AnchoredPosition = new Vector2(s.X, s.Y) / MathF.Max(0.01f, k);
        // Behind the camera the point would mirror onto the screen: push it far off instead.
        if (s.Z <= 0.1f) rect.AnchoredPosition = new Vector2(-10000f, -10000f);
    }
}
