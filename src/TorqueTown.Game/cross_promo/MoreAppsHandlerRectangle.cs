/*
 * Gives SingleAppHandler the rectangle panel's cache names, item type and logging, and publishes
 * the live handler as Instance for RandomActivationRectangle.
 */
using TorqueTown.Engine;

namespace TorqueTown.CrossPromo;

/// <summary>The rectangle-advert-style panel's handler.</summary>
public sealed class MoreAppsHandlerRectangle : SingleAppHandler
{
    /// <summary>
    /// RandomActivationNative also looks for this file and starts its cycle only when it exists.
    /// </summary>
    public const string FileName = "MoreAppsVintrelRectangle.json";
    public static MoreAppsHandlerRectangle? Instance;

    protected override string DescriptorFileName => FileName;
    /// <summary>
    /// The handlers share one data folder, so a prefix used twice would mix up their icons.
    /// </summary>
    protected override string IconPrefix => "RectangleMoreAppIcon_";
    protected override string ParseErrorLog => "MoreAppsPageRectangle: Json parse error";
    protected override AppItem NewItem() => new AppItemRectangle();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    /// <summary>Icons are looked up by path, which this variant logs.</summary>
    public override Engine.Rendering.Sprite? LoadIcon(int index)
    {
        Log.Info("Image Path   " + IconPath(index));
        return base.LoadIcon(index);
    }
}
