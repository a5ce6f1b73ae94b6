using System.Numerics;
using System.Runtime.CompilerServices;
using TorqueTown.Engine.Input;

namespace TorqueTown.Engine.UI;

/// <summary>One graphic to draw, already laid out: canvas units, clip, combined alpha and tint.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, UiRect Rect, UiRect? Clip, float Alpha, Color Tint, float Rotation, bool Hittable);

/// <summary>
/// The canvases of an engine and the pointer handling over them: each frame the mouse (or, when
/// there are touches, every touch) is hit-tested against the topmost graphic that takes the
/// pointer, and the nearest control above that graphic is pressed, released, clicked or dragged.
/// </summary>
public sealed class UiWorld
{
    private const float DragThreshold = 10f;
    private static readonly ConditionalWeakTable<Engine, UiWorld> worlds = new();
    private readonly Engine engine;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerState> pointers = new();
    private readonly List<UiDrawItem> scratch = new();
    private readonly HashSet<int> seen = new();
    private readonly List<LayoutGroup> layouts = new();
    private int processedFrame = -1;
    private Selectable? hovered;
    private bool pausedPass;

    /// <summary>
    /// When set, every canvas of this engine scales so that its whole reference area fits the
    /// window (the smaller of the width's and the height's scale): a window of another shape
    /// than the reference gains room across or down, and never has less than a layout made for
    /// the reference needs. Off, canvases blend the two scales by their MatchWidthOrHeight.
    /// </summary>
    public bool ExpandToReference { get; set; }

    private sealed class PointerState
    {
        public required PointerEventData Data;
        public Selectable? Pressed;
        public Selectable? DragCandidate;
        public Selectable? Dragging;
        public Vector2 Last;
    }

    private UiWorld(Engine engine)
    {
        this.engine = engine;
        // A pause cancels what the pointer holds, as a phone cancels the touches of an app sent away.
        engine.ApplicationPause.Changed += paused => { if (paused) CancelPointers(); };
    }

    public static UiWorld Of(Engine engine) => worlds.GetValue(engine, static e => new UiWorld(e));

    /// <summary>Live canvases in drawing order (sorting order, then the order they appeared).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            // Stable: equal sorting orders keep their order.
            if (!IsSorted()) { var s = canvases.OrderBy(c => c.SortingOrder).ToList(); canvases.Clear(); canvases.AddRange(s); }
            return canvases;
        }
    }

    private bool IsSorted()
    {
        for (int i = 1; i < canvases.Count; i++)
            if (canvases[i - 1].SortingOrder > canvases[i].SortingOrder) return false;
        return true;
    }

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    // Layout and drawing order ------------------------------------------------------------------

    /// <summary>Lays out a canvas and lists its visible graphics back to front.</summary>
    public void BuildDrawList(Canvas canvas, List<UiDrawItem> items)
    {
        items.Clear();
        if (!canvas.IsActiveAndEnabled) return;
        canvas.GameObject.GetComponentsInChildren(layouts);
        for (int i = 0; i < layouts.Count; i++) layouts[i].Apply();
        Walk(canvas.Transform, null, 1f, true, items);
    }

    private static void Walk(Transform t, UiRect? clip, float alpha, bool blocks, List<UiDrawItem> items)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return;
        var group = go.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true })
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
            blocks = group.IgnoreParentGroups ? group.BlocksRaycasts : blocks && group.BlocksRaycasts;
        }
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            // Index loops: the walk runs for every hit test and drawing pass and must not box enumerators.
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic g || !g.IsActiveAndEnabled) continue;
                var sel = FindTintSource(go, g);
                var tint = sel?.CurrentTint ?? Color.White;
                items.Add(new UiDrawItem(g, rt.CanvasRect, clip, alpha, tint, rt.DrawRotation, blocks && g.RaycastTarget));
            }
            if (go.GetComponent<RectMask>() is { IsActiveAndEnabled: true })
            {
                var r = rt.CanvasRect;
                clip = clip is { } cl ? cl.Intersect(r) : r;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], clip, alpha, blocks, items);
    }

    private static Selectable? FindTintSource(GameObject go, Graphic g)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable s && s.IsActiveAndEnabled && (s.TargetGraphic is null || s.TargetGraphic == g)) return s;
        return null;
    }

    /// <summary>The topmost graphic under a screen point (pixels, bottom-left origin), over all canvases.</summary>
    public (Graphic Graphic, Canvas Canvas)? Raycast(Vector2 screen)
    {
        var list = Canvases;
        for (int ci = list.Count - 1; ci >= 0; ci--)
        {
            var canvas = list[ci];
            if (!canvas.IsActiveAndEnabled || (pausedPass && !canvas.RunsWhilePaused)) continue;
            var p = screen / canvas.ScaleFactor;
            BuildDrawList(canvas, scratch);
            for (int i = scratch.Count - 1; i >= 0; i--)
            {
                var it = scratch[i];
                if (!it.Hittable || !it.Rect.Contains(p)) continue;
                if (it.Clip is { } clip && !clip.Contains(p)) continue;
                return (it.Graphic, canvas);
            }
        }
        return null;
    }

    /// <summary>The control a press at a screen point reaches: the nearest one above the topmost graphic.</summary>
    public Selectable? ControlAt(Vector2 screen)
    {
        var hit = Raycast(screen);
        return hit is null ? null : FindUp<Selectable>(hit.Value.Graphic.GameObject, s => true);
    }

    private static T? FindUp<T>(GameObject go, Func<T, bool> accept) where T : Selectable
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T s && s.IsActiveAndEnabled && accept(s)) return s;
        }
        return null;
    }

    // Pointer handling --------------------------------------------------------------------------

    /// <summary>Runs the pointer once a frame (called by the canvases' Update).</summary>
    internal void ProcessFrame()
    {
        int frame = engine.Time.FrameCount;
        if (frame == processedFrame) return;
        processedFrame = frame;
        ProcessPointers();
    }

    /// <summary>Runs the pointer of a paused frame over the canvases that run while paused, and only those.</summary>
    internal void ProcessPausedFrame()
    {
        pausedPass = true;
        try { ProcessPointers(); }
        finally { pausedPass = false; }
    }

    /// <summary>Lets go of every press, drag and hover without a click.</summary>
    private void CancelPointers()
    {
        foreach (var st in pointers.Values.ToArray())
        {
            pointers.Remove(st.Data.PointerId);
            Unpress(st);
            if (st.Dragging is not null) st.Dragging.OnEndDrag(st.Data);
        }
        if (hovered is not null) hovered.IsHovered = false;
        hovered = null;
    }

    private void ProcessPointers()
    {
        var input = engine.Input;
        seen.Clear();
        if (input.TouchCount > 0)
        {
            foreach (var t in input.Touches)
            {
                seen.Add(t.FingerId);
                bool down = t.Phase == TouchPhase.Began;
                bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
                Pointer(t.FingerId, t.Position, down, !up, up);
            }
        }
        else
        {
            seen.Add(-1);
            Pointer(-1, input.MousePosition, input.GetMouseButtonDown(0), input.GetMouseButton(0), input.GetMouseButtonUp(0));
            if (HoverDue(input.MousePosition, input.GetMouseButton(0))) UpdateHover(input.MousePosition);
            if (input.MouseWheel != 0f && FindScroll(input.MousePosition) is { } scroll)
                scroll.OnScroll(new PointerEventData { PointerId = -1, Position = input.MousePosition, ScrollDelta = input.MouseWheel, Canvas = scroll.GetComponentInParent<Canvas>() });
        }
        // A touch that vanished without an end phase releases what it held.
        foreach (var id in pointers.Keys.ToArray())
            if (!seen.Contains(id)) Release(pointers[id], false);
    }

    private Selectable? FindScroll(Vector2 pos)
    {
        var hit = Raycast(pos);
        return hit is null ? null : FindUp<Selectable>(hit.Value.Graphic.GameObject, s => s.HandlesScroll && s.IsInteractable());
    }

    /// <summary>A still pointer's hover is looked at again every this many frames.</summary>
    private const int StillHoverFrames = 6;

    private Vector2 hoverPointer = new(float.NaN);
    private int hoverFrame;

    /// <summary>
    /// Whether the hover needs looking at: at once when the pointer moves or is held, else a few
    /// times a second, for a control sliding under a still pointer. Finding what lies under the
    /// pointer lays out and walks every canvas, and a pointer resting on the window (or a headless
    /// race with none) need not pay that every frame.
    /// </summary>
    private bool HoverDue(Vector2 pos, bool held)
    {
        int frame = engine.Time.FrameCount;
        if (!held && pos == hoverPointer && frame - hoverFrame < StillHoverFrames) return false;
        hoverPointer = pos;
        hoverFrame = frame;
        return true;
    }

    private void UpdateHover(Vector2 pos)
    {
        var now = ControlAt(pos);
        if (now == hovered) return;
        if (hovered is not null) hovered.IsHovered = false;
        hovered = now;
        if (now is not null) now.IsHovered = true;
    }

    private void Pointer(int id, Vector2 pos, bool down, bool held, bool up)
    {
        pointers.TryGetValue(id, out var st);
        if (down && st is null)
        {
            var hit = Raycast(pos);
            var data = new PointerEventData { PointerId = id, Position = pos, PressPosition = pos, Canvas = hit?.Canvas };
            st = new PointerState { Data = data, Last = pos };
            pointers[id] = st;
            if (hit is null) return;
            var go = hit.Value.Graphic.GameObject;
            var target = FindUp<Selectable>(go, s => true);
            if (target is not null && target.IsInteractable())
            {
                st.Pressed = target;
                target.PressCount++;
                target.OnPointerDown(data);
            }
            st.DragCandidate = FindUp<Selectable>(go, s => s.HandlesDrag && s.IsInteractable());
            return;
        }
        if (st is null) return;
        st.Data.Delta = pos - st.Last;
        st.Data.Position = pos;
        st.Last = pos;
        if (held && !up)
        {
            if (st.Dragging is null && st.DragCandidate is not null && Vector2.Distance(pos, st.Data.PressPosition) > DragThreshold)
            {
                if (st.Pressed is not null && st.Pressed != st.DragCandidate)
                {
                    // The press turns into a scroll: the button under the finger does not click.
                    Unpress(st);
                }
                st.Dragging = st.DragCandidate;
                st.Dragging.OnBeginDrag(st.Data);
            }
            if (st.Dragging is not null && st.Data.Delta != Vector2.Zero) st.Dragging.OnDrag(st.Data);
            return;
        }
        Release(st, up);
    }

    private static void Unpress(PointerState st)
    {
        if (st.Pressed is null) return;
        st.Pressed.PressCount = Math.Max(0, st.Pressed.PressCount - 1);
        st.Pressed.OnPointerUp(st.Data);
        st.Pressed = null;
    }

    private void Release(PointerState st, bool clickAllowed)
    {
        pointers.Remove(st.Data.PointerId);
        var pressed = st.Pressed;
        if (pressed is not null)
        {
            Unpress(st);
            if (clickAllowed && pressed.IsInteractable() && ControlAt(st.Data.Position) == pressed) pressed.OnPointerClick(st.Data);
        }
        if (st.Dragging is not null) st.Dragging.OnEndDrag(st.Data);
    }
}
