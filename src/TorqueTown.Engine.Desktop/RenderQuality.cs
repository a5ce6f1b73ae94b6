namespace TorqueTown.Engine.Desktop;

/// <summary>
/// What one of the application's quality levels switches in the window. Low draws the plain world;
/// Medium, the default, adds the sun's shadows round the player at sizes software GL still draws at
/// well over the display's rate; High adds finer shadows that reach further and multisampled edges.
/// (Anisotropic filtering is left out: software GL takes seconds a frame with it over textured ground.)
/// </summary>
public sealed record RenderQuality
{
    /// <summary>Side of each of the two shadow cascades in texels; 0 draws no shadows.</summary>
    public int ShadowMapSize { get; init; }

    /// <summary>Radius of the shadowed area, in metres, ahead of and around the view.</summary>
    public float ShadowDistance { get; init; }

    /// <summary>Samples a pixel of the screen takes (0: no multisampling).</summary>
    public int Msaa { get; init; }

    public bool Shadows => ShadowMapSize > 0;

    public static readonly RenderQuality Low = new() { ShadowMapSize = 0, Msaa = 0 };
    public static readonly RenderQuality Medium = new() { ShadowMapSize = 1024, ShadowDistance = 60f, Msaa = 0 };
    public static readonly RenderQuality High = new() { ShadowMapSize = 2048, ShadowDistance = 100f, Msaa = 4 };

    /// <summary>The settings of a quality level index (Low 0, Medium 1, High 2; beyond High is High).</summary>
    public static RenderQuality ForLevel(int level) => level <= 0 ? Low : level == 1 ? Medium : High;
}
