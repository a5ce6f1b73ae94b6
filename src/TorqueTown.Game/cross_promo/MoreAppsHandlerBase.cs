using System.Collections;
using System.Text.Json;
using TorqueTown.Engine;
using TorqueTown.Engine.Net;

namespace TorqueTown.CrossPromo;

/// <summary>
/// What the three more-apps handlers share: the descriptor's address, the cache files of the
/// variant in the data folder (the descriptor as received, and icon i as "prefix i .png"), reading
/// the descriptor, downloading an icon, and loading an icon for display. File names come from the
/// variant and the icon's index only, never from the document, so nothing is written outside the
/// data folder; the document and every icon have a size limit.
/// </summary>
public abstract class MoreAppsHandlerBase : Behaviour
{
    public const long MaxDescriptorBytes = 256 * 1024;
    public const long MaxIconBytes = IconPicture.MaxFileBytes;
    public const int MaxApps = 50;
    public const float RequestSeconds = 10f;

    /// <summary>Real seconds a download may take before it is given up.</summary>
    public float timeoutSeconds = RequestSeconds;

    public string configFileUrl = "";
    public bool logOn;
    public MoreAppsDescriptor? _currentDesc;

    /// <summary>The list view the handler's built-in items are added to, set in the scene.</summary>
    public MoreAppsListView? listView;
    /// <summary>The built-in apps (icon, name, package id), shown until a descriptor's items replace them.</summary>
    public List<ItemContainer>? itemLoader;

    protected abstract string DescriptorFileName { get; }
    protected abstract string IconPrefix { get; }
    protected virtual string ParseErrorLog => "MoreAppsPage: Json parse error";

    public string DescriptorPath => Path.Combine(Application.PersistentDataPath, DescriptorFileName);
    public string IconPath(int index) => Path.Combine(Application.PersistentDataPath, IconPrefix + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".png");

    public bool IsConfigFileExist() => File.Exists(DescriptorPath);

    /// <summary>Adds the built-in items, then lets the loader go (0.1 s later in the original layout; at once here, it is only a list).</summary>
    protected void AddBuiltInItems()
    {
        if (itemLoader is null || listView is null) return;
        foreach (var item in itemLoader)
            listView.AddItem(new ItemContainer { sprite = item.sprite, appName = item.appName, appID = item.appID, btnAction = PackageId.getBtnAction(item.appID) });
        itemLoader = null;
    }

    public MoreAppsDescriptor? parseResponse(string? json)
    {
        if (json is null || json.Length > MaxDescriptorBytes) { Log.Error(ParseErrorLog); return null; }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 16 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            var d = NewDescriptor();
            if (root.TryGetProperty("Version", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int version)) d.Version = version;
            if (root.TryGetProperty("AppsList-Android", out var list) && list.ValueKind == JsonValueKind.Array)
                foreach (var node in list.EnumerateArray())
                {
                    if (d.Items.Count >= MaxApps) break;
                    d.Items.Add(parseItem(node));
                }
            return d;
        }
        catch (JsonException)
        {
            Log.Error(ParseErrorLog);
            return null;
        }
    }

    public AppItem parseItem(JsonElement node)
    {
        string? Text(string key) => node.ValueKind == JsonValueKind.Object && node.TryGetProperty(key, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;
        var item = NewItem();
        item.AppTitle = Text("AppTitle");
        item.IconUrl = Text("IconUrl");
        item.Id = item.appID = Text("Id");
        return item;
    }

    /// <summary>The variant's own descriptor and app item types.</summary>
    protected virtual MoreAppsDescriptor NewDescriptor() => new();
    protected virtual AppItem NewItem() => new();
    protected virtual ItemContainer NewContainer() => new();

    public void loadConfig()
    {
        string? text = null;
        try
        {
            if (new FileInfo(DescriptorPath).Length <= MaxDescriptorBytes) text = File.ReadAllText(DescriptorPath);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        _currentDesc = parseResponse(text);
    }

    /// <summary>The last icon download's result.</summary>
    protected bool lastDownloadOk;

    /// <summary>Downloads icon i of the current descriptor into its cache file; lastDownloadOk says how it went.</summary>
    protected IEnumerator downloadImage(int index)
    {
        lastDownloadOk = false;
        var item = _currentDesc is not null && index >= 0 && index < _currentDesc.AppsCount ? _currentDesc.Items[index] : null;
        var url = ResolveIcon(item?.IconUrl);
        Log.Info(item?.IconUrl ?? "");
        if (url is null)
        {
            Log.Error("MoreAppsPage: WWW error: no icon address the game fetches");
            yield break;
        }
        var request = WebRequest.Get(url, timeoutSeconds, MaxIconBytes);
        yield return request;
        if (!request.Succeeded || request.Bytes is null)
        {
            Log.Error("MoreAppsPage: WWW error: " + request.Error);
            yield break;
        }
        if (!IconPicture.IsPicture(request.Bytes))
        {
            Log.Error("MoreAppsPage: WWW error: the icon is not a picture the game shows");
            yield break;
        }
        lastDownloadOk = Write(IconPath(index), request.Bytes);
    }

    /// <summary>
    /// An icon's address, relative ones taken from the descriptor's own: http(s) always, a file
    /// address only for a descriptor that is itself a file (the shipped list), so a downloaded
    /// document cannot make the game read the player's disk.
    /// </summary>
    protected string? ResolveIcon(string? iconUrl)
    {
        if (string.IsNullOrWhiteSpace(iconUrl)) return null;
        bool fromFile = Uri.TryCreate(configFileUrl, UriKind.Absolute, out var baseUri) && baseUri.IsFile;
        Uri? at;
        if (Uri.TryCreate(iconUrl, UriKind.Absolute, out var abs)) at = abs;
        else if (baseUri is not null && Uri.TryCreate(baseUri, iconUrl, out var rel)) at = rel;
        else return null;
        return at.Scheme is "http" or "https" || (at.IsFile && fromFile) ? at.AbsoluteUri : null;
    }

    /// <summary>Starts a GET of the descriptor, bounded in size and time.</summary>
    protected WebRequest RequestDescriptor() => WebRequest.Get(configFileUrl, timeoutSeconds, MaxDescriptorBytes);

    protected bool Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("MoreAppsPage: could not keep " + Path.GetFileName(path) + ": " + e.Message);
            return false;
        }
    }

    protected void Delete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("MoreAppsPage: could not delete " + Path.GetFileName(path)); }
    }

    /// <summary>Icon i as a sprite, or null when it is not cached.</summary>
    public virtual Engine.Rendering.Sprite? LoadIcon(int index) => IconPicture.Load(IconPath(index));

    /// <summary>The item for entry i of the current descriptor.</summary>
    protected ItemContainer ItemFor(int index)
    {
        var app = _currentDesc!.Items[index];
        var item = NewContainer();
        item.appName = app.AppTitle ?? "";
        item.appID = app.appID ?? "";
        item.btnAction = PackageId.getBtnAction(app.appID);
        item.sprite = LoadIcon(index);
        return item;
    }
}
