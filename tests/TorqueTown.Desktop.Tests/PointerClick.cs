using System.Numerics;
using TorqueTown.Engine;
using Rl = Raylib_cs.Raylib;

namespace TorqueTown.Desktop.Tests;

/// <summary>A click of the real pointer, through the window system and raylib, as a player makes it.</summary>
internal static class PointerClick
{
    /// <summary>
    /// Moves the pointer over a point of the screen (canvas pixels, from the window's lower left),
    /// presses and releases, a few frames apart so each event is seen, and lets the press land.
    /// </summary>
    public static void At(EngineHost host, Vector2 point)
    {
        var win = Rl.GetWindowPosition();
        XTest.Move((int)(win.X + point.X), (int)(win.Y + Rl.GetScreenHeight() - point.Y));
        host.Step(3);
        XTest.Button(true);
        host.Step(3);
        XTest.Button(false);
        host.Step(3);
    }
}
