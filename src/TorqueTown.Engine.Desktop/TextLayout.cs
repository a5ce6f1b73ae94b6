using System.Numerics;
using System.Text;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The lines of one text and their widths, as last laid out: split at line breaks, wrapped at
/// spaces to the width. Kept while the words, font, size and width stay, so a steady label is
/// neither split nor measured again each frame; the lines are ranges of the layout's own copy of
/// the words, measured and drawn through a reused UTF-8 buffer, so a label that changes every
/// frame (a running clock) allocates nothing either.
/// </summary>
internal sealed unsafe class TextLayout
{
    private char[] text = new char[32];
    private int length = -1;
    private bool bold;
    private float size, spacing, width;
    private readonly List<(int Start, int Length)> lines = new();
    private byte[] utf8 = new byte[64];

    public int Count => lines.Count;

    public List<float> Widths { get; } = new();

    public void Update(Font font, bool isBold, ReadOnlySpan<char> value, float fontSize, float letterSpacing, float wrapWidth)
    {
        if (length >= 0 && bold == isBold && size == fontSize && spacing == letterSpacing && width.Equals(wrapWidth) && SameWords(value)) return;
        bold = isBold;
        size = fontSize;
        spacing = letterSpacing;
        width = wrapWidth;
        if (text.Length < value.Length) text = new char[Math.Max(value.Length, text.Length * 2)];
        length = 0;
        foreach (char c in value)
            if (c != '\r') text[length++] = c;
        lines.Clear();
        Widths.Clear();
        for (int start = 0; start <= length;)
        {
            int end = Array.IndexOf(text, '\n', start, length - start);
            if (end < 0) end = length;
            AddParagraph(font, start, end);
            start = end + 1;
        }
    }

    /// <summary>The same words as laid out (line breaks' carriage returns aside).</summary>
    private bool SameWords(ReadOnlySpan<char> value)
    {
        if (value.Contains('\r')) return false; // rare: lay it out again rather than compare around them
        return value.SequenceEqual(text.AsSpan(0, length));
    }

    private void AddParagraph(Font font, int start, int end)
    {
        if (float.IsPositiveInfinity(width) || Measure(font, start, end - start) <= width)
        {
            Add(font, start, end - start);
            return;
        }
        // Word by word: a line takes words (and the spaces between them) while it fits; a word
        // that does not fit starts the next line, its space left behind.
        int lineStart = start, lineEnd = -1;
        for (int word = start; word <= end;)
        {
            int next = Array.IndexOf(text, ' ', word, end - word);
            if (next < 0) next = end;
            if (lineEnd >= 0 && Measure(font, lineStart, next - lineStart) > width)
            {
                Add(font, lineStart, lineEnd - lineStart);
                lineStart = word;
            }
            lineEnd = next;
            word = next + 1;
        }
        Add(font, lineStart, Math.Max(0, lineEnd) - lineStart);
    }

    private void Add(Font font, int start, int count)
    {
        lines.Add((start, count));
        Widths.Add(Measure(font, start, count));
    }

    /// <summary>The characters of a range as a null-terminated UTF-8 string in the reused buffer.</summary>
    private void Encode(int start, int count)
    {
        var chars = text.AsSpan(start, count);
        int need = Encoding.UTF8.GetMaxByteCount(count) + 1;
        if (utf8.Length < need) utf8 = new byte[Math.Max(need, utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(chars, utf8);
        utf8[n] = 0;
    }

    private float Measure(Font font, int start, int count)
    {
        Encode(start, count);
        fixed (byte* p = utf8) return Rl.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
    }

    /// <summary>Draws line <paramref name="index"/> with its top-left corner at <paramref name="at"/>.</summary>
    public void Draw(Font font, int index, Vector2 at, Raylib_cs.Color tint)
    {
        var (start, count) = lines[index];
        if (count == 0) return;
        Encode(start, count);
        fixed (byte* p = utf8) Rl.DrawTextEx(font, (sbyte*)p, at, size, spacing, tint);
    }
}
