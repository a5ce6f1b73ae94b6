using TorqueTown.Engine.Rendering;

namespace TorqueTown.Engine.UI;

/// <summary>Something the canvas draws: a colour and whether the pointer can hit it.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When false the pointer passes through (labels over buttons, decorations).</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }

    /// <summary>Sets the alpha of the colour (fades tween this).</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(value);
    }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured rectangle, optionally showing a sprite. Filled images show only FillAmount of
/// themselves: horizontally or vertically from FillOrigin (0 left/bottom, 1 right/top), or as a
/// pie from the top (origin 0 bottom, 1 right, 2 top, 3 left), clockwise unless FillClockwise is off.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    /// <summary>Shows a whole texture (a render texture preview, a generated picture).</summary>
    public Texture? Texture
    {
        get => Sprite?.Texture;
        set => Sprite = value is null ? null : Sprite.Create(value);
    }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? MathEx.Clamp01(value) : fillAmount;
    }

    /// <summary>Keeps the sprite's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A label in the UI font (code points 32..255), wrapped to its rectangle's width when Wrap is on.</summary>
public sealed class Text : Graphic
{
    private string value = "";

    // Words written as characters (SetChars) into the text's own buffer, newer than value until
    // Value is read: a label that changes every frame, such as a running clock, makes no string.
    private char[]? buffer;
    private int bufferLength;
    private bool bufferNewer;

    public Text() => RaycastTarget = false;

    public string Value
    {
        get
        {
            if (bufferNewer)
            {
                value = new string(buffer!, 0, bufferLength);
                bufferNewer = false;
            }
            return value;
        }
        set
        {
            this.value = value ?? "";
            bufferNewer = false;
        }
    }

    /// <summary>The words as they stand, for drawing without making a string of them.</summary>
    public ReadOnlySpan<char> Chars => bufferNewer ? buffer.AsSpan(0, bufferLength) : value.AsSpan();

    /// <summary>Sets the words from characters, copied into a buffer the text keeps, so changing them allocates nothing.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        if (chars.SequenceEqual(Chars)) return;
        if (buffer is null || buffer.Length < chars.Length) buffer = new char[Math.Max(32, chars.Length * 2)];
        chars.CopyTo(buffer);
        bufferLength = chars.Length;
        bufferNewer = true;
    }

    public float FontSize { get; set; } = 28f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Wrap { get; set; } = true;
    public bool Bold { get; set; }

    public override string ToString() => $"Text '{Value}'";
}
