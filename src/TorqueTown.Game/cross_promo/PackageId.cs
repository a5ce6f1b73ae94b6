using System.Text.RegularExpressions;

namespace TorqueTown.CrossPromo;

/// <summary>
/// The form of a store package identifier (two or more dot-separated names of letters, digits and
/// underscores, each starting with a letter). A downloaded id goes into a store link only in this
/// form, so a document cannot slip a path, another scheme or a space into what is opened.
/// </summary>
public static partial class PackageId
{
    public const int MaxLength = 150;
    public const string StorePrefix = "market://details?id=";

    [GeneratedRegex(@"^[A-Za-z][A-Za-z0-9_]*(\.[A-Za-z][A-Za-z0-9_]*)+$", RegexOptions.CultureInvariant)]
    private static partial Regex Form();

    public static bool IsValid(string? id) => id is not null && id.Length <= MaxLength && Form().IsMatch(id);

    /// <summary>What a tap on an app does: opens its store page, or nothing for an id of the wrong form.</summary>
    public static Action getBtnAction(string? id) => () =>
    {
        if (!IsValid(id))
        {
            Engine.Log.Error("MoreApps: refused to open a store page for a package id of the wrong form");
            return;
        }
        Engine.Application.OpenURL(StorePrefix + id);
    };
}
