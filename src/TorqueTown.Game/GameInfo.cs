namespace TorqueTown;

/// <summary>Names the game shares between its scenes and the executable.</summary>
public static class GameInfo
{
    public const string Title = "Torque Town";
}
