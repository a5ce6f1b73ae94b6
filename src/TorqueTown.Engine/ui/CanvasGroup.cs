namespace TorqueTown.Engine.UI;

/// <summary>Fades and locks a whole subtree of the UI.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = MathEx.Clamp01(value); }

    /// <summary>When false, controls below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, the pointer passes through everything below.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Ignores groups above this one.</summary>
    public bool IgnoreParentGroups { get; set; }
}
