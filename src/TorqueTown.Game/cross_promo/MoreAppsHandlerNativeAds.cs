/*
 * Gives SingleAppHandler one panel's cache names and data types, and publishes the live handler as
 * Instance, through which RandomActivationNative starts updateUI.
 */
namespace TorqueTown.CrossPromo;

/// <summary>The native-advert-style panel's handler.</summary>
public sealed class MoreAppsHandlerNativeAds : SingleAppHandler
{
    public const string FileName = "Vintrel_MoreAppsNativeAds.json";
    public static MoreAppsHandlerNativeAds? Instance;

    protected override string DescriptorFileName => FileName;
    protected override string IconPrefix => "NativeAdsMoreAppIcon_";
    protected override MoreAppsDescriptor NewDescriptor() => new MoreAppsDescriptorNativeAds();
    protected override AppItem NewItem() => new AppItemNativeAds();
    protected override ItemContainer NewContainer() => new ItemContainerNativeAds();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a late destroy cannot drop a newer handler's
        // reference.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
