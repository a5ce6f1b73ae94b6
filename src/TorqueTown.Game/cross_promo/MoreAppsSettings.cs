using TorqueTown.Platform;

namespace TorqueTown.CrossPromo;

/// <summary>
/// Where the maker's other apps are listed, from content/settings/more-apps.json: an http(s)
/// address, a file address, or a file inside the content folder (the shipped list). Checked at
/// load; a bad address stops start-up naming the entry, never quoting it.
/// </summary>
public sealed class MoreAppsSettings
{
    public const string File = "settings/more-apps.json";

    public string DescriptorUrl { get; init; } = "more-apps/MoreApps.json";

    /// <summary>The address every handler downloads, as a request address.</summary>
    public string Url { get; private set; } = "";

    public static MoreAppsSettings Load(string contentFolder)
    {
        var s = ContentFiles.LoadOptional(File, new MoreAppsSettings());
        s.Validate(contentFolder);
        return s;
    }

    public void Validate(string contentFolder)
    {
        var c = new ContentCheck(File);
        const string form = "an http(s) address, a file address or a file inside the content folder";
        var a = DescriptorUrl;
        c.Require(!string.IsNullOrWhiteSpace(a) && a.Length <= 2000 && !a.Any(ch => ch < ' '), nameof(DescriptorUrl), "is not " + form);
        if (Uri.TryCreate(a, UriKind.Absolute, out var uri) && !Path.IsPathRooted(a))
        {
            c.Require(uri.Scheme is "http" or "https" or "file", nameof(DescriptorUrl), "is not " + form);
            Url = uri.AbsoluteUri;
            return;
        }
        var parts = a.Replace('\\', '/').Split('/');
        c.Require(!Path.IsPathRooted(a) && !parts.Any(p => p is ".." or "." or ""), nameof(DescriptorUrl), "is not " + form);
        Url = new Uri(Path.Combine(contentFolder, Path.Combine(parts))).AbsoluteUri;
    }
}
