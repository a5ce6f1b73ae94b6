using TorqueTown.Engine;
using TorqueTown.Platform.Ads;

namespace TorqueTown.Ads;

/// <summary>
/// The loads of one full-screen mediation advert kind (interstitial or rewarded). A load that
/// fails is retried by a delayed call of the owner's load operation after 2^min(6, failures in a
/// row) seconds: 2, 4, 8, 16, 32, then 64 s; a successful load starts the count again. A failed
/// display or a closed advert loads the next one at once. Loads and failed displays are reported
/// to attribution under the kind's own event names.
/// </summary>
public sealed class RetryingAdLoader
{
    private readonly string logName, loadOperation, category, loadedEvent, loadedAction, displayFailedEvent;

    /// <param name="logName">The kind as the log names it ("Interstitial", "Rewarded ad").</param>
    /// <param name="loadOperation">The owner's operation that loads the next advert, called by name for retries.</param>
    /// <param name="category">The attribution category ("Interstitial", "Rewarded").</param>
    /// <param name="loadedEvent">The attribution event of a load, with its action.</param>
    /// <param name="loadedAction">The action of the load event.</param>
    /// <param name="displayFailedEvent">The attribution event of a failed display.</param>
    public RetryingAdLoader(string logName, string loadOperation, string category, string loadedEvent, string loadedAction, string displayFailedEvent)
    {
        this.logName = logName;
        this.loadOperation = loadOperation;
        this.category = category;
        this.loadedEvent = loadedEvent;
        this.loadedAction = loadedAction;
        this.displayFailedEvent = displayFailedEvent;
    }

    /// <summary>Failed loads in a row since the last one that succeeded.</summary>
    public int Attempt { get; set; }

    /// <summary>The wait before the retry that follows a number of failures in a row.</summary>
    public static float RetryDelay(int attempt) => (float)Math.Pow(2, Math.Min(6, attempt));

    public void Loaded()
    {
        Log.Info(logName + " loaded");
        Attempt = 0;
        AdAttribution.Send(loadedEvent, category, loadedAction);
    }

    public void LoadFailed(Behaviour owner, ErrorInfo error)
    {
        Attempt++;
        Log.Info(logName + " failed to load with error code: " + error.Code);
        owner.Invoke(loadOperation, RetryDelay(Attempt));
    }

    public void DisplayFailed(ErrorInfo error, Action load)
    {
        Log.Info(logName + " failed to display with error code: " + error.Code);
        load();
        AdAttribution.Send(displayFailedEvent, category, "Failed");
    }

    public void Closed(Action load)
    {
        Log.Info(logName + " dismissed");
        load();
    }
}
