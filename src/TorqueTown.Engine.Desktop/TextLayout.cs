using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// The lines of one text and their widths, as last laid out: split at line breaks, wrapped at
/// spaces to the width. Kept while the text, font, size and width stay, so a steady label is
/// neither split nor measured again each frame.
/// </summary>
internal sealed class TextLayout
{
    private string? text;
    private bool bold;
    private float size, spacing, width;

    public List<string> Lines { get; } = new();
    public List<float> Widths { get; } = new();

    public void Update(Font font, bool isBold, string value, float fontSize, float letterSpacing, float wrapWidth)
    {
        // Equal words in a new string (a label given a fresh copy) need no new layout either.
        if (string.Equals(text, value, StringComparison.Ordinal) && bold == isBold && size == fontSize && spacing == letterSpacing && width.Equals(wrapWidth)) return;
        text = value;
        bold = isBold;
        size = fontSize;
        spacing = letterSpacing;
        width = wrapWidth;
        Lines.Clear();
        Widths.Clear();
        var all = value.Contains('\r') ? value.Replace("\r", "") : value;
        // One line that fits is the text itself: a changing single-line label allocates nothing here.
        for (int start = 0; start <= all.Length;)
        {
            int end = all.IndexOf('\n', start);
            if (end < 0) end = all.Length;
            var para = start == 0 && end == all.Length ? all : all[start..end];
            AddParagraph(font, para);
            start = end + 1;
        }
    }

    private void AddParagraph(Font font, string para)
    {
        if (float.IsPositiveInfinity(width) || Measure(font, para) <= width)
        {
            Add(font, para);
            return;
        }
        var line = "";
        foreach (var word in para.Split(' '))
        {
            var attempt = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && Measure(font, attempt) > width)
            {
                Add(font, line);
                line = word;
            }
            else line = attempt;
        }
        Add(font, line);
    }

    private float Measure(Font font, string s) => Rl.MeasureTextEx(font, s, size, spacing).X;

    private void Add(Font font, string line)
    {
        Lines.Add(line);
        Widths.Add(Measure(font, line));
    }
}
