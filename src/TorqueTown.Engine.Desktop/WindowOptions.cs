namespace TorqueTown.Engine.Desktop;

/// <summary>How the window opens.</summary>
public sealed record WindowOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Torque Town";
    public bool Resizable { get; init; } = true;
    public bool VSync { get; init; } = true;
    public bool Audio { get; init; } = true;

    /// <summary>Hidden windows still draw (tests and benchmarks on a virtual display).</summary>
    public bool Hidden { get; init; }
}
