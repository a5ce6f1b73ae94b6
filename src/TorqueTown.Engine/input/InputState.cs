/*
 * Turns raw device state into per-frame answers for game code. Writers call the Set, Add and Tap
 * methods at any time; `BeginFrame` then latches keys, mouse movement and wheel, ramps the axes
 * and works out the button states that the Get methods compare with the previous frame. Call it
 * once per frame after the writes, since a second call would turn a fresh press into a held one.
 * Mouse position, touches, tilt, pad reads and axis overrides skip the latch and show at once.
 */
using System.Numerics;

namespace TorqueTown.Engine.Input;

/// <summary>One source that feeds a named axis or button.</summary>
public sealed class AxisSource
{
    public KeyCode Positive { get; init; }
    public KeyCode Negative { get; init; }
    public KeyCode AltPositive { get; init; }
    public KeyCode AltNegative { get; init; }
    public GamepadAxis? PadAxis { get; init; }
    public bool InvertPadAxis { get; init; }
    public GamepadButton? PadPositive { get; init; }
    public GamepadButton? PadNegative { get; init; }
    /// <summary>0 mouse X, 1 mouse Y, 2 wheel.</summary>
    public int? MouseAxis { get; init; }
    /// <summary>
    /// `Sensitivity`, `Gravity` and `Snap` count only on the first source of an axis and shape its
    /// key ramp, in units per second: at 3, a held key takes a third of a second from 0 to 1.
    /// `Dead` applies to pad axes only and `MouseScale` to mouse axes only.
    /// </summary>
    public float Sensitivity { get; init; } = 3f;
    public float Gravity { get; init; } = 3f;
    public float Dead { get; init; } = 0.19f;
    public bool Snap { get; init; } = true;
    public float MouseScale { get; init; } = 0.1f;
}

/// <summary>
/// Keyboard, mouse, gamepads, touches and tilt, mapped onto named axes and buttons. The window or a
/// test script writes the raw state; game code reads it through <see cref="Input"/>.
/// </summary>
public sealed class InputState
{
    public const int MaxGamepads = 4;

    /// <summary>
    /// `keys` is what writers last set, `keysNow` the state latched for this frame and `keysPrev`
    /// that of the frame before. Down and up are differences between the last two.
    /// </summary>
    private readonly bool[] keys = new bool[(int)KeyCode.Count];
    private readonly bool[] keysPrev = new bool[(int)KeyCode.Count];
    private readonly bool[] keysNow = new bool[(int)KeyCode.Count];
    private readonly HashSet<KeyCode> taps = new();
    private readonly float[,] padAxes = new float[MaxGamepads, (int)GamepadAxis.Count];
    private readonly bool[,] padButtons = new bool[MaxGamepads, (int)GamepadButton.Count];
    private readonly Dictionary<string, List<AxisSource>> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> smoothed = new(StringComparer.Ordinal);
    /// <summary>
    /// The key ramp is kept apart from `smoothed`, which may hold a stick's value. Otherwise
    /// letting go of a stick at 0.9 would leave the axis sliding back at the keys' gravity instead
    /// of dropping at once.
    /// </summary>
    private readonly Dictionary<string, float> digitalSmoothed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> axisOverrides = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> buttonPrev = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> buttonNow = new(StringComparer.Ordinal);
    private readonly List<Touch> touches = new();
    private Vector2 mousePosition;
    private Vector2 mouseDelta;
    private Vector2 pendingMouseDelta;
    private float wheel;
    private float pendingWheel;
    private bool anyKeyDown;

    public InputState()
    {
        DefineAxis("Horizontal", new AxisSource { Positive = KeyCode.D, Negative = KeyCode.A, AltPositive = KeyCode.RightArrow, AltNegative = KeyCode.LeftArrow },
            new AxisSource { PadAxis = GamepadAxis.LeftX });
        DefineAxis("Vertical", new AxisSource { Positive = KeyCode.W, Negative = KeyCode.S, AltPositive = KeyCode.UpArrow, AltNegative = KeyCode.DownArrow },
            new AxisSource { PadAxis = GamepadAxis.LeftY });
        DefineAxis("Mouse X", new AxisSource { MouseAxis = 0, Dead = 0f });
        DefineAxis("Mouse Y", new AxisSource { MouseAxis = 1, Dead = 0f });
        DefineAxis("Mouse ScrollWheel", new AxisSource { MouseAxis = 2, Dead = 0f, MouseScale = 1f });
        // At 1000 units per second any frame of a millisecond or longer covers the whole way from
        // 0 to 1, so these button-like axes have no visible ramp.
        DefineAxis("Jump", new AxisSource { Positive = KeyCode.Space, PadPositive = GamepadButton.A, Sensitivity = 1000f, Gravity = 1000f });
        DefineAxis("Fire1", new AxisSource { Positive = KeyCode.LeftControl, AltPositive = KeyCode.Mouse0, Sensitivity = 1000f, Gravity = 1000f });
        DefineAxis("Fire2", new AxisSource { Positive = KeyCode.LeftAlt, AltPositive = KeyCode.Mouse1, Sensitivity = 1000f, Gravity = 1000f });
        DefineAxis("Fire3", new AxisSource { Positive = KeyCode.LeftShift, AltPositive = KeyCode.Mouse2, Sensitivity = 1000f, Gravity = 1000f });
        DefineAxis("Submit", new AxisSource { Positive = KeyCode.Return, PadPositive = GamepadButton.A, Sensitivity = 1000f, Gravity = 1000f });
        DefineAxis("Cancel", new AxisSource { Positive = KeyCode.Escape, PadPositive = GamepadButton.B, Sensitivity = 1000f, Gravity = 1000f });
    }

    /// <summary>Defines (or replaces) a named axis; it also works as a button (pressed when non-zero).</summary>
    public void DefineAxis(string name, params AxisSource[] sources)
    {
        // Needs at least one source, because `BeginFrame` reads the ramp settings from the first.
        // The name answers as a button only after the next `BeginFrame`, which fills the button
        // tables.
        axes[name] = sources.ToList();
        smoothed[name] = 0f;
    }

    public bool HasAxis(string name) => axes.ContainsKey(name);

    // Raw state, written by the window or by tests -------------------------------------------

    public void SetKey(KeyCode key, bool down) => keys[(int)key] = down;

    /// <summary>Presses a key for exactly one frame.</summary>
    public void TapKey(KeyCode key) => taps.Add(key);

    public void ReleaseAll()
    {
        // Only the raw keys are cleared; `keysNow` stands until the next `BeginFrame`, which then
        // reports the held keys as released.
        Array.Clear(keys);
        Array.Clear(padAxes);
        Array.Clear(padButtons);
        axisOverrides.Clear();
        touches.Clear();
    }

    public void SetMousePosition(Vector2 position)
    {
        // Adds up, so several moves within one frame all count: from x 100 to 104 and then 110
        // gives a delta of 10. The position itself is readable at once.
        pendingMouseDelta += position - mousePosition;
        mousePosition = position;
    }

    public void AddMouseWheel(float delta) => pendingWheel += delta;

    public void SetGamepadAxis(int pad, GamepadAxis axis, float value)
    {
        // NaN has to be turned away here, as `Math.Clamp` would let it through and it would stay
        // in the table.
        if (pad < 0 || pad >= MaxGamepads || !float.IsFinite(value)) return;
        padAxes[pad, (int)axis] = Math.Clamp(value, -1f, 1f);
    }

    public void SetGamepadButton(int pad, GamepadButton button, bool down)
    {
        if (pad < 0 || pad >= MaxGamepads) return;
        padButtons[pad, (int)button] = down;
    }

    public bool[] GamepadConnected { get; } = new bool[MaxGamepads];

    public void SetTouches(IEnumerable<Touch> list)
    {
        // The list is emptied before `list` is read, so passing `Touches` back in would leave no
        // touches.
        touches.Clear();
        touches.AddRange(list);
    }

    /// <summary>Device tilt in g: x to the right, y up the screen, z out of the screen (flat on a table: 0, 0, -1).</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    /// <summary>Forces a named axis to a value until cleared with null (tests and on-screen controls).</summary>
    public void SetAxisOverride(string name, float? value)
    {
        // The axis reads return the forced value straight away, while the button of the same name
        // follows at the next `BeginFrame`.
        if (value is { } v) axisOverrides[name] = Math.Clamp(v, -1f, 1f);
        else axisOverrides.Remove(name);
    }

    // Frame ------------------------------------------------------------------------------------

    /// <summary>
    /// Takes the raw state written since the last frame. In a frame of an application pause only the
    /// pointer and the keys move on (for the pause's overlay): the axes keep the values the game left
    /// them at, so nothing held under the pause reaches the game as steering or throttle.
    /// </summary>
    internal void BeginFrame(float unscaledDt, bool paused = false)
    {
        // Must run before the loop overwrites `keysNow`, or no key would ever differ from its
        // previous state.
        Array.Copy(keysNow, keysPrev, keysNow.Length);
        anyKeyDown = false;
        for (int i = 0; i < keys.Length; i++)
        {
            // A tap counts as held for this frame only. Unless the key is also held in `keys`, the
            // next frame reports it as up.
            keysNow[i] = keys[i] || taps.Contains((KeyCode)i);
            if (keysNow[i] && !keysPrev[i]) anyKeyDown = true;
        }
        taps.Clear();
        mouseDelta = pendingMouseDelta;
        pendingMouseDelta = Vector2.Zero;
        wheel = pendingWheel;
        pendingWheel = 0f;

        foreach (var (name, sources) in axes)
        {
            // Keys ramp towards their value (sensitivity) and back to rest (gravity); sticks and the mouse are read as they are.
            var first = sources[0];
            // Within each kind the source with the largest magnitude wins and a tie keeps the
            // earlier one; values are never summed, so two devices pushing the same way do not
            // double the axis.
            float digital = 0f, analog = 0f;
            foreach (var src in sources)
            {
                float v = SourceValue(src);
                if (src.MouseAxis is null && src.PadAxis is null) { if (Math.Abs(v) > Math.Abs(digital)) digital = v; }
                else if (Math.Abs(v) > Math.Abs(analog)) analog = v;
            }
            if (!paused)
            {
                float s = digitalSmoothed.TryGetValue(name, out var prev) ? prev : 0f;
                // With `Snap`, reversing starts from rest: at 0.6 with the opposite key now held,
                // the value drops to 0 and, at sensitivity 3 and a 0.02 s frame, ends at -0.06
                // rather than 0.54.
                if (first.Snap && digital != 0f && s != 0f && Math.Sign(digital) != Math.Sign(s)) s = 0f;
                s = digital == 0f ? MathEx.MoveTowards(s, 0f, first.Gravity * unscaledDt) : MathEx.MoveTowards(s, digital, first.Sensitivity * unscaledDt);
                digitalSmoothed[name] = s;
                smoothed[name] = Math.Abs(analog) > Math.Abs(s) ? analog : s;
            }
            buttonPrev[name] = buttonNow.TryGetValue(name, out var b) && b;
            // Buttons use the unramped values, so they release in the frame the key does, even
            // while the axis is still sliding back. They also keep updating while paused.
            buttonNow[name] = axisOverrides.TryGetValue(name, out var forced) ? forced != 0f : digital != 0f || analog != 0f;
        }
    }

    private float PadAxisValue(AxisSource src)
    {
        float best = 0f;
        for (int p = 0; p < MaxGamepads; p++)
        {
            float v = padAxes[p, (int)src.PadAxis!.Value];
            if (src.InvertPadAxis) v = -v;
            // The dead zone cuts without rescaling: with 0.19, a reading of 0.18 becomes 0 and
            // 0.25 stays 0.25. Across pads the strongest remaining value wins.
            if (Math.Abs(v) < src.Dead) v = 0f;
            if (Math.Abs(v) > Math.Abs(best)) best = v;
        }
        return best;
    }

    private bool PadButton(GamepadButton b)
    {
        for (int p = 0; p < MaxGamepads; p++)
            if (padButtons[p, (int)b]) return true;
        return false;
    }

    /// <summary>
    /// Skips the ramp: a held key gives its full 1 or -1 at once. An override comes before all
    /// sources.
    /// </summary>
    private float RawAxis(string name, List<AxisSource> sources)
    {
        if (axisOverrides.TryGetValue(name, out var forced)) return forced;
        float value = 0f;
        foreach (var s in sources)
        {
            float v = SourceValue(s);
            if (Math.Abs(v) > Math.Abs(value)) value = v;
        }
        return value;
    }

    private float SourceValue(AxisSource s)
    {
        // A source is read as one kind only, mouse first, then pad axis, then keys and pad
        // buttons. Mouse values are not clamped: 20 units to the right at scale 0.1 give 2. Y is
        // negated, so a growing y position reads as negative.
        if (s.MouseAxis is { } m) return (m == 0 ? mouseDelta.X : m == 1 ? -mouseDelta.Y : wheel) * s.MouseScale;
        if (s.PadAxis is not null) return PadAxisValue(s);
        bool pos = Key(s.Positive) || Key(s.AltPositive) || (s.PadPositive is { } pp && PadButton(pp));
        bool neg = Key(s.Negative) || Key(s.AltNegative) || (s.PadNegative is { } pn && PadButton(pn));
        // Opposite directions held together cancel to 0.
        return (pos ? 1f : 0f) - (neg ? 1f : 0f);
    }

    /// <summary>
    /// Key fields left unset in an `AxisSource` are `None`; the check keeps them from ever counting
    /// as pressed.
    /// </summary>
    private bool Key(KeyCode k) => k != KeyCode.None && keysNow[(int)k];

    // Reads ------------------------------------------------------------------------------------

    public float GetAxis(string name)
    {
        if (axisOverrides.TryGetValue(name, out var forced)) return forced;
        if (smoothed.TryGetValue(name, out var v)) return v;
        Log.Error($"Input Axis {name} is not setup.");
        return 0f;
    }

    public float GetAxisRaw(string name)
    {
        if (axes.TryGetValue(name, out var sources)) return RawAxis(name, sources);
        Log.Error($"Input Axis {name} is not setup.");
        return 0f;
    }

    public bool GetButton(string name) => buttonNow.TryGetValue(name, out var b) ? b : AxisMissing(name);
    /// <summary>
    /// The plain `buttonPrev` lookup cannot miss, since `BeginFrame` writes that entry before the
    /// one in `buttonNow`.
    /// </summary>
    public bool GetButtonDown(string name) => buttonNow.TryGetValue(name, out var b) ? b && !buttonPrev[name] : AxisMissing(name);
    public bool GetButtonUp(string name) => buttonNow.TryGetValue(name, out var b) ? !b && buttonPrev[name] : AxisMissing(name);

    private static bool AxisMissing(string name)
    {
        Log.Error($"Input Button {name} is not setup.");
        return false;
    }

    public bool GetKey(KeyCode k) => keysNow[(int)k];
    public bool GetKeyDown(KeyCode k) => keysNow[(int)k] && !keysPrev[(int)k];
    public bool GetKeyUp(KeyCode k) => !keysNow[(int)k] && keysPrev[(int)k];
    /// <summary>
    /// Mouse buttons have key codes too, so a click counts here and in `AnyKeyDown`.
    /// </summary>
    public bool AnyKey => keysNow.Any(k => k);
    public bool AnyKeyDown => anyKeyDown;

    /// <summary>
    /// Other numbers must be refused: `Mouse0` + 3 would land on `JoystickButton0`.
    /// </summary>
    public bool GetMouseButton(int b) => b is >= 0 and <= 2 && GetKey(KeyCode.Mouse0 + b);
    public bool GetMouseButtonDown(int b) => b is >= 0 and <= 2 && GetKeyDown(KeyCode.Mouse0 + b);
    public bool GetMouseButtonUp(int b) => b is >= 0 and <= 2 && GetKeyUp(KeyCode.Mouse0 + b);
    public Vector2 MousePosition => mousePosition;
    public Vector2 MouseDelta => mouseDelta;
    public float MouseWheel => wheel;

    /// <summary>
    /// Gives the stored value without dead zone or inversion; a pad number out of range reads as 0.
    /// </summary>
    public float GetGamepadAxis(int pad, GamepadAxis axis) => pad is >= 0 and < MaxGamepads ? padAxes[pad, (int)axis] : 0f;
    public bool GetGamepadButton(int pad, GamepadButton b) => pad is >= 0 and < MaxGamepads && padButtons[pad, (int)b];

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
}
