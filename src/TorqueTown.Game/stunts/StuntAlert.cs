using System.Globalization;
using TorqueTown.Engine.Rendering;
using TorqueTown.Platform;
using TorqueTown.World;

namespace TorqueTown.Stunts;

/// <summary>
/// How the stunt measurements speak to the player: every one through the "IconAlert" template with
/// the template's title text and a picture, and the numbers written the same way everywhere. Once a
/// mission's attempt is over (the wait for its result, the result itself, a replay of it) the stunts
/// keep quiet until the player drives again, after a restart or back in free driving.
/// </summary>
public static class StuntAlert
{
    /// <summary>The title text every stunt alert carries.</summary>
    public const string Title = "Title";

    /// <summary>Shows a stunt alert on the scene's notification display; without one, or with an attempt over, nothing is shown.</summary>
    public static void Show(string message, Sprite? picture)
    {
        if (AttemptOver) return;
        NotificationDisplay.Instance?.Show(NotificationDisplay.IconAlert, Title, message, picture);
    }

    /// <summary>A mission has ended and its result is pending or showing: it is still the current level, but no longer under way.</summary>
    public static bool AttemptOver => GameManager.instance is { currentLevel: not null, hasMission: false };

    /// <summary>A magnitude with one decimal ("1.5").</summary>
    public static string OneDecimal(float value) => MathF.Abs(value).ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>A number with no decimals, rounded ("87").</summary>
    public static string Whole(float value) => value.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A number in its shortest decimal form ("80", "62.5").</summary>
    public static string Shortest(float value) => value.ToString(CultureInfo.InvariantCulture);
}
