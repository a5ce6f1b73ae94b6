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

/// <summary>
/// A button: OnClick fires when a pointer that went down on it comes up on it; PointerDown and
/// PointerUp fire on press and release; IsHeld is true while a pointer holds it (pedals, steering).
/// </summary>
public sealed class Button : Selectable
{
    public UiEvent OnClick { get; private set; } = new();
    public UiEvent PointerDown { get; private set; } = new();
    public UiEvent PointerUp { get; private set; } = new();

    public bool IsHeld => PressCount > 0 && IsInteractable();

    /// <summary>Clicks the button from code, as a player would (nothing happens when it cannot be pressed).</summary>
    public bool Press()
    {
        if (!IsInteractable()) return false;
        OnClick.Invoke();
        return true;
    }

    public override void OnPointerDown(PointerEventData e) => PointerDown.Invoke();
    public override void OnPointerUp(PointerEventData e) => PointerUp.Invoke();
    public override void OnPointerClick(PointerEventData e) => Press();

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        // Bindings belong to the screen that made them; a copy starts unbound.
        OnClick = new UiEvent();
        PointerDown = new UiEvent();
        PointerUp = new UiEvent();
        PressCount = 0;
    }
}

/// <summary>An on/off switch; its Graphic (a check mark) shows while it is on.</summary>
public sealed class Toggle : Selectable
{
    private bool isOn;

    public UiEvent<bool> OnValueChanged { get; private set; } = new();

    /// <summary>Shown while on.</summary>
    public Graphic? Graphic { get; set; }

    /// <summary>Toggles in the same group switch each other off.</summary>
    public ToggleGroup? Group { get; set; }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without calling the listeners (loading saved settings).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    private void Set(bool value, bool notify)
    {
        if (isOn == value) { Refresh(); return; }
        if (!value && Group is { AllowSwitchOff: false } g && g.ActiveToggle == this) { Refresh(); return; }
        isOn = value;
        if (value) Group?.TurnOffOthers(this);
        Refresh();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Refresh()
    {
        if (Graphic is not null) Graphic.Enabled = isOn;
    }

    protected internal override void Start() => Refresh();

    public override void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) IsOn = !isOn;
    }

    protected internal override void OnCloned(Component original, CloneMap map) => OnValueChanged = new UiEvent<bool>();
}

/// <summary>Keeps at most one toggle of a set on.</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get; set; }

    public Toggle? ActiveToggle => toggles.FirstOrDefault(t => t.IsOn);

    public void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
        t.Group = this;
    }

    internal void TurnOffOthers(Toggle on)
    {
        foreach (var t in toggles)
            if (t != on && t.IsOn) t.SetIsOnWithoutNotifyForGroup();
    }
}

internal static class ToggleGroupExtensions
{
    public static void SetIsOnWithoutNotifyForGroup(this Toggle t)
    {
        var g = t.Group;
        t.Group = null;
        t.IsOn = false;
        t.Group = g;
    }
}
