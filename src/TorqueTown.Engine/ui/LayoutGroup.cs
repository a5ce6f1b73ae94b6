using System.Numerics;

namespace TorqueTown.Engine.UI;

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
