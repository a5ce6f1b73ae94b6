using System.Numerics;
using TorqueTown.Engine.Input;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using EGamepadAxis = TorqueTown.Engine.Input.GamepadAxis;
using EGamepadButton = TorqueTown.Engine.Input.GamepadButton;

namespace TorqueTown.Engine.Desktop;

/// <summary>
/// Copies the devices into the engine's input each frame: keyboard, mouse (screen y measured from
/// the bottom, like the UI and cameras), up to four gamepads, touches with their phases, and a
/// simulated tilt from the arrow keys, a gamepad's stick or the mouse held down on its right button.
/// </summary>
internal sealed class InputFeeder
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeys();
    private static readonly KeyCode[] CodeOfKey = BuildCodes();
    private static readonly (EGamepadButton Ours, Raylib_cs.GamepadButton Theirs)[] PadButtons =
    [
        (EGamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown), (EGamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (EGamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft), (EGamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (EGamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1), (EGamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (EGamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft), (EGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (EGamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb), (EGamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (EGamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp), (EGamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (EGamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (EGamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly Dictionary<int, Vector2> lastTouches = new();
    private readonly Dictionary<int, Vector2> nowTouches = new();
    private readonly List<Touch> touchScratch = new();
    private Vector2 tilt;

    /// <summary>How fast the simulated tilt follows the keys, in g per second.</summary>
    public float TiltRate { get; set; } = 3f;

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.BackQuote, KeyboardKey.Grave),
        ]);
        return list.ToArray();
    }

    private static KeyCode[] BuildCodes()
    {
        int size = 0;
        foreach (var (_, key) in Keys) size = Math.Max(size, (int)key + 1);
        var codes = new KeyCode[size];
        foreach (var (code, key) in Keys) codes[(int)key] = code;
        return codes;
    }

    public void Feed(InputState input, float dt)
    {
        foreach (var (code, key) in Keys) input.SetKey(code, Rl.IsKeyDown(key));
        // A key pressed and let go between two frames is up again when the frame looks: the press
        // still counts, for one frame, as it would on a faster machine (a quick tap of Escape at a
        // low frame rate must still pause). raylib queues the presses it saw since the last frame.
        for (int k = Rl.GetKeyPressed(); k != 0; k = Rl.GetKeyPressed())
            if (k > 0 && k < CodeOfKey.Length && CodeOfKey[k] != KeyCode.None) input.TapKey(CodeOfKey[k]);
        input.SetKey(KeyCode.Mouse0, Rl.IsMouseButtonDown(MouseButton.Left));
        input.SetKey(KeyCode.Mouse1, Rl.IsMouseButtonDown(MouseButton.Right));
        input.SetKey(KeyCode.Mouse2, Rl.IsMouseButtonDown(MouseButton.Middle));
        int h = Rl.GetScreenHeight();
        var m = Rl.GetMousePosition();
        input.SetMousePosition(new Vector2(m.X, h - m.Y));
        float wheel = Rl.GetMouseWheelMove();
        if (wheel != 0f) input.AddMouseWheel(wheel);

        Vector2 stick = Vector2.Zero;
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            bool on = Rl.IsGamepadAvailable(pad);
            input.GamepadConnected[pad] = on;
            if (!on) continue;
            // Raylib's sticks point down for positive y; the engine's point up.
            input.SetGamepadAxis(pad, EGamepadAxis.LeftX, Rl.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftX));
            input.SetGamepadAxis(pad, EGamepadAxis.LeftY, -Rl.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftY));
            float rx = Rl.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightX);
            float ry = -Rl.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightY);
            input.SetGamepadAxis(pad, EGamepadAxis.RightX, rx);
            input.SetGamepadAxis(pad, EGamepadAxis.RightY, ry);
            // Triggers rest at -1 in raylib; the engine's run 0..1.
            input.SetGamepadAxis(pad, EGamepadAxis.LeftTrigger, (Rl.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            input.SetGamepadAxis(pad, EGamepadAxis.RightTrigger, (Rl.GetGamepadAxisMovement(pad, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f);
            foreach (var (ours, theirs) in PadButtons) input.SetGamepadButton(pad, ours, Rl.IsGamepadButtonDown(pad, theirs));
            if (MathF.Abs(rx) > MathF.Abs(stick.X)) stick.X = rx;
            if (MathF.Abs(ry) > MathF.Abs(stick.Y)) stick.Y = ry;
        }

        FeedTouches(input, h);
        FeedTilt(input, stick, dt);
    }

    private void FeedTouches(InputState input, int h)
    {
        int n = Rl.GetTouchPointCount();
        // On the desktop raylib reports the pressed mouse as touch 0: that press is the mouse's.
        if (n == 1 && Rl.IsMouseButtonDown(MouseButton.Left) && Vector2.Distance(Rl.GetTouchPosition(0), Rl.GetMousePosition()) < 1f) n = 0;
        var list = touchScratch;
        list.Clear();
        var now = nowTouches;
        now.Clear();
        for (int i = 0; i < n; i++)
        {
            int id = Rl.GetTouchPointId(i);
            var p = Rl.GetTouchPosition(i);
            var pos = new Vector2(p.X, h - p.Y);
            now[id] = pos;
            var phase = TouchPhase.Began;
            var delta = Vector2.Zero;
            if (lastTouches.TryGetValue(id, out var last))
            {
                delta = pos - last;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            list.Add(new Touch { FingerId = id, Position = pos, DeltaPosition = delta, Phase = phase });
        }
        // A finger that lifted is reported once as ended.
        foreach (var (id, pos) in lastTouches)
            if (!now.ContainsKey(id)) list.Add(new Touch { FingerId = id, Position = pos, Phase = TouchPhase.Ended });
        lastTouches.Clear();
        foreach (var kv in now) lastTouches[kv.Key] = kv.Value;
        input.SetTouches(list);
    }

    private void FeedTilt(InputState input, Vector2 stick, float dt)
    {
        var target = new Vector2(
            (Rl.IsKeyDown(KeyboardKey.Right) ? 1f : 0f) - (Rl.IsKeyDown(KeyboardKey.Left) ? 1f : 0f),
            (Rl.IsKeyDown(KeyboardKey.Up) ? 1f : 0f) - (Rl.IsKeyDown(KeyboardKey.Down) ? 1f : 0f)) * 0.6f;
        if (stick.LengthSquared() > 0.04f) target = stick * 0.8f;
        // Holding the right mouse button tilts the device towards the pointer: across a third of
        // the window either side of its middle is a full tilt, as holding a phone turned that far.
        if (Rl.IsMouseButtonDown(MouseButton.Right))
        {
            var m = Rl.GetMousePosition();
            float w = MathF.Max(1f, Rl.GetScreenWidth()), h = MathF.Max(1f, Rl.GetScreenHeight());
            target = new Vector2(Math.Clamp((m.X - w / 2f) / (w / 3f), -1f, 1f), Math.Clamp((h / 2f - m.Y) / (h / 3f), -1f, 1f)) * 0.8f;
        }
        tilt = new Vector2(MathEx.MoveTowards(tilt.X, target.X, TiltRate * dt), MathEx.MoveTowards(tilt.Y, target.Y, TiltRate * dt));
        float z = -MathF.Sqrt(MathF.Max(0f, 1f - tilt.LengthSquared()));
        input.Acceleration = new Vector3(tilt.X, tilt.Y, z);
    }
}
