using TorqueTown.Engine;

namespace TorqueTown;

/// <summary>Names the game shares between its scenes and the executable.</summary>
public static class GameInfo
{
    public const string Title = "Torque Town";

    /// <summary>Who the game is to the engine: the executable and the hosts that stand in for it pass this in.</summary>
    public static readonly GameIdentity Identity = new(Title, "com.torquetown.game", "TorqueTown", "TorqueTown.sln");
}
