using System.Text.Json.Nodes;
using TorqueTown.Engine;

namespace TorqueTown.Game.Tests.Content;

/// <summary>A private copy of the game's content folder, edited by a test and removed when disposed.</summary>
internal sealed class ContentCopy : IDisposable
{
    public ContentCopy()
    {
        var source = GameInfo.Identity.FindContentFolder();
        Folder = Path.Combine(Path.GetTempPath(), "tt-content-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(Folder, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public string Folder { get; }

    public string PathOf(string file) => Path.Combine(Folder, file);

    /// <summary>Sets the entry at a slash-separated path ("Missions/3/Spawn") of a JSON file to a JSON value.</summary>
    public void Set(string file, string path, string json)
    {
        // Content files may carry comments; the edited copy is written without them.
        var doc = JsonNode.Parse(File.ReadAllText(PathOf(file)), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        var parts = path.Split('/');
        JsonNode node = doc;
        foreach (var p in parts[..^1]) node = int.TryParse(p, out int i) ? node[i]! : node[p]!;
        var value = JsonNode.Parse(json);
        if (int.TryParse(parts[^1], out int k)) node[k] = value;
        else node[parts[^1]] = value;
        File.WriteAllText(PathOf(file), doc.ToJsonString());
    }

    /// <summary>Rewrites a file's text.</summary>
    public void Edit(string file, Func<string, string> edit) => File.WriteAllText(PathOf(file), edit(File.ReadAllText(PathOf(file))));

    public void Dispose()
    {
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
