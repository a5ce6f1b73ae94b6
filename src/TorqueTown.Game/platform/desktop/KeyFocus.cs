using System.Numerics;
using TorqueTown.Engine.UI;

namespace TorqueTown.Platform.Desktop;

/// <summary>
/// A frame round the control the keys are on, in one list of controls (a settings page, a dialog's
/// buttons): moving skips controls hidden now, left and right change a setting, Enter presses the
/// control. The screens that hold the list decide when it is walked.
/// </summary>
public sealed class KeyFocus
{
    /// <summary>How far one press moves a slider, as a share of its range.</summary>
    public const float SliderStep = 0.1f;

    /// <summary>Canvas units between a control and the frame round it.</summary>
    public const float FramePad = 6f;

    private Selectable[]? list;
    private int index;

    /// <summary>The frame drawn round the control in focus (optional).</summary>
    public Image? Frame { get; set; }

    /// <summary>The controls walked now, or none.</summary>
    public Selectable[]? List => list;

    /// <summary>The control the frame is on, or none.</summary>
    public Selectable? Focused => list is { } l && index >= 0 && index < l.Length ? l[index] : null;

    /// <summary>Walks the given controls (none: nothing); a new list starts at its first shown control, the same list keeps its place.</summary>
    public void Follow(Selectable[]? controls)
    {
        if (controls is not null && list is not null && SameControls(controls, list)) return;
        list = controls is { Length: > 0 } ? controls : null;
        index = 0;
        if (list is not null && !Shown(list[0])) Move(1);
    }

    /// <summary>Steps the frame, skipping hidden controls; false when there is nothing to walk.</summary>
    public bool Move(int step)
    {
        if (list is not { } l || step == 0) return false;
        int dir = Math.Sign(step);
        for (int n = 0; n < Math.Abs(step); n++)
            for (int tries = 0; tries < l.Length; tries++)
            {
                index = ((index + dir) % l.Length + l.Length) % l.Length;
                if (Shown(l[index])) break;
            }
        return true;
    }

    /// <summary>Left or right on the control in focus: the next option, a step of a slider, a switch flipped.</summary>
    public void Adjust(int dir)
    {
        switch (Focused)
        {
            case Dropdown d when d.Options.Count > 0: d.Value = Math.Clamp(d.Value + dir, 0, d.Options.Count - 1); break;
            case Slider sl: sl.Value = sl.Value + dir * SliderStep * (sl.MaxValue - sl.MinValue); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
        }
    }

    /// <summary>Enter on the control in focus: a button pressed, a switch flipped, the next option of a list.</summary>
    public void Activate()
    {
        var s = Focused;
        if (s is null || !Shown(s) || !s.IsInteractable()) return;
        switch (s)
        {
            case Button b: b.Press(); break;
            case Toggle t: t.IsOn = !t.IsOn; break;
            case Dropdown d when d.Options.Count > 0: d.Value = (d.Value + 1) % d.Options.Count; break;
        }
    }

    /// <summary>Puts the frame round the control in focus, or hides it when there is none in sight.</summary>
    public void PlaceFrame()
    {
        if (Frame is not { } frame) return;
        var target = Focused;
        bool show = target is not null && Shown(target);
        if (frame.GameObject.ActiveSelf != show) frame.GameObject.SetActive(show);
        if (!show) return;
        var r = target!.RectTransform.CanvasRect;
        // The frame is placed from its parent's corner, wherever on the canvas that parent stands.
        var origin = frame.RectTransform.ParentRect is { } parent ? parent.CanvasRect : default;
        frame.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero,
            new(r.X - origin.X - FramePad, r.Y - origin.Y - FramePad), new(r.Width + 2f * FramePad, r.Height + 2f * FramePad));
    }

    /// <summary>Hides the frame, keeping the place in the list.</summary>
    public void HideFrame()
    {
        if (Frame is { } f && f.GameObject.ActiveSelf) f.GameObject.SetActive(false);
    }

    /// <summary>Stops walking and hides the frame.</summary>
    public void Clear()
    {
        list = null;
        Frame?.GameObject.SetActive(false);
    }

    private static bool Shown(Selectable s) => s.GameObject.ActiveInHierarchy;

    private static bool SameControls(Selectable[] a, Selectable[] b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a.Length != b.Length) return false;
        for (int i = 0; i < a.Length; i++) if (!ReferenceEquals(a[i], b[i])) return false;
        return true;
    }
}
