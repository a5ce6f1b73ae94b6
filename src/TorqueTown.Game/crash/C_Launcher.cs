using TorqueTown.Engine;

namespace TorqueTown.Crash;

/// <summary>Marks the trigger volume at the end of the run-up: a car entering it is launched with its boost.</summary>
public sealed class C_Launcher : Behaviour
{
}
