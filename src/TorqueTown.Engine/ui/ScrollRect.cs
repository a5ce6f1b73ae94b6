using System.Numerics;

namespace TorqueTown.Engine.UI;

/// <summary>
/// A scroll list: Content moves inside Viewport when dragged or scrolled with the wheel, and stops at
/// its edges. NormalizedPosition is 0..1 each way (vertical 1 = top, as lists start at the top).
/// Buttons in the list still click; a press that moves further than a few pixels becomes a scroll.
/// </summary>
public sealed class ScrollRect : Selectable
{
    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public ScrollRect() => NormalTint = HighlightedTint = PressedTint = Color.White;

    private RectTransform View => Viewport ?? RectTransform;

    /// <summary>How far the content can move each way, in canvas units.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content is null) return Vector2.Zero;
            var view = View.Size;
            var content = Content.Size;
            return Vector2.Max(Vector2.Zero, content - view);
        }
    }

    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content is null) return new Vector2(0f, 1f);
            var range = ScrollRange;
            var p = Content.AnchoredPosition;
            // Content is anchored at the top-left of the viewport: x moves left (negative), y moves up (positive).
            float x = range.X <= 0f ? 0f : MathEx.Clamp01(-p.X / range.X);
            float y = range.Y <= 0f ? 1f : 1f - MathEx.Clamp01(p.Y / range.Y);
            return new Vector2(x, y);
        }
        set
        {
            if (Content is null) return;
            var range = ScrollRange;
            SetContentPosition(new Vector2(-MathEx.Clamp01(value.X) * range.X, (1f - MathEx.Clamp01(value.Y)) * range.Y));
        }
    }

    public float VerticalNormalizedPosition { get => NormalizedPosition.Y; set => NormalizedPosition = new Vector2(NormalizedPosition.X, value); }
    public float HorizontalNormalizedPosition { get => NormalizedPosition.X; set => NormalizedPosition = new Vector2(value, NormalizedPosition.Y); }

    /// <summary>Moves the content by a distance in canvas units (positive y scrolls down the list).</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content is null) return;
        var p = Content.AnchoredPosition;
        if (Horizontal) p.X += delta.X;
        if (Vertical) p.Y += delta.Y;
        SetContentPosition(p);
    }

    private void SetContentPosition(Vector2 p)
    {
        if (Content is null) return;
        var range = ScrollRange;
        p = new Vector2(Math.Clamp(p.X, -range.X, 0f), Math.Clamp(p.Y, 0f, range.Y));
        if (p == Content.AnchoredPosition) return;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    protected internal override void Start()
    {
        if (Content is null) return;
        // Lists hang from the top-left corner of the viewport.
        Content.AnchorMin = new Vector2(0f, 1f);
        Content.AnchorMax = new Vector2(Horizontal ? 0f : 1f, 1f);
        Content.Pivot = new Vector2(0f, 1f);
    }

    public override bool HandlesDrag => true;
    public override bool HandlesScroll => true;

    public override void OnDrag(PointerEventData e) => ScrollBy(e.CanvasDelta);

    public override void OnScroll(PointerEventData e) => ScrollBy(new Vector2(0f, -e.ScrollDelta * ScrollSensitivity));

    protected internal override void OnCloned(Component original, CloneMap map) => OnValueChanged = new UiEvent<Vector2>();
}
