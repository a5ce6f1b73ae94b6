namespace TorqueTown.Platform.Analytics;

/// <summary>One event log per running engine, made on first use from the checked endpoint settings.</summary>
internal sealed class EventLogSlot(string fileName, string name, Func<EndpointSettings, string> endpoint)
{
    private EventLog? log;
    private Engine.Engine? owner;

    public EventLog Get()
    {
        var e = Engine.Engine.Current;
        if (log is null || !ReferenceEquals(owner, e))
        {
            var settings = GameSettings.Of(e).Endpoints;
            log = new EventLog(Path.Combine(e.DataFolder, fileName), endpoint(settings), name, settings.QueueLimit, settings.TimeoutSeconds);
            owner = e;
        }
        return log;
    }
}
