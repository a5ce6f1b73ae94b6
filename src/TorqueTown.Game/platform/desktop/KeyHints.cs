using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Prefs;
using TorqueTown.Engine.UI;
using TorqueTown.Progress;

namespace TorqueTown.Platform.Desktop;

/// <summary>
/// The keys, shown once on the first drive: a small panel at the bottom of the screen fades in,
/// stays long enough to read, and fades out; the store remembers that it was shown. The pause
/// panel lists the same keys for later.
/// </summary>
public sealed class KeyHints : Behaviour
{
    /// <summary>One line of the key list: the keys to press and what they do.</summary>
    public sealed record Hint(string[] Keys, string Action);

    public static readonly Hint[] Hints =
    [
        new(["W"], "accelerate"),
        new(["S"], "brake, reverse"),
        new(["A", "D"], "steer"),
        new(["SPACE"], "handbrake"),
        new(["SHIFT"], "nitro"),
        new(["C"], "camera"),
        new(["R"], "reset the car"),
        new(["ESC"], "pause"),
    ];

    public const string Footnote = "Arrow keys and gamepads drive too  ·  F11 full screen  ·  click the lower corners for on-screen pedals";

    public const float FadeInSeconds = 0.5f, ShowSeconds = 10f, FadeOutSeconds = 1.2f;

    private CanvasGroup group = null!;
    private float shownFor;

    /// <summary>The panel's fade (0 hidden, 1 fully shown).</summary>
    public CanvasGroup Group => group;

    /// <summary>Builds the panel under a canvas; it shows itself only when the store says it was never shown.</summary>
    public static KeyHints Build(Transform canvas)
    {
        var panel = UiFactory.Panel(canvas, "KeyHints", UiPalette.Panel);
        panel.Texture = UiShapes.Rounded(450, 75, 8); // half size: drawn twice as large, corners and all
        panel.RaycastTarget = false;
        panel.RectTransform.Place(new(0.5f, 0f), new(0f, 18f), new(900f, 150f), new(0.5f, 0f));
        var hints = panel.GameObject.AddComponent<KeyHints>();
        hints.group = panel.GameObject.AddComponent<CanvasGroup>();
        hints.group.BlocksRaycasts = false;
        hints.group.Alpha = 0f;
        Grid(panel.Transform, columns: 4, top: -14f, rowHeight: 44f, columnWidth: 218f);
        var foot = UiFactory.Label(panel.Transform, "Footnote", Footnote, 17f, TextAnchor.MiddleCenter, UiPalette.Muted);
        foot.RectTransform.Set(new(0f, 0f), new(1f, 0f), new(0.5f, 0f), new(0f, 8f), new(-30f, 26f));
        return hints;
    }

    /// <summary>Lays the key list out in rows of key caps and words, from the top of a panel.</summary>
    public static void Grid(Transform parent, int columns, float top, float rowHeight, float columnWidth)
    {
        var caps = new Dictionary<int, Engine.Rendering.Texture2D>();
        float left = -columns * columnWidth / 2f;
        for (int i = 0; i < Hints.Length; i++)
        {
            var h = Hints[i];
            int row = i / columns, col = i % columns;
            var cell = new GameObject("Hint " + h.Action);
            cell.Transform.SetParent(parent, false);
            cell.AddComponent<RectTransform>().Place(new(0.5f, 1f), new(left + col * columnWidth + 8f, top - row * rowHeight), new(columnWidth - 16f, rowHeight - 6f), new(0f, 1f));
            float x = 0f;
            foreach (var key in h.Keys)
            {
                float w = MathF.Max(38f, 16f + key.Length * 13f);
                int px = (int)w;
                if (!caps.TryGetValue(px, out var tex)) caps[px] = tex = UiShapes.Rounded(px, 38, 7);
                var cap = UiFactory.Panel(cell.Transform, "Key " + key, UiPalette.KeyCap);
                cap.Texture = tex;
                cap.RaycastTarget = false;
                cap.RectTransform.Place(new(0f, 0.5f), new(x, 0f), new(w, 34f), new(0f, 0.5f));
                var label = UiFactory.Label(cap.Transform, "Text", key, 19f, TextAnchor.MiddleCenter, UiPalette.KeyText);
                label.Bold = true;
                label.RectTransform.Stretch();
                x += w + 5f;
            }
            var words = UiFactory.Label(cell.Transform, "Action", h.Action, 21f, TextAnchor.MiddleLeft, Color.White);
            words.RectTransform.Set(new(0f, 0f), new(1f, 1f), new(0f, 0.5f), new(x + 6f, 0f), new(-(x + 6f), 0f));
        }
    }

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(PrefKeys.KeyHintsShown, 0) == 1) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        // The clock starts once the loading screen has lifted, so the whole showing is seen.
        if (SceneLoader.Instance is { IsLoading: true }) return;
        // The pause panel lists the same keys; the two are not shown at once, and the time waits.
        if (DialogStack.Current.GamePaused)
        {
            group.Alpha = 0f;
            return;
        }
        shownFor += Time.UnscaledDeltaTime;
        float fadeOutAt = FadeInSeconds + ShowSeconds;
        if (shownFor < FadeInSeconds) group.Alpha = shownFor / FadeInSeconds;
        else if (shownFor < fadeOutAt) group.Alpha = 1f;
        else
        {
            if (PlayerPrefs.GetInt(PrefKeys.KeyHintsShown, 0) != 1) PlayerPrefs.SetInt(PrefKeys.KeyHintsShown, 1);
            group.Alpha = 1f - (shownFor - fadeOutAt) / FadeOutSeconds;
            if (shownFor >= fadeOutAt + FadeOutSeconds) GameObject.SetActive(false);
        }
    }
}
