using TorqueTown.Engine;

namespace Kestrel;

/// <summary>One entry of the standings: a racer and the completion it is sorted by.</summary>
public sealed class Ranker
{
    public GameObject? racer;
    public float raceCompletion;
    public float speedRecord;
}
