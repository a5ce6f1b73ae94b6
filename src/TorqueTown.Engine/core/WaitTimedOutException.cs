namespace TorqueTown.Engine;

/// <summary>
/// A wait of the headless host ran past its limit; the message names what was awaited, so a failing
/// scenario says which of its steps never came.
/// </summary>
public sealed class WaitTimedOutException : Exception
{
    public WaitTimedOutException(string description, double limitSeconds, string clock)
        : base($"gave up after {limitSeconds:0.###} s on {clock} waiting until {description}")
    {
        Description = description;
    }

    /// <summary>What the wait was for, as its caller put it ("the offer popup opens").</summary>
    public string Description { get; }
}
