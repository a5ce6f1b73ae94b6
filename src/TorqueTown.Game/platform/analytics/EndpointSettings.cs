using System.Text.RegularExpressions;

namespace TorqueTown.Platform.Analytics;

/// <summary>Endpoints for the analytics and attribution services, from content/settings/endpoints.json (empty: files only).</summary>
public sealed class EndpointSettings
{
    public const string File = "settings/endpoints.json";

    public const int DefaultQueueLimit = 1000;
    public const float DefaultTimeoutSeconds = 10f;

    public string Analytics { get; init; } = "";
    public string Attribution { get; init; } = "";

    /// <summary>Records held in memory for each endpoint; beyond that they wait in their file.</summary>
    public int QueueLimit { get; init; } = DefaultQueueLimit;

    /// <summary>Real seconds a post may take.</summary>
    public float TimeoutSeconds { get; init; } = DefaultTimeoutSeconds;

    // An address may carry an access token, so a refusal names the form and never the value.
    private static readonly Regex Address = new(@"^(|https?://[^\s/?#]+[^\s]*)$", RegexOptions.CultureInvariant | RegexOptions.IgnoreCase);
    private const string Form = "an empty text or an http:// or https:// address of at most 2000 characters";

    /// <summary>Refuses an endpoint the event logs could not post to, naming the entry.</summary>
    public void Validate()
    {
        var c = new ContentCheck(File);
        foreach (var (entry, value) in new[] { (nameof(Analytics), Analytics), (nameof(Attribution), Attribution) })
        {
            c.Require(value is not null && value.Length <= 2000, entry, $"is not of the form {Form}");
            c.Form(entry, value, Address, Form);
            c.Require(value!.Length == 0 || Uri.TryCreate(value, UriKind.Absolute, out _), entry, $"is not of the form {Form}");
        }
        c.Range(nameof(QueueLimit), QueueLimit, 10, 100_000);
        c.Range(nameof(TimeoutSeconds), TimeoutSeconds, 1f, 120f);
    }
}
