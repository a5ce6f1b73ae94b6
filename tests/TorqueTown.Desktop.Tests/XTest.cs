using System.Runtime.InteropServices;

namespace TorqueTown.Desktop.Tests;

/// <summary>Moves and clicks the X pointer the way a user would, so a click passes through the window system and raylib.</summary>
internal static class XTest
{
    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
    [DllImport("libX11.so.6")] private static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
    [DllImport("libX11.so.6")] private static extern int XGetInputFocus(IntPtr display, out IntPtr focus, out int revertTo);
    [DllImport("libX11.so.6")] private static extern int XSetInputFocus(IntPtr display, IntPtr focus, int revertTo, IntPtr time);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);

    public const ulong KeyF11 = 0xFFC8, KeyF12 = 0xFFC9, KeyReturn = 0xFF0D, KeyAltLeft = 0xFFE9, KeyEscape = 0xFF1B, KeyW = 0x77;

    /// <summary>Null when the X test extension's library is missing.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "pointer injection needs X11";
        if (!NativeLibrary.TryLoad("libXtst.so.6", out var h)) return "libXtst.so.6 is not installed";
        NativeLibrary.Free(h);
        return null;
    }

    public static void Move(int x, int y) => With(d => XTestFakeMotionEvent(d, -1, x, y, 0));

    public static void Button(bool press) => With(d => XTestFakeButtonEvent(d, 1, press, 0));

    public static void Key(ulong keysym, bool press) => With(d => XTestFakeKeyEvent(d, XKeysymToKeycode(d, keysym), press, 0));

    /// <summary>The window that has the keyboard focus now.</summary>
    public static IntPtr FocusedWindow()
    {
        IntPtr focus = IntPtr.Zero;
        With(d => XGetInputFocus(d, out focus, out _));
        return focus;
    }

    /// <summary>Gives the keyboard focus to a window (RevertToParent, CurrentTime).</summary>
    public static void Focus(IntPtr window) => With(d => XSetInputFocus(d, window, 2, IntPtr.Zero));

    /// <summary>Takes the focus away from every application window, as clicking on the desktop does.</summary>
    public static void FocusDesktop() => With(d => XSetInputFocus(d, XDefaultRootWindow(d), 2, IntPtr.Zero));

    // One connection for the whole run: opening one per event floods a busy X server with
    // connections, and it then refuses the window's own when it is opened again.
    private static IntPtr display;
    private static readonly object Gate = new();

    private static void With(Func<IntPtr, int> action)
    {
        lock (Gate)
        {
            if (display == IntPtr.Zero) display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) throw new InvalidOperationException("cannot open the X display");
            action(display);
            XFlush(display);
        }
    }
}
