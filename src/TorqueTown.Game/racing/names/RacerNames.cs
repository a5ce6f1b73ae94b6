using System.Text;

namespace Kestrel;

/// <summary>What a line of the racer names' resource gives as a name: printable, trimmed, no longer than a label holds.</summary>
public static class RacerNames
{
    /// <summary>The longest name a label shows; longer lines are cut.</summary>
    public const int MaxLength = 20;

    /// <summary>The name in a line: control characters and undecodable bytes dropped, spaces trimmed, cut to <see cref="MaxLength"/>.</summary>
    public static string Clean(string line)
    {
        var b = new StringBuilder(Math.Min(line.Length, MaxLength * 2));
        foreach (var r in line.EnumerateRunes())
        {
            if (Rune.IsControl(r) || r == Rune.ReplacementChar) continue;
            if (b.Length + r.Utf16SequenceLength > MaxLength + 8) break;
            b.Append(r.ToString());
        }
        var name = b.ToString().Trim();
        if (name.Length <= MaxLength) return name;
        // Cut at a whole character, never inside a pair of surrogates.
        int cut = MaxLength;
        if (char.IsHighSurrogate(name[cut - 1])) cut--;
        return name[..cut].TrimEnd();
    }
}
