/*
 * Holds a fixed set of arena looks and picks one by name. Each theme is one shared immutable
 * record built at type initialisation; Named searches the list All, so a theme missing from that
 * list can't be found by name.
 */
using System.Numerics;
using TorqueTown.Engine;

namespace TorqueTown.Art;

/// <summary>How a crash layout's arena looks: its field, its track, its sky and its light.</summary>
public sealed record CrashTheme(string Name, Color Field, Color FieldDark, Color Track, Color SkyTop, Color SkyHorizon, Color Fog,
    Color Ambient, Color Sun, float SunIntensity, Vector3 SunAngles);

/// <summary>The arena themes a layout names in content/world/crash.json.</summary>
public static class CrashThemes
{
    /// <summary>
    /// Also what Named returns when nothing matches. The eight colours are positional and share one
    /// type, so swapping two still compiles and only shows on screen.
    /// </summary>
    public static readonly CrashTheme Dirt = new("Dirt", new(0.55f, 0.42f, 0.27f), new(0.47f, 0.35f, 0.22f), new(0.4f, 0.3f, 0.2f),
        new(0.26f, 0.5f, 0.85f), new(0.78f, 0.82f, 0.86f), new(0.78f, 0.8f, 0.82f), new(0.48f, 0.47f, 0.5f), new(1f, 0.95f, 0.86f), 1.05f, new(48f, -30f, 0f));

    public static readonly CrashTheme Grass = new("Grass", new(0.36f, 0.6f, 0.27f), new(0.3f, 0.52f, 0.22f), new(0.24f, 0.25f, 0.27f),
        new(0.2f, 0.45f, 0.88f), new(0.74f, 0.84f, 0.92f), new(0.74f, 0.84f, 0.92f), new(0.46f, 0.5f, 0.58f), new(1f, 0.96f, 0.88f), 1.05f, new(55f, 20f, 0f));

    public static readonly CrashTheme Sand = new("Sand", new(0.88f, 0.77f, 0.52f), new(0.8f, 0.68f, 0.44f), new(0.7f, 0.58f, 0.38f),
        new(0.3f, 0.55f, 0.9f), new(0.92f, 0.86f, 0.72f), new(0.92f, 0.86f, 0.74f), new(0.55f, 0.52f, 0.5f), new(1f, 0.92f, 0.78f), 1.15f, new(62f, -60f, 0f));

    public static readonly CrashTheme Concrete = new("Concrete", new(0.6f, 0.6f, 0.58f), new(0.52f, 0.52f, 0.5f), new(0.22f, 0.23f, 0.25f),
        new(0.34f, 0.46f, 0.64f), new(0.74f, 0.76f, 0.8f), new(0.72f, 0.74f, 0.78f), new(0.5f, 0.52f, 0.56f), new(0.96f, 0.96f, 0.96f), 0.95f, new(40f, 35f, 0f));

    public static readonly CrashTheme Snow = new("Snow", new(0.92f, 0.94f, 0.97f), new(0.84f, 0.87f, 0.92f), new(0.3f, 0.32f, 0.36f),
        new(0.42f, 0.58f, 0.8f), new(0.86f, 0.9f, 0.95f), new(0.88f, 0.91f, 0.95f), new(0.55f, 0.58f, 0.66f), new(0.98f, 0.98f, 1f), 0.9f, new(30f, -20f, 0f));

    public static readonly CrashTheme Dusk = new("Dusk", new(0.36f, 0.34f, 0.3f), new(0.3f, 0.28f, 0.25f), new(0.2f, 0.2f, 0.22f),
        new(0.16f, 0.14f, 0.34f), new(0.98f, 0.55f, 0.3f), new(0.75f, 0.5f, 0.42f), new(0.4f, 0.34f, 0.42f), new(1f, 0.62f, 0.36f), 1f, new(14f, -25f, 0f));

    /// <summary>
    /// Must stay below the themes: static fields initialise in textual order, so a theme declared
    /// after this list would enter it as null and make Named throw.
    /// </summary>
    public static readonly IReadOnlyList<CrashTheme> All = [Dirt, Grass, Sand, Concrete, Snow, Dusk];

    /// <summary>
    /// The match is exact and case-sensitive: "Snow" finds Snow, but "snow" gives Dirt.
    /// </summary>
    public static CrashTheme Named(string name)
    {
        foreach (var t in All) if (t.Name == name) return t;
        // An unknown or null name ends here without an error, so a misspelt theme shows up only as
        // a dirt arena.
        return Dirt;
    }
}
