using TorqueTown.Engine.UI;

namespace Kestrel;

/// <summary>
/// A race time as its text ("mm:ss:hh") behind a prefix: as a string made again only when the
/// hundredths shown change, or written straight into a label's own characters, so a clock shown
/// every frame allocates nothing.
/// </summary>
public sealed class TimeText(string prefix = "")
{
    private long shown = long.MinValue;
    private string text = "";

    /// <summary>The prefix and the time, e.g. "Current 01:15:50".</summary>
    public string Of(float seconds)
    {
        long key = float.IsFinite(seconds) ? (long)MathF.Floor(seconds * 100f) : long.MaxValue;
        if (key != shown)
        {
            shown = key;
            text = RaceManager.FormatTime(prefix, seconds);
        }
        return text;
    }

    /// <summary>Shows the prefix and the time on a label without making a string.</summary>
    public void Show(Text label, float seconds)
    {
        Span<char> chars = stackalloc char[prefix.Length + 40];
        prefix.CopyTo(chars);
        int n = prefix.Length + RaceManager.FormatTime(chars[prefix.Length..], seconds);
        label.SetChars(chars[..n]);
    }
}
