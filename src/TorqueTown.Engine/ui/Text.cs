namespace TorqueTown.Engine.UI;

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
