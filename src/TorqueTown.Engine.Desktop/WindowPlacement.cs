using System.Text.Json;

namespace TorqueTown.Engine.Desktop;

/// <summary>A monitor's rectangle on the desktop, in screen pixels (y down).</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how large, and whether it filled the screen: kept in a small file in
/// the data folder between runs. What is read is checked against the monitors there are now, so a
/// window saved on a monitor since unplugged, or a hand-edited absurd size, comes back where it can
/// be seen and used.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 320, MinHeight = 180, MaxSide = 16384;

    /// <summary>How much of the window's top edge must lie on a monitor for its title bar to be reachable.</summary>
    public const int GripWidth = 100, GripHeight = 40;

    /// <summary>The file's placement, or null when there is none or it cannot be read (logged).</summary>
    public static WindowPlacement? Read(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var r = doc.RootElement;
            return new WindowPlacement(r.GetProperty("X").GetInt32(), r.GetProperty("Y").GetInt32(),
                r.GetProperty("Width").GetInt32(), r.GetProperty("Height").GetInt32(), r.GetProperty("FullScreen").GetBoolean());
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The window placement in {path} could not be read ({e.Message}); the window opens at its default place");
            return null;
        }
    }

    public void Write(string path)
    {
        try
        {
            var json = JsonSerializer.Serialize(new { X, Y, Width, Height, FullScreen }, new JsonSerializerOptions { WriteIndented = true });
            File.WriteAllText(path, json);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The window placement could not be saved to {path}: {e.Message}");
        }
    }

    /// <summary>
    /// This placement made usable on these monitors: an absurd size becomes the default size; a
    /// window whose top edge lies on no monitor is centred on the first; a window larger than its
    /// monitor shrinks to fit it. With no monitor known, the default size at the top left.
    /// </summary>
    public WindowPlacement Checked(IReadOnlyList<MonitorArea> monitors, int defaultWidth, int defaultHeight)
    {
        if (monitors.Count == 0) return this with { X = 0, Y = 0, Width = defaultWidth, Height = defaultHeight };
        if (Width < MinWidth || Height < MinHeight || Width > MaxSide || Height > MaxSide)
            return Centred(monitors[0], defaultWidth, defaultHeight);
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            if (!Reachable(m)) continue;
            if (Width <= m.Width && Height <= m.Height) return this;
            return Fitted(m);
        }
        return Centred(monitors[0], Width, Height);
    }

    private bool Reachable(MonitorArea m)
    {
        int overlap = Math.Min(X + Width, m.X + m.Width) - Math.Max(X, m.X);
        return overlap >= Math.Min(GripWidth, Width) && Y >= m.Y && Y <= m.Y + m.Height - GripHeight;
    }

    private WindowPlacement Fitted(MonitorArea m)
    {
        int w = Math.Min(Width, m.Width), h = Math.Min(Height, m.Height);
        return this with
        {
            Width = w,
            Height = h,
            X = Math.Clamp(X, m.X, m.X + m.Width - w),
            Y = Math.Clamp(Y, m.Y, m.Y + m.Height - h),
        };
    }

    private WindowPlacement Centred(MonitorArea m, int width, int height)
    {
        int w = Math.Clamp(width, MinWidth, Math.Max(MinWidth, m.Width));
        int h = Math.Clamp(height, MinHeight, Math.Max(MinHeight, m.Height));
        return this with { Width = w, Height = h, X = m.X + (m.Width - w) / 2, Y = m.Y + (m.Height - h) / 2 };
    }
}
