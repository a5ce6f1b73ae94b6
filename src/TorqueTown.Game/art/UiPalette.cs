/*
 * Keeps fixed colour values in static readonly fields, so a change here reaches all code that
 * reads them.
 */
using TorqueTown.Engine;

namespace TorqueTown.Art;

/// <summary>The interface's colours, shared by the driving screen and its panels.</summary>
public static class UiPalette
{
    public static readonly Color Accent = new(0.98f, 0.62f, 0.12f);
    public static readonly Color Good = new(0.25f, 0.75f, 0.35f);
    public static readonly Color Bad = new(0.85f, 0.25f, 0.2f);
    /// <summary>
    /// The fourth value is alpha: at 0.92, ordinary blending lets about 8% of the background show
    /// through.
    /// </summary>
    public static readonly Color Panel = new(0.07f, 0.08f, 0.12f, 0.92f);
    public static readonly Color Neutral = new(0.3f, 0.32f, 0.38f);
    public static readonly Color Muted = new(0.8f, 0.82f, 0.88f);
    public static readonly Color KeyCap = new(0.93f, 0.94f, 0.96f);
    public static readonly Color KeyText = new(0.1f, 0.11f, 0.14f);
}
