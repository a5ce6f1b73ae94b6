using System.Numerics;

namespace TorqueTown.Engine.UI;

/// <summary>What a control learns about the pointer that presses, drags or scrolls it.</summary>
public sealed class PointerEventData
{
    /// <summary>-1 for the mouse, else the touch's finger id.</summary>
    public int PointerId { get; init; }

    /// <summary>Screen pixels from the bottom-left.</summary>
    public Vector2 Position { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 Delta { get; set; }
    public float ScrollDelta { get; set; }

    /// <summary>The canvas the pointer is over, for converting pixels to canvas units.</summary>
    public Canvas? Canvas { get; set; }

    public Vector2 CanvasPosition => Position / (Canvas?.ScaleFactor ?? 1f);
    public Vector2 CanvasDelta => Delta / (Canvas?.ScaleFactor ?? 1f);
}
