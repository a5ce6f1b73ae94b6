namespace TorqueTown.Engine.Rendering;

/// <summary>
/// Text that stands in the world at its object's place (a name over a racer): drawn by the window
/// facing the viewer, its height a fixed size in metres, so it shrinks with distance like the
/// scene around it.
/// </summary>
public sealed class TextMesh : Behaviour
{
    private float characterSize = 0.3f;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of a line in metres.</summary>
    public float CharacterSize { get => characterSize; set => characterSize = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 100f) : characterSize; }
    public bool Bold { get; set; }
    /// <summary>A dark outline behind the letters, readable over sky and road alike.</summary>
    public bool Outline { get; set; } = true;

    internal override void OnLiveChanged(bool isLive)
    {
        var w = RenderWorld.Of(GameObject.Engine);
        if (isLive) w.TextMeshes.Add(this);
        else w.TextMeshes.Remove(this);
    }

    internal override void OnRemoved() => RenderWorld.Of(GameObject.Engine).TextMeshes.Remove(this);
}
