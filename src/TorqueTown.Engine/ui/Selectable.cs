using System.Numerics;

namespace TorqueTown.Engine.UI;

/// <summary>A control the pointer can press: shows its state by tinting its graphic, and can be switched off.</summary>
public abstract class Selectable : Behaviour
{
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by the control's state; the object's own graphic when unset.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color HighlightedTint { get; set; } = new(0.94f, 0.94f, 0.94f);
    public Color PressedTint { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledTint { get; set; } = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>The mouse is over the control.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Pointers holding the control down.</summary>
    public int PressCount { get; internal set; }

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Interactable here and in every canvas group above, enabled and on an active object.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true })
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    public Color CurrentTint => !IsInteractable() ? DisabledTint : PressCount > 0 ? PressedTint : IsHovered ? HighlightedTint : NormalTint;

    protected internal override void OnDisable()
    {
        PressCount = 0;
        IsHovered = false;
    }

    public virtual void OnPointerDown(PointerEventData e) { }
    public virtual void OnPointerUp(PointerEventData e) { }
    public virtual void OnPointerClick(PointerEventData e) { }

    /// <summary>True for controls that follow a dragging pointer (sliders, scroll lists).</summary>
    public virtual bool HandlesDrag => false;
    public virtual void OnBeginDrag(PointerEventData e) { }
    public virtual void OnDrag(PointerEventData e) { }
    public virtual void OnEndDrag(PointerEventData e) { }

    /// <summary>True for controls that take the mouse wheel.</summary>
    public virtual bool HandlesScroll => false;
    public virtual void OnScroll(PointerEventData e) { }
}
