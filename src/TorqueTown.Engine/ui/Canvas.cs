using System.Numerics;
using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.UI;

/// <summary>
/// The root of a screen overlay. Its elements are laid out in reference units (1280x720 by default)
/// and scaled to the window: the scale blends matching the width and matching the height
/// (logarithmically, by MatchWidthOrHeight 0..1), so the layout keeps its proportions on any window.
/// Canvases draw after the 3D scene in increasing SortingOrder.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 ReferenceResolution { get; set; } = new(1280f, 720f);

    /// <summary>0 scales with the width, 1 with the height, between blends the two.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>
    /// Part of what covers the game during an application pause (a full-screen advert): it stays
    /// live over the frozen picture and alone takes the pointer while the rest of the interface waits.
    /// </summary>
    public bool RunsWhilePaused { get; set; }

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    public bool IsRootCanvas => Transform.Parent?.GameObject.GetComponentInParent<Canvas>(true) is null;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = RenderWorld.Of(GameObject.Engine);
            return ScaleFactorFor(w.ScreenWidth, w.ScreenHeight);
        }
    }

    /// <summary>The scale this canvas takes on a screen of the given size.</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        var r = ReferenceResolution;
        if (r.X <= 0f || r.Y <= 0f || screenWidth <= 0 || screenHeight <= 0) return 1f;
        if (UiWorld.Of(GameObject.Engine).ExpandToReference) return MathF.Min(screenWidth / r.X, screenHeight / r.Y);
        float lw = MathF.Log2(screenWidth / r.X), lh = MathF.Log2(screenHeight / r.Y);
        return MathF.Pow(2f, lw + (lh - lw) * MathEx.Clamp01(MatchWidthOrHeight));
    }

    /// <summary>The screen's size in canvas units.</summary>
    public Vector2 CanvasSize
    {
        get
        {
            var w = RenderWorld.Of(GameObject.Engine);
            float k = ScaleFactor;
            return new Vector2(w.ScreenWidth / k, w.ScreenHeight / k);
        }
    }

    internal override void OnLiveChanged(bool isLive)
    {
        var ui = UiWorld.Of(GameObject.Engine);
        if (isLive) ui.AddCanvas(this);
        else ui.RemoveCanvas(this);
    }

    internal override void OnRemoved() => UiWorld.Of(GameObject.Engine).RemoveCanvas(this);

    // The pointer is handled by whichever canvas updates first in a frame, before other behaviours
    // that run later read button states.
    protected internal override void Update() => UiWorld.Of(GameObject.Engine).ProcessFrame();
}
