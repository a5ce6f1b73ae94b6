using TorqueTown.Engine.Input;

namespace TorqueTown.Platform.Desktop;

/// <summary>
/// The keys and gamepad controls a desktop player walks a menu with, read once a frame as presses
/// (a held key or a stick left over counts once): arrows or WASD and the d-pad or left stick to
/// move, Enter, Space or A to choose, Q E Tab or the bumpers to change tabs, B to step back.
/// Escape is not here: it reaches menus through the dialog stack.
/// </summary>
public sealed class MenuKeys
{
    public bool Left, Right, Up, Down, Enter, PrevTab, NextTab, Back;

    /// <summary>How far the stick must lean to count as a press.</summary>
    public const float StickPress = 0.6f;

    private enum Held { Left, Right, Up, Down, A, B, LeftBumper, RightBumper, Count }
    private readonly bool[] was = new bool[(int)Held.Count];

    /// <summary>Reads this frame's presses.</summary>
    public void Read(InputState input)
    {
        bool l = false, r = false, u = false, d = false, a = false, b = false, lb = false, rb = false;
        for (int p = 0; p < InputState.MaxGamepads; p++)
        {
            float x = input.GetGamepadAxis(p, GamepadAxis.LeftX), y = input.GetGamepadAxis(p, GamepadAxis.LeftY);
            l |= x < -StickPress || input.GetGamepadButton(p, GamepadButton.DPadLeft);
            r |= x > StickPress || input.GetGamepadButton(p, GamepadButton.DPadRight);
            u |= y > StickPress || input.GetGamepadButton(p, GamepadButton.DPadUp);
            d |= y < -StickPress || input.GetGamepadButton(p, GamepadButton.DPadDown);
            a |= input.GetGamepadButton(p, GamepadButton.A);
            b |= input.GetGamepadButton(p, GamepadButton.B);
            lb |= input.GetGamepadButton(p, GamepadButton.LeftBumper);
            rb |= input.GetGamepadButton(p, GamepadButton.RightBumper);
        }
        // Every gamepad edge is taken first, so a key pressed in the same frame never hides one.
        bool padLeft = Edge(Held.Left, l), padRight = Edge(Held.Right, r), padUp = Edge(Held.Up, u), padDown = Edge(Held.Down, d);
        bool padA = Edge(Held.A, a), padLb = Edge(Held.LeftBumper, lb), padRb = Edge(Held.RightBumper, rb);
        Back = Edge(Held.B, b);
        Left = padLeft || input.GetKeyDown(KeyCode.LeftArrow) || input.GetKeyDown(KeyCode.A);
        Right = padRight || input.GetKeyDown(KeyCode.RightArrow) || input.GetKeyDown(KeyCode.D);
        Up = padUp || input.GetKeyDown(KeyCode.UpArrow) || input.GetKeyDown(KeyCode.W);
        Down = padDown || input.GetKeyDown(KeyCode.DownArrow) || input.GetKeyDown(KeyCode.S);
        Enter = padA || input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.Space);
        PrevTab = padLb || input.GetKeyDown(KeyCode.Q);
        NextTab = padRb || input.GetKeyDown(KeyCode.E) || input.GetKeyDown(KeyCode.Tab);
    }

    /// <summary>True on the frame a gamepad control goes down (the state is kept whatever the keys did).</summary>
    private bool Edge(Held which, bool now)
    {
        bool edge = now && !was[(int)which];
        was[(int)which] = now;
        return edge;
    }
}
