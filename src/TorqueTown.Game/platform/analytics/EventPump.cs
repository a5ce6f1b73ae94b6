using TorqueTown.Engine;

namespace TorqueTown.Platform.Analytics;

/// <summary>
/// Gives the event endpoints their turn every frame, on an object kept across scene loads, and
/// keeps how far each endpoint got when the game quits.
/// </summary>
public sealed class EventPump : Behaviour
{
    private readonly List<EndpointPoster> posters = new();

    /// <summary>Gives the poster its turns from now on (the pump is made on first use).</summary>
    public static void Register(EndpointPoster poster)
    {
        var pump = FindObjectOfType<EventPump>(includeInactive: true);
        if (pump is null)
        {
            var go = new GameObject("EventPump");
            DontDestroyOnLoad(go);
            pump = go.AddComponent<EventPump>();
        }
        pump.posters.Add(poster);
    }

    protected override void Update()
    {
        double now = Time.RealtimeSinceStartup;
        for (int i = 0; i < posters.Count; i++) posters[i].Pump(now);
    }

    protected override void OnDestroy()
    {
        foreach (var p in posters) p.Stop();
    }
}
