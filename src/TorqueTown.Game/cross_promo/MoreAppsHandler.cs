using System.Collections;
using TorqueTown.Engine;

namespace TorqueTown.CrossPromo;

/// <summary>
/// The more-apps list page: built-in items first, then the cached descriptor's apps, and once a run
/// a download of the descriptor that replaces the cache only when its version grew (deleting the
/// icons of entries the new list no longer has). The more-apps button shows only while the page
/// has entries.
/// </summary>
public sealed class MoreAppsHandler : MoreAppsHandlerBase
{
    public const string FileName = "MoreAppsVintrel.json";

    /// <summary>Set by checkForUpdates; shared by every list page for the whole run.</summary>
    public static bool _updatesChecked;

    public GameObject? _moreAppsBtn;

    protected override string DescriptorFileName => FileName;
    protected override string IconPrefix => "OldMoreAppIcon_";

    protected override void Start()
    {
        _moreAppsBtn?.SetActive(false);
        AddBuiltInItems();
        if (listView is not null && listView.ItemCount > 0) _moreAppsBtn?.SetActive(true);
        if (logOn) Log.Info("MoreAppsPage: data path: " + DescriptorPath);
        if (IsConfigFileExist())
        {
            loadConfig();
            StartCoroutine(updateUI(false));
        }
        else checkForUpdates();
    }

    public void checkForUpdates()
    {
        _updatesChecked = true;
        StartCoroutine(DownloadJsonDescriptor());
    }

    private IEnumerator DownloadJsonDescriptor()
    {
        var request = RequestDescriptor();
        yield return request;
        if (!request.Succeeded)
        {
            Log.Error("MoreAppsPage: WWW error: " + request.Error);
            yield break;
        }
        if (logOn) Log.Info("MoreAppsPage: Descriptor downloaded");
        yield return StartCoroutine(updateMoreAppsPage(request.Text));
    }

    private IEnumerator updateMoreAppsPage(string? json)
    {
        var fresh = parseResponse(json);
        if (fresh is null)
        {
            Log.Error("MoreAppsPage: Error parsing downloaded descriptor file");
            yield break;
        }
        bool forceReplace = false;
        if (IsConfigFileExist())
        {
            Log.Info("NewN  " + fresh.Version);
            Log.Info("OldN " + (_currentDesc?.Version ?? 0));
            if (_currentDesc is not null)
            {
                if (_currentDesc.Version >= fresh.Version)
                {
                    if (logOn) Log.Info("MoreAppsPage: Downloaded version is not new.");
                    yield break;
                }
                for (int i = fresh.AppsCount; i < _currentDesc.AppsCount; i++)
                    if (File.Exists(IconPath(i))) Delete(IconPath(i));
            }
            forceReplace = true;
        }
        else if (logOn) Log.Info("MoreAppsPage: First time file load");
        Write(DescriptorPath, System.Text.Encoding.UTF8.GetBytes(json!));
        _currentDesc = fresh;
        yield return StartCoroutine(updateUI(forceReplace));
    }

    /// <summary>Refreshes the page from the current descriptor, fetching missing icons; an app whose icon cannot be had is left out.</summary>
    public IEnumerator updateUI(bool forceReplace)
    {
        if (_currentDesc is null)
        {
            Log.Error("MoreAppsPage: desciptor is NULL");
            yield break;
        }
        bool cleared = false;
        for (int i = 0; i < _currentDesc.AppsCount; i++)
        {
            if (!File.Exists(IconPath(i)))
            {
                yield return StartCoroutine(downloadImage(i));
                if (!lastDownloadOk)
                {
                    Log.Error("MoreAppsPage: Failded to load image");
                    continue;
                }
            }
            var item = ItemFor(i);
            if (item.sprite is null || !PackageId.IsValid(item.appID)) continue;
            if (!cleared)
            {
                listView?.Clear();
                cleared = true;
            }
            listView?.AddItem(item);
        }
        if (listView is not null && listView.ItemCount > 0) _moreAppsBtn?.SetActive(true);
        if (!forceReplace && !_updatesChecked) checkForUpdates();
    }
}
