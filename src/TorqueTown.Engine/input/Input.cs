/*
 * Static front for game code: each member forwards to the `InputState` of `Engine.Current` and
 * keeps nothing itself. The engine is looked up again on every access, so reads follow whichever
 * engine is current. Key, button and smoothed axis values change when that state's `BeginFrame`
 * runs, so they hold still between two frames.
 */
using System.Numerics;

namespace TorqueTown.Engine.Input;

/// <summary>Input for game code: named axes and buttons, keys, mouse, touches and tilt.</summary>
public static class Input
{
    private static InputState S => Engine.Current.Input;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool AnyKey => S.AnyKey;
    public static bool AnyKeyDown => S.AnyKeyDown;
    public static bool GetMouseButton(int b) => S.GetMouseButton(b);
    public static bool GetMouseButtonDown(int b) => S.GetMouseButtonDown(b);
    public static bool GetMouseButtonUp(int b) => S.GetMouseButtonUp(b);
    public static Vector2 MousePosition => S.MousePosition;
    public static IReadOnlyList<Touch> Touches => S.Touches;
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// Indexes the live list directly, so `i` must be from 0 to `TouchCount` - 1; other values
    /// throw.
    /// </summary>
    public static Touch GetTouch(int i) => S.Touches[i];
    public static Vector3 Acceleration => S.Acceleration;
}
