using System.Numerics;

namespace TorqueTown.Engine.UI;

/// <summary>A rectangle in canvas units (the 1280x720 reference), measured from the bottom-left.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;

    public UiRect Intersect(UiRect o)
    {
        float x0 = MathF.Max(X, o.X), y0 = MathF.Max(Y, o.Y), x1 = MathF.Min(XMax, o.XMax), y1 = MathF.Min(YMax, o.YMax);
        return new UiRect(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    public UiRect Scaled(float k) => new(X * k, Y * k, Width * k, Height * k);
}

/// <summary>
/// Where a UI element sits inside its parent: anchors (fractions of the parent's rectangle), a pivot
/// (fraction of its own), the pivot's offset from the anchor point and the size beyond the anchors.
/// Y goes up. The object's transform scale scales the element about its pivot, and its z rotation
/// turns what is drawn.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Sets anchors, pivot, position and size in one call.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot; AnchoredPosition = anchoredPosition; SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Anchored at one point of the parent (0..1 each way) with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null) =>
        Set(anchor, anchor, pivot ?? anchor, position, size);

    /// <summary>Fills the parent, less a margin on every side.</summary>
    public RectTransform Stretch(float margin = 0f) => Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-2f * margin, -2f * margin));

    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The size of the element before scaling, from its parent's size.</summary>
    public Vector2 Size => Layout().LocalSize;

    /// <summary>The element's rectangle on the canvas, in canvas units (scales applied, rotation not).</summary>
    public UiRect CanvasRect => Layout().Rect;

    /// <summary>The rectangle in screen pixels (bottom-left origin).</summary>
    public UiRect ScreenRect
    {
        get
        {
            var canvas = GetComponentInParent<Canvas>(true);
            return CanvasRect.Scaled(canvas?.ScaleFactor ?? 1f);
        }
    }

    /// <summary>Accumulated z rotation in degrees (for drawing needles and spinners).</summary>
    public float DrawRotation
    {
        get
        {
            float a = 0f;
            for (var t = Transform; t is not null && t.GameObject.GetComponent<RectTransform>() is not null; t = t.Parent)
            {
                float z = t.LocalEulerAngles.Z;
                a += z > 180f ? z - 360f : z;
                if (t.GameObject.GetComponent<Canvas>() is not null) break;
            }
            return a;
        }
    }

    internal readonly record struct Frame(Vector2 Origin, Vector2 Scale, Vector2 LocalMin, Vector2 LocalSize, UiRect Rect)
    {
        public Vector2 Map(Vector2 p) => Origin + p * Scale;
    }

    internal Frame Layout()
    {
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas is not null && canvas.IsRootCanvas)
        {
            var size = canvas.CanvasSize;
            return new Frame(Vector2.Zero, Vector2.One, Vector2.Zero, size, new UiRect(0f, 0f, size.X, size.Y));
        }
        var parent = ParentRect;
        Frame pf = parent is null
            ? new Frame(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(1280f, 720f), new UiRect(0f, 0f, 1280f, 720f))
            : parent.Layout();
        var psize = pf.LocalSize;
        var aMin = pf.LocalMin + AnchorMin * psize;
        var aMax = pf.LocalMin + AnchorMax * psize;
        var mySize = aMax - aMin + SizeDelta;
        var pivotPos = Vector2.Lerp(aMin, aMax, Pivot) + AnchoredPosition;
        var localMin = pivotPos - mySize * Pivot;
        var s = Transform.LocalScale;
        var scale = new Vector2(s.X, s.Y);
        // This element's space: the parent's, scaled about the pivot.
        var origin = pf.Map(pivotPos - pivotPos * scale);
        var fullScale = pf.Scale * scale;
        var frame = new Frame(origin, fullScale, localMin, mySize, default);
        var p0 = frame.Map(localMin);
        var p1 = frame.Map(localMin + mySize);
        var min = Vector2.Min(p0, p1);
        var max = Vector2.Max(p0, p1);
        return frame with { Rect = new UiRect(min.X, min.Y, max.X - min.X, max.Y - min.Y) };
    }
}
