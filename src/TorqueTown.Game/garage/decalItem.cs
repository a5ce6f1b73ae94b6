using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;

namespace TorqueTown.Garage;

/// <summary>One button of the decal list: a frame (the list highlight) holding the decal's picture.</summary>
public sealed class decalItem : Behaviour
{
    public Image? parentImage;
    public Image? decalImage;
    public Button? button;

    /// <summary>Shows the picture (when given) and makes the button do action, and only that.</summary>
    public void init(Texture2D? picture, Action action)
    {
        if (picture is not null && decalImage is not null) decalImage.Texture = picture;
        if (button is null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
