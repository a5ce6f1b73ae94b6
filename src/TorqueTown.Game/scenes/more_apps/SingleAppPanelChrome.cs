using TorqueTown.CrossPromo;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.Scenes.MoreApps;

/// <summary>
/// Draws a single-app panel's card and label only while it shows an app: with nothing cached yet
/// (a first start without a connection) the pause screen shows no empty white box. The panel's
/// object stays on, so its cycle keeps trying.
/// </summary>
public sealed class SingleAppPanelChrome : Behaviour
{
    public MoreAppsListView? list;
    public Graphic[] chrome = [];

    private bool shown = true;

    protected override void OnEnable() => Refresh(force: true);

    protected override void LateUpdate() => Refresh(force: false);

    private void Refresh(bool force)
    {
        bool show = list is not null && list.ItemCount > 0;
        if (show == shown && !force) return;
        shown = show;
        for (int i = 0; i < chrome.Length; i++) chrome[i].Enabled = show;
    }
}
