/*
 * Keeps a selected index into a list of strings and builds its popup from scratch each time it
 * opens. A click toggles Show and Hide; an entry's click goes through Value, which clamps,
 * refreshes the caption and notifies, and then closes the popup. The popup hangs from the canvas
 * rather than from this object, so this class must destroy it itself.
 */
using System.Numerics;

namespace TorqueTown.Engine.UI;

/// <summary>
/// A choice among text options. Clicking opens a list over the whole canvas; choosing an entry sets
/// Value, shows it in CaptionText and calls OnValueChanged; clicking outside closes the list.
/// </summary>
public sealed class Dropdown : Selectable
{
    private int value;
    private GameObject? list;

    public List<string> Options { get; private set; } = new();
    public Text? CaptionText { get; set; }
    public UiEvent<int> OnValueChanged { get; private set; } = new();

    public float ItemHeight { get; set; } = 44f;
    public Color ListColor { get; set; } = new(0.16f, 0.18f, 0.22f, 0.97f);
    public Color ItemColor { get; set; } = new(0.24f, 0.27f, 0.33f);
    public Color TextColor { get; set; } = Color.White;

    public int Value
    {
        get => value;
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(int v) => Set(v, false);

    public bool IsExpanded => list is not null && list.ActiveInHierarchy;

    /// <summary>The open list's entries, for tests and keyboard navigation.</summary>
    public IReadOnlyList<Button> ItemButtons => list is null ? [] : list.GetComponentsInChildren<Button>().Where(b => b.GameObject.Name.StartsWith("Item ", StringComparison.Ordinal)).ToList();

    public void AddOptions(IEnumerable<string> options)
    {
        Options.AddRange(options);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        // Resets the index directly, so OnValueChanged does not fire.
        value = 0;
        RefreshShownValue();
    }

    private void Set(int v, bool notify)
    {
        // Out-of-range values are clamped, not rejected: with three options, 7 becomes 2. With no
        // options the index is 0.
        v = Options.Count == 0 ? 0 : Math.Clamp(v, 0, Options.Count - 1);
        bool changed = v != value;
        value = v;
        RefreshShownValue();
        // The index and caption are already updated here, so listeners read the new state. Setting
        // the same value again notifies nobody.
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void RefreshShownValue()
    {
        // Options can be changed from outside without going through Set, so the index may lie past
        // its end; the caption is then blank.
        if (CaptionText is not null) CaptionText.Value = Options.Count > value ? Options[value] : "";
    }

    protected internal override void Start() => RefreshShownValue();

    public override void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list of options on top of the canvas.</summary>
    public void Show()
    {
        // Closes any open popup first, so a second call rebuilds it from the current options
        // instead of leaving two.
        Hide();
        var canvas = GetComponentInParent<Canvas>();
        if (canvas is null || Options.Count == 0) return;
        var root = canvas.Transform;
        var r = RectTransform.CanvasRect;

        list = new GameObject("Dropdown List");
        list.Transform.SetParent(root, false);
        // A clear, full-size button behind the entries that catches clicks outside the panel and
        // closes the popup.
        var blocker = new GameObject("Blocker");
        blocker.Transform.SetParent(list.Transform, false);
        var bImg = blocker.AddComponent<Image>();
        bImg.Color = Color.Clear;
        bImg.RectTransform.Stretch();
        blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        // The blocker and panel are laid out against this rectangle; without it their layout would
        // fall back to a fixed 1280x720 parent.
        var listRt = list.AddComponent<RectTransform>();
        listRt.Stretch();

        var panel = new GameObject("Panel");
        panel.Transform.SetParent(list.Transform, false);
        var pImg = panel.AddComponent<Image>();
        pImg.Color = ListColor;
        float height = Options.Count * ItemHeight + 8f;
        // Anchored to the canvas's bottom-left with a top-left pivot, so the panel's top edge
        // meets the dropdown's bottom edge and it hangs down at the same width.
        pImg.RectTransform.Set(Vector2.Zero, Vector2.Zero, new Vector2(0f, 1f), new Vector2(r.X, r.Y), new Vector2(r.Width, height));
        for (int i = 0; i < Options.Count; i++)
        {
            // A copy per pass, because the click handlers would otherwise share i and see its
            // final value.
            int index = i;
            // ItemButtons finds entries by the "Item " prefix, which keeps the blocker's button
            // out; change both together.
            var item = new GameObject("Item " + i + ": " + Options[i]);
            item.Transform.SetParent(panel.Transform, false);
            var img = item.AddComponent<Image>();
            img.Color = i == value ? ItemColor * new Color(1.35f, 1.35f, 1.35f) : ItemColor;
            // At the default height of 44, entries are 40 tall with tops at -4, -48 and -92, and 4
            // units are left free on each side.
            img.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -4f - i * ItemHeight), new Vector2(-8f, ItemHeight - 4f));
            item.AddComponent<Button>().OnClick.AddListener(() => { Value = index; Hide(); });
            var label = new GameObject("Label");
            label.Transform.SetParent(item.Transform, false);
            var text = label.AddComponent<Text>();
            text.Value = Options[i];
            text.Color = TextColor;
            text.FontSize = MathF.Min(26f, ItemHeight * 0.55f);
            text.Alignment = TextAnchor.MiddleLeft;
            text.RectTransform.Stretch(10f);
        }
    }

    public void Hide()
    {
        if (list is not null) Destroy(list);
        list = null;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Disabling this object does not reach the popup under the canvas, so it is closed here.
        Hide();
    }

    protected internal override void OnCloned(Component original, CloneMap map)
    {
        // The copy gets its own list, so editing one dropdown's options leaves the other's alone.
        Options = new List<string>(((Dropdown)original).Options);
        OnValueChanged = new UiEvent<int>();
        // Dropping the reference keeps the copy's Hide from destroying the popup of the dropdown
        // it was cloned from.
        list = null;
    }
}
