using System.Collections;
using TorqueTown.Ads;
using TorqueTown.Engine;

namespace TorqueTown.CrossPromo;

/// <summary>
/// The cycle of a single-app panel: while the panel is on it shows one random cached app at once
/// and a new one every 3 to 9 whole seconds of real time, until its remote switch turns the panel
/// off. It starts only when the other single-app variant has a cached descriptor.
/// </summary>
public abstract class RandomActivation : Behaviour
{
    public float waitTime = 15f;
    public bool isShowFirstTime = true;
    public bool isActive;
    public System.Random random = new();

    protected abstract MoreAppsListView? Controller { get; }
    protected abstract string OtherDescriptorFile { get; }
    protected abstract bool Disabled { get; }
    protected abstract SingleAppHandler? Handler { get; }

    protected override void OnEnable()
    {
        if (!File.Exists(Path.Combine(Application.PersistentDataPath, OtherDescriptorFile))) return;
        isShowFirstTime = true;
        isActive = true;
        StartCoroutine(UpdateCP());
    }

    protected override void OnDisable()
    {
        isShowFirstTime = false;
        isActive = false;
    }

    private IEnumerator UpdateCP()
    {
        while (true)
        {
            if (!isActive) yield break;
            if (Disabled)
            {
                StopAllCoroutines();
                GameObject.SetActive(false);
                yield break;
            }
            if (isShowFirstTime)
            {
                waitTime = 0f;
                isShowFirstTime = false;
            }
            else waitTime = random.Next(3, 10);
            yield return new WaitForSecondsRealtime(waitTime);
            var list = Controller;
            var content = list?.content ?? list?.Transform;
            if (content is not null && content.ChildCount > 0)
            {
                var first = content.GetChild(0).GameObject;
                first.Transform.SetParent(null, false);
                Destroy(first);
            }
            if (Handler is { } h && list is not null) h.StartCoroutine(h.updateUI(false, list));
        }
    }
}

/// <summary>The native-advert-style panel's cycle, off with "disableNativeCP".</summary>
public sealed class RandomActivationNative : RandomActivation
{
    public MoreAppsListView? masControllerNative;
    protected override MoreAppsListView? Controller => masControllerNative;
    protected override string OtherDescriptorFile => MoreAppsHandlerRectangle.FileName;
    protected override bool Disabled => RemoteConfig_Script.Instance?.disableNativeCP == true;
    protected override SingleAppHandler? Handler => MoreAppsHandlerNativeAds.Instance;
}

/// <summary>The rectangle-advert-style panel's cycle, off with "disableLandscapeCP".</summary>
public sealed class RandomActivationRectangle : RandomActivation
{
    public MoreAppsListView? masControllerRectangle;
    protected override MoreAppsListView? Controller => masControllerRectangle;
    protected override string OtherDescriptorFile => MoreAppsHandlerNativeAds.FileName;
    protected override bool Disabled => RemoteConfig_Script.Instance?.disableLandscapeCP == true;
    protected override SingleAppHandler? Handler => MoreAppsHandlerRectangle.Instance;
}
