using System.Collections;
using TorqueTown.Engine;

namespace TorqueTown.CrossPromo;

/// <summary>
/// What the native-style and rectangle handlers share: the cached descriptor and the indices
/// whose icons are known to be cached, a download of the descriptor on every start with a
/// connection (no version check), a few random icon fetches after it, and the one-app refresh a
/// panel's cycle asks for.
/// </summary>
public abstract class SingleAppHandler : MoreAppsHandlerBase
{
    /// <summary>Indices whose icon file is known to exist.</summary>
    public List<int> CPDownloadedCopy = new();

    public System.Random random = new();

    protected override void Start()
    {
        AddBuiltInItems();
        if (logOn) Log.Info("MoreAppsPage: data path: " + DescriptorPath);
        if (IsConfigFileExist())
        {
            loadConfig();
            UpdateExistList();
        }
        if (Application.InternetReachability != NetworkReachability.NotReachable) StartCoroutine(DownloadJsonDescriptor());
    }

    public void checkForUpdates()
    {
        MoreAppsHandler._updatesChecked = true;
        if (Application.InternetReachability != NetworkReachability.NotReachable) StartCoroutine(DownloadJsonDescriptor());
    }

    public void UpdateExistList()
    {
        if (_currentDesc is null) return;
        for (int i = 0; i < _currentDesc.AppsCount; i++)
            if (File.Exists(IconPath(i)) && !CPDownloadedCopy.Contains(i)) CPDownloadedCopy.Add(i);
    }

    protected IEnumerator DownloadJsonDescriptor()
    {
        Log.Info("URL =    " + configFileUrl);
        var request = RequestDescriptor();
        yield return request;
        if (!request.Succeeded)
        {
            Log.Error("MoreAppsPageRectangle: WWW error: " + request.Error);
            yield break;
        }
        if (logOn) Log.Info("MoreAppsPageRectangle: Descriptor downloaded");
        if (request.Text is null)
        {
            Log.Error("WWW is Null");
            yield break;
        }
        Log.Info("Updating More Apps Page");
        yield return StartCoroutine(updateMoreAppsPage(request.Text));
    }

    private IEnumerator updateMoreAppsPage(string json)
    {
        var fresh = parseResponse(json);
        if (fresh is null)
        {
            Log.Error("MoreAppsPage: Error parsing downloaded descriptor file");
            yield break;
        }
        Write(DescriptorPath, System.Text.Encoding.UTF8.GetBytes(json));
        _currentDesc = fresh;
        for (int n = 0; n < fresh.AppsCount; n++)
            yield return StartCoroutine(FetchRandomIcon());
    }

    /// <summary>Picks a random entry and fetches its icon when it is not cached yet.</summary>
    private IEnumerator FetchRandomIcon()
    {
        if (_currentDesc is null || _currentDesc.AppsCount == 0) yield break;
        int r = random.Next(0, _currentDesc.AppsCount);
        if (File.Exists(IconPath(r))) yield break;
        Log.Info("Downloading");
        yield return StartCoroutine(downloadImage(r));
        if (!lastDownloadOk) yield break;
        Log.Info("Download Success");
        if (!CPDownloadedCopy.Contains(r)) CPDownloadedCopy.Add(r);
    }

    /// <summary>Shows one cached app in the given list view and, with a connection, fetches at most one more icon for later.</summary>
    public IEnumerator updateUI(bool forceReplace, MoreAppsListView view)
    {
        if (_currentDesc is null) yield break;
        if (CPDownloadedCopy.Count > 0)
        {
            int i = CPDownloadedCopy[random.Next(0, CPDownloadedCopy.Count)];
            if (i < _currentDesc.AppsCount)
            {
                var item = ItemFor(i);
                if (item.sprite is not null) view.AddItem(item);
            }
        }
        if (Application.InternetReachability != NetworkReachability.NotReachable) yield return StartCoroutine(FetchRandomIcon());
    }
}
