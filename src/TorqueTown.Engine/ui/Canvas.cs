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

/// <summary>Fades and locks a whole subtree of the UI.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = MathEx.Clamp01(value); }

    /// <summary>When false, controls below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}

/// <summary>Clips everything below it to its rectangle (scroll list viewports).</summary>
public sealed class RectMask : Behaviour
{
    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }
}

public enum LayoutDirection { Vertical, Horizontal }

/// <summary>
/// Stacks the active children one after another from the top (or the left), each keeping its own
/// size along the stacking direction; optionally grows this element to hold them (list contents).
/// </summary>
public sealed class LayoutGroup : Behaviour
{
    public LayoutDirection Direction { get; set; } = LayoutDirection.Vertical;
    public float Spacing { get; set; } = 8f;
    public float Padding { get; set; } = 8f;

    /// <summary>Children span the cross direction, less the padding.</summary>
    public bool ExpandCross { get; set; } = true;

    /// <summary>This element's size along the direction follows its contents.</summary>
    public bool FitContent { get; set; } = true;

    /// <summary>Places the children; the UI calls it before laying out and hit-testing each frame.</summary>
    public void Apply()
    {
        var rt = GameObject.GetComponent<RectTransform>();
        if (rt is null) return;
        float pos = Padding;
        bool vertical = Direction == LayoutDirection.Vertical;
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf) continue;
            var c = child.GameObject.GetComponent<RectTransform>();
            if (c is null) continue;
            float len = vertical ? c.SizeDelta.Y : c.SizeDelta.X;
            if (vertical)
            {
                c.AnchorMin = new Vector2(ExpandCross ? 0f : 0.5f, 1f);
                c.AnchorMax = new Vector2(ExpandCross ? 1f : 0.5f, 1f);
                c.Pivot = new Vector2(0.5f, 1f);
                c.AnchoredPosition = new Vector2(0f, -pos);
                if (ExpandCross) c.SizeDelta = new Vector2(-2f * Padding, len);
            }
            else
            {
                c.AnchorMin = new Vector2(0f, ExpandCross ? 0f : 0.5f);
                c.AnchorMax = new Vector2(0f, ExpandCross ? 1f : 0.5f);
                c.Pivot = new Vector2(0f, 0.5f);
                c.AnchoredPosition = new Vector2(pos, 0f);
                if (ExpandCross) c.SizeDelta = new Vector2(len, -2f * Padding);
            }
            pos += len + Spacing;
        }
        if (!FitContent) return;
        float total = pos - Spacing + Padding;
        if (total < 2f * Padding) total = 2f * Padding;
        rt.SizeDelta = vertical ? new Vector2(rt.SizeDelta.X, total) : new Vector2(total, rt.SizeDelta.Y);
    }
}
