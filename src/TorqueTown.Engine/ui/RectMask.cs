namespace TorqueTown.Engine.UI;

/// <summary>Clips everything below it to its rectangle (scroll list viewports).</summary>
public sealed class RectMask : Behaviour
{
    internal override void OnAttached()
    {
        if (GameObject.GetComponent<RectTransform>() is null) GameObject.AddComponent<RectTransform>();
    }
}
