using System.Numerics;
using TorqueTown.Crash;
using TorqueTown.Crash.Vehicles;
using TorqueTown.Engine;
using TorqueTown.Engine.Physics;
using TorqueTown.Engine.UI;

namespace TorqueTown.Game.Tests.Crash;

/// <summary>
/// A headless engine with the game's layers and crash content, a gas pedal on a canvas with its
/// input manager, and ground to drive on: flat, or a run-up sloping down along +Z.
/// </summary>
public sealed class CrashRig : IDisposable
{
    public readonly EngineHost Host = new(game: GameInfo.Identity);
    public readonly C_UIController Pedal;
    public readonly C_InputManager Input;

    public CrashRig(float slopeDegrees = 0f, bool ground = true)
    {
        GameLayers.Register(Host.Engine.Layers);
        CrashContent.Register(Host.Engine);
        var canvas = UiFactory.Canvas("Crash UI");
        var button = UiFactory.Button(canvas.Transform, "Gas", "GAS");
        button.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-120f, 100f), new Vector2(160f, 160f));
        Pedal = button.GameObject.AddComponent<C_UIController>();
        var manager = new GameObject("Input Manager");
        Input = manager.AddComponent<C_InputManager>();
        Input.gas = Pedal;
        if (ground) Ground(slopeDegrees);
    }

    public C_Settings Settings => C_Settings.Instance!;

    /// <summary>A long run of ground; with a slope it falls away along +Z (a run-up).</summary>
    public static GameObject Ground(float slopeDegrees = 0f, float length = 2000f)
    {
        var go = new GameObject("Ground");
        var rot = MathEx.Euler(slopeDegrees, 0f, 0f);
        // The top face passes through the origin.
        go.Transform.SetPositionAndRotation(Vector3.Transform(new Vector3(0f, -0.5f, length / 2f - 50f), rot), rot);
        go.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, length);
        return go;
    }

    /// <summary>A crash car at rest on the ground at z, turned to the ground's slope.</summary>
    public C_CarController Spawn(CrashCarDesign design, float z = 0f, float slopeDegrees = 0f, float lift = 0.05f)
    {
        var rot = MathEx.Euler(slopeDegrees, 0f, 0f);
        var at = Vector3.Transform(new Vector3(0f, lift, z), rot);
        return CrashCarFactory.Build(design, at, rot);
    }

    /// <summary>Lets the car settle on its springs.</summary>
    public void Settle(float seconds = 1.5f) => Host.RunFor(seconds);

    public void Dispose() => Host.Dispose();
}
