/*
 * Defines the key, pad and touch vocabulary shared by those who write input and those who read it.
 * The numeric values matter: `InputState` sizes its tables by the `Count` members and uses the
 * other values as indexes.
 */
namespace TorqueTown.Engine.Input;

public enum KeyCode
{
    /// <summary>
    /// Must stay 0, so that a key field nobody set means no key.
    /// </summary>
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Semicolon, Quote, LeftBracket, RightBracket, Backslash, BackQuote,
    /// <summary>
    /// Keep these three adjacent and in order, as the mouse button reads add 0 to 2 to `Mouse0`.
    /// </summary>
    Mouse0, Mouse1, Mouse2,
    JoystickButton0, JoystickButton1, JoystickButton2, JoystickButton3, JoystickButton4, JoystickButton5,
    JoystickButton6, JoystickButton7, JoystickButton8, JoystickButton9, JoystickButton10, JoystickButton11,
    JoystickButton12, JoystickButton13, JoystickButton14, JoystickButton15,
    /// <summary>
    /// Must stay last; a key placed after it would index past the key tables.
    /// </summary>
    Count,
}

/// <summary>Gamepad buttons in the common layout (A bottom, B right, X left, Y top).</summary>
public enum GamepadButton { A, B, X, Y, LeftBumper, RightBumper, Back, Start, LeftStick, RightStick, DPadUp, DPadDown, DPadLeft, DPadRight, Count }

/// <summary>Gamepad axes: sticks in -1..1 (up positive), triggers in 0..1.</summary>
public enum GamepadAxis { LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// `InputState` stores touches as given and does not advance `Phase` or compute `DeltaPosition`, so
/// the writer fills both each frame.
/// </summary>
public struct Touch
{
    public int FingerId;
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 DeltaPosition;
    public TouchPhase Phase;
}
