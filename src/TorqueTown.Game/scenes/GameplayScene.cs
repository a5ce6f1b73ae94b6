namespace TorqueTown.Scenes;

/// <summary>The open world.</summary>
public static class GameplayScene
{
    public const string Name = "Gameplay";
}
