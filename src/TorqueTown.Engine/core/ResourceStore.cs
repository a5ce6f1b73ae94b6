namespace TorqueTown.Engine;

/// <summary>
/// Resources by name: objects the game registers in code (templates, procedural art) and text files
/// under content/Resources. A missing resource, or a text file larger than a resource may be, is
/// logged and gives null.
/// </summary>
public sealed class ResourceStore
{
    /// <summary>The largest text resource read: a name list or a settings table is a few kilobytes.</summary>
    public const long MaxTextBytes = 4 * 1024 * 1024;

    private static readonly string[] TextExtensions = [".json", ".txt", ""];

    private readonly Engine engine;
    private readonly string folder;
    private readonly Dictionary<string, Func<object>> registered = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    internal ResourceStore(Engine engine, string folder)
    {
        this.engine = engine;
        this.folder = folder;
    }

    public void Register(string name, Func<object> factory)
    {
        registered[name] = factory;
        cache.Remove(name);
    }

    public T? Load<T>(string name) where T : class
    {
        if (cache.TryGetValue(name, out var c) && c is T hit) return hit;
        object? value = null;
        if (registered.TryGetValue(name, out var factory)) value = factory();
        else if (typeof(T) == typeof(TextAsset) || typeof(T) == typeof(object)) value = LoadText(name);
        if (value is T t)
        {
            cache[name] = t;
            return t;
        }
        Log.Error($"Resource '{name}' of type {typeof(T).Name} was not found");
        return null;
    }

    private TextAsset? LoadText(string name)
    {
        if (name.Contains("..") || Path.IsPathRooted(name)) return null;
        foreach (var ext in TextExtensions)
        {
            var path = Path.Combine(folder, name + ext);
            if (!File.Exists(path)) continue;
            try
            {
                long bytes = new FileInfo(path).Length;
                if (bytes > MaxTextBytes)
                {
                    Log.Error($"Resource '{name}' is {bytes} bytes, more than the {MaxTextBytes} a text resource may hold");
                    return null;
                }
                return new TextAsset(Path.GetFileName(name), File.ReadAllText(path));
            }
            catch (IOException e) { Log.Error($"Resource '{name}' could not be read: {e.Message}"); return null; }
        }
        return null;
    }
}
