namespace TorqueTown.Engine;

/// <summary>
/// Who the running game is, as its executable tells the engine: its name, its package identifier,
/// the name of its per-user data folder, and the solution file that marks its source tree (where a
/// build run from the repository finds its content). The engine itself names no game.
/// </summary>
public sealed class GameIdentity
{
    public GameIdentity(string productName, string identifier, string dataFolderName, string? solutionFileName = null)
    {
        ProductName = Checked(productName, nameof(productName));
        Identifier = Checked(identifier, nameof(identifier));
        DataFolderName = CheckedFileName(dataFolderName, nameof(dataFolderName));
        SolutionFileName = solutionFileName is null ? null : CheckedFileName(solutionFileName, nameof(solutionFileName));
    }

    public string ProductName { get; }

    /// <summary>The package identifier ("com.example.game"), as store links and the platform know it.</summary>
    public string Identifier { get; }

    /// <summary>The folder, under the platform's per-user application data, that holds preferences and the log.</summary>
    public string DataFolderName { get; }

    /// <summary>The solution file next to the content folder in the source tree; null for a game shipped only as binaries.</summary>
    public string? SolutionFileName { get; }

    /// <summary>The player's data folder: the game's folder in the per-user application data folder of the platform.</summary>
    public string UserDataFolder() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), DataFolderName);

    /// <summary>Finds the content folder next to the binaries, or walking up to the source tree's solution file.</summary>
    public string FindContentFolder()
    {
        var local = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(local) || SolutionFileName is null) return local;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c) && File.Exists(Path.Combine(dir.FullName, SolutionFileName))) return c;
        }
        return local;
    }

    private static string Checked(string value, string what)
    {
        if (string.IsNullOrWhiteSpace(value) || value.Length > 200)
            throw new ArgumentException($"a game's {what} is 1 to 200 characters", what);
        return value;
    }

    private static string CheckedFileName(string value, string what)
    {
        Checked(value, what);
        if (value is "." or ".." || value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || value.Contains('/') || value.Contains('\\'))
            throw new ArgumentException($"a game's {what} is a plain file name, not '{value}'", what);
        return value;
    }
}
