using System.Numerics;
using TorqueTown.Engine;
using TorqueTown.Engine.UI;

namespace TorqueTown.CrossPromo;

/// <summary>
/// A list of apps, each an entry with icon, title and a tap action, added as child objects of the
/// list's content so that destroying the first child removes the app shown before. An app with the
/// game's own package id is never shown.
/// </summary>
public sealed class MoreAppsListView : Behaviour
{
    /// <summary>Where entries go; the list's own object when not set.</summary>
    public Transform? content;
    /// <summary>Builds one entry's look under the content; the list adds nothing of its own.</summary>
    public Func<Transform, ItemContainer, GameObject>? itemTemplate;

    public int ItemCount
    {
        get
        {
            var c = content ?? Transform;
            int n = 0;
            for (int i = 0; i < c.ChildCount; i++)
                if (!c.GetChild(i).GameObject.IsDestroyed) n++;
            return n;
        }
    }

    public void AddItem(ItemContainer item)
    {
        if (item.appID == Application.Identifier) return;
        var parent = content ?? Transform;
        var go = itemTemplate is not null ? itemTemplate(parent, item) : DefaultEntry(parent, item);
        go.Transform.SetParent(parent, false);
        parent.GameObject.GetComponent<LayoutGroup>()?.Apply();
    }

    public void Clear()
    {
        var c = content ?? Transform;
        for (int i = c.ChildCount - 1; i >= 0; i--)
        {
            var child = c.GetChild(i).GameObject;
            child.Transform.SetParent(null, false);
            Destroy(child);
        }
    }

    private static GameObject DefaultEntry(Transform parent, ItemContainer item)
    {
        var b = UiFactory.Button(parent, item.appName, item.appName, new Color(0.15f, 0.17f, 0.22f), 24f);
        b.RectTransform.Place(new(0.5f, 1f), Vector2.Zero, new(400f, 90f));
        if (item.btnAction is { } a) b.OnClick.AddListener(a);
        return b.GameObject;
    }
}
