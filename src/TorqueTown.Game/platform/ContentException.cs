namespace TorqueTown.Platform;

/// <summary>A content file that cannot be used: names the file, the entry and what is wrong.</summary>
public sealed class ContentException(string file, string entry, string problem)
    : Exception($"content file {file}, entry {entry}: {problem}")
{
    public string File { get; } = file;
    public string Entry { get; } = entry;
    public string Problem { get; } = problem;
}
