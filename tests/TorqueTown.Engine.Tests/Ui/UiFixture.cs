/*
 * Drives UI tests through simulated mouse input: each pointer method writes the position and
 * button state into the host, then steps it so the UI has reacted before the test looks. A press
 * and its release therefore fall in separate steps, and a click takes two.
 */
using System.Numerics;
using TorqueTown.Engine.Input;
using TorqueTown.Engine.UI;

namespace TorqueTown.Engine.Tests.Ui;

/// <summary>A headless engine with a canvas, and a pointer that presses by screen position (pixels from the bottom-left).</summary>
internal sealed class UiFixture : IDisposable
{
    public UiFixture()
    {
        Host = new EngineHost();
        Canvas = UiFactory.Canvas();
    }

    public EngineHost Host { get; }
    public Canvas Canvas { get; }
    public Transform Root => Canvas.Transform;

    public void Down(Vector2 p)
    {
        Host.Input.SetMousePosition(p);
        Host.Input.SetKey(KeyCode.Mouse0, true);
        Host.Step();
    }

    public void MoveTo(Vector2 p)
    {
        Host.Input.SetMousePosition(p);
        Host.Step();
    }

    /// <summary>
    /// With no position given, the release happens wherever the pointer was last put.
    /// </summary>
    public void Up(Vector2? p = null)
    {
        if (p is { } q) Host.Input.SetMousePosition(q);
        Host.Input.SetKey(KeyCode.Mouse0, false);
        Host.Step();
    }

    public void Click(Vector2 p)
    {
        Down(p);
        Up();
    }

    public void Click(RectTransform rt) => Click(rt.ScreenRect.Center);

    public void Dispose() => Host.Dispose();
}
