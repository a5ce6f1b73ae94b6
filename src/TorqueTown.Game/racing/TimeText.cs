namespace Kestrel;

/// <summary>
/// A race time as its text ("mm:ss:hh"), made again only when the hundredths shown change, so a
/// clock that is read every frame but stands still (on the grid, paused, after the finish) costs
/// nothing.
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
}
