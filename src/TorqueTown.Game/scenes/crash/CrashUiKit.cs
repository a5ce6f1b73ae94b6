using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Crash;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes.Crash;

/// <summary>The crash screens' common pieces: rounded panels and buttons (which click), labels and bars, sharing their textures.</summary>
public sealed class CrashUiKit
{
    public static readonly Color Panel = new(0.06f, 0.07f, 0.11f, 0.86f);
    public static readonly Color Go = new(0.2f, 0.72f, 0.32f);
    public static readonly Color Buy = new(0.98f, 0.62f, 0.12f);
    public static readonly Color Upgrade = new(0.2f, 0.52f, 0.92f);
    public static readonly Color Quiet = new(0.28f, 0.3f, 0.36f);
    public static readonly Color Gold = new(1f, 0.8f, 0.2f);

    private readonly Sprite disc = Sprite.Create(UiShapes.Disc(128, 0.08f));
    private readonly Dictionary<(int, int, int), Sprite> rounded = new();

    public Sprite Disc => disc;

    /// <summary>A rounded shape drawn at the size it is shown (the interface has no nine-slicing), made once per size.</summary>
    public Sprite Rounded(Vector2 size, float radius)
    {
        var key = ((int)size.X, (int)size.Y, (int)radius);
        if (!rounded.TryGetValue(key, out var s))
            rounded[key] = s = Sprite.Create(UiShapes.Rounded(key.Item1, key.Item2, key.Item3));
        return s;
    }

    /// <summary>A rounded panel placed at once (its shape is made for its size).</summary>
    public Image Box(Transform parent, string name, Color colour, Vector2 anchor, Vector2 at, Vector2 size, Vector2? pivot = null, float radius = 14f)
    {
        var img = UiFactory.Panel(parent, name, colour);
        img.Sprite = Rounded(size, radius);
        img.RectTransform.Place(anchor, at, size, pivot);
        return img;
    }

    public Button Button(Transform parent, string name, string label, Color colour, Vector2 anchor, Vector2 at, Vector2 size, Vector2? pivot = null, float fontSize = 28f)
    {
        var b = UiFactory.Button(parent, name, label, colour, fontSize);
        b.RectTransform.Place(anchor, at, size, pivot);
        if (b.TargetGraphic is Image img) img.Sprite = Rounded(size, MathF.Min(16f, size.Y / 3f));
        if (b.GetComponentInChildren<Text>(true) is { } t) t.Bold = true;
        b.GameObject.AddComponent<C_ButtonSound>();
        return b;
    }

    public static Text Label(Transform parent, string name, string text, float size, TextAnchor anchor = TextAnchor.MiddleCenter, Color? colour = null, bool bold = false)
    {
        var t = UiFactory.Label(parent, name, text, size, anchor, colour);
        t.Bold = bold;
        return t;
    }

    /// <summary>A track with a fill that reads a value 0..1 (an upgrade level, the boost left).</summary>
    public Image Bar(Transform parent, string name, Color fill, Vector2 anchor, Vector2 at, Vector2 size, Vector2 pivot)
    {
        var track = Box(parent, name, new Color(0f, 0f, 0f, 0.45f), anchor, at, size, pivot, MathF.Min(8f, size.Y / 2f));
        track.RaycastTarget = false;
        var f = UiFactory.Panel(track.Transform, "Fill", fill);
        f.RaycastTarget = false;
        f.RectTransform.Stretch(3f);
        f.Type = ImageType.Filled;
        f.FillMethod = FillMethod.Horizontal;
        f.FillAmount = 0f;
        return f;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public Image Coin(Transform parent, Vector2 anchor, Vector2 at, float size)
    {
        var c = UiFactory.Panel(parent, "Coin", Gold);
        c.Sprite = disc;
        c.RaycastTarget = false;
        c.RectTransform.Place(anchor, at, new Vector2(size, size));
        return c;
    }

    public static RectTransform Group(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.AddComponent<RectTransform>();
    }
}
