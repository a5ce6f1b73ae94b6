/*
 * Assembles controls from child objects and wires their parts together, leaving the caller to
 * place the result. Child makes the bare object, Panel and Label put a graphic on it, and the
 * larger builders combine these with a control component. Parts are assigned before the starting
 * state is set, because the setters of Slider and Toggle update only the parts they already hold.
 */
using System.Numerics;

namespace TorqueTown.Engine.UI;

/// <summary>Builds common controls as ready objects (a root canvas, panels, labels, buttons, sliders, toggles, dropdowns, scroll lists).</summary>
public static class UiFactory
{
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.16f, 0.85f);
    public static readonly Color ButtonColor = new(0.95f, 0.55f, 0.1f);
    public static readonly Color TrackColor = new(0.25f, 0.28f, 0.34f);

    /// <summary>
    /// A canvas with a higher sorting order is drawn later and hit-tested earlier, so it covers the
    /// lower ones for the pointer too.
    /// </summary>
    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        return c;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        // UiWorld lists graphics only on objects that have a RectTransform, so each child gets one
        // before its graphic or control is added.
        go.AddComponent<RectTransform>();
        return go;
    }

    public static Image Panel(Transform parent, string name, Color? color = null)
    {
        var img = Child(parent, name).AddComponent<Image>();
        img.Color = color ?? PanelColor;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize = 28f, TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        // Text turns RaycastTarget off in its constructor, so a label lets the pointer through to
        // what lies behind it unless the caller turns it back on, as Toggle does.
        var t = Child(parent, name).AddComponent<Text>();
        t.Value = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? Color.White;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Color? color = null, float fontSize = 28f)
    {
        var img = Panel(parent, name, color ?? ButtonColor);
        var b = img.GameObject.AddComponent<Button>();
        // The image sits on the button's own object, where UiWorld looks for the control whose
        // tint it draws with.
        b.TargetGraphic = img;
        Label(img.Transform, "Text", label, fontSize).RectTransform.Stretch(4f);
        return b;
    }

    public static Slider Slider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var track = Panel(parent, name, TrackColor);
        var s = track.GameObject.AddComponent<Slider>();
        var fill = Panel(track.Transform, "Fill", ButtonColor);
        // Neither the fill nor the handle takes hits, so a press over them is tested against the
        // track behind.
        fill.RaycastTarget = false;
        fill.RectTransform.Set(Vector2.Zero, Vector2.One, new(0f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handle = Panel(track.Transform, "Handle", Color.White);
        handle.RaycastTarget = false;
        // The anchors span the track's height at its left end. Slider then rewrites only the x
        // anchors as the value changes, which keeps this vertical stretch.
        handle.RectTransform.Set(new(0f, 0f), new(0f, 1f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 12f));
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.TargetGraphic = handle;
        // The limits go in one at a time and may be crossed in between. For 5..10, setting
        // MinValue while MaxValue is still 1 moves the value from 0 to 1, and setting MaxValue
        // then moves it to 5. The starting value therefore comes last, when both limits stand.
        s.MinValue = min;
        s.MaxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Toggle Toggle(Transform parent, string name, string label, bool isOn = false)
    {
        var root = Child(parent, name);
        var t = root.AddComponent<Toggle>();
        var box = Panel(root.Transform, "Background", TrackColor);
        box.RectTransform.Set(new(0f, 0.5f), new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new Vector2(40f, 40f));
        var check = Panel(box.Transform, "Checkmark", ButtonColor);
        check.RaycastTarget = false;
        check.RectTransform.Stretch(8f);
        var text = Label(root.Transform, "Label", label, 26f, TextAnchor.MiddleLeft);
        text.RaycastTarget = true; // clicking the words flips the toggle too
        // Leaves 52 units at the left for the 40-unit box and a gap: in a root 200 wide the label
        // is 148 wide and runs from 52 to 200.
        text.RectTransform.Set(Vector2.Zero, Vector2.One, new(0.5f, 0.5f), new Vector2(26f, 0f), new Vector2(-52f, 0f));
        t.TargetGraphic = box;
        t.Graphic = check;
        // Must follow the Graphic assignment: even when isOn is false and nothing changes,
        // Toggle.Set refreshes the check mark and so hides it.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    public static Dropdown Dropdown(Transform parent, string name, params string[] options)
    {
        var img = Panel(parent, name, TrackColor);
        var d = img.GameObject.AddComponent<Dropdown>();
        d.TargetGraphic = img;
        var caption = Label(img.Transform, "Label", "", 26f, TextAnchor.MiddleLeft);
        caption.RectTransform.Stretch(10f);
        d.CaptionText = caption;
        d.AddOptions(options);
        return d;
    }

    /// <summary>A clipped viewport with a vertical list content; add rows under Content.</summary>
    public static ScrollRect ScrollList(Transform parent, string name, Color? color = null)
    {
        var bg = Panel(parent, name, color ?? new Color(0f, 0f, 0f, 0.35f));
        var sr = bg.GameObject.AddComponent<ScrollRect>();
        // The mask clips what lies under this object, for drawing and for hit tests, so rows
        // scrolled out of view cannot be pressed.
        bg.GameObject.AddComponent<RectMask>();
        var content = Child(bg.Transform, "Content");
        // Hung from the top-left at full width, as ScrollRect expects: y is 0 at the top of the
        // list and grows as it scrolls down.
        content.GetComponent<RectTransform>()!.Set(new(0f, 1f), new(1f, 1f), new(0f, 1f), Vector2.Zero, new Vector2(0f, 0f));
        content.AddComponent<LayoutGroup>();
        sr.Content = content.GetComponent<RectTransform>();
        sr.Viewport = bg.RectTransform;
        return sr;
    }
}
