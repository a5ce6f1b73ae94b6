/*
 * Fills the menu's rims, paint and decal pages with clickable swatches made from its item lists.
 * Build takes the pages in turn: each page method gets its page object from the MenuManager, adds
 * a caption, has Column lay out the swatches, stores the label and frames back in the menu and
 * passes padlocks and prices to Locks. Swatch i stands for list entry i throughout, so the lists
 * must be filled before Build runs; an entry added later gets no swatch.
 */
using System.Numerics;
using TorqueTown.Art;
using TorqueTown.Engine;
using TorqueTown.Engine.Rendering;
using TorqueTown.Engine.UI;
using TorqueTown.Garage;

namespace TorqueTown.Scenes.Garage;

/// <summary>
/// The rims, paint and decal pages: the name of what the car is trying on, and a row of swatches
/// down the left beside the car (a rim seen face on, a chip of colour, the decal's picture), each with its
/// price or padlock. A swatch tries its item on the car at once; the page's apply keeps it.
/// </summary>
public static class GarageCustomizationPages
{
    /// <summary>One swatch: its frame (the list highlight), the picture or colour in it, its padlock and its price.</summary>
    private sealed record Swatch(Image Frame, Image Picture, GameObject Lock, Text Price);

    /// <summary>
    /// The pages, the decal manager and the tool buttons must already be set on the menu: the !
    /// marks only quiet the compiler, so a null one throws while its page is built.
    /// </summary>
    public static void Build(MenuManager menu, GarageUiArt art)
    {
        Rims(menu, art);
        Paints(menu, art);
        Decals(menu, art);
    }

    private static void Rims(MenuManager menu, GarageUiArt art)
    {
        var page = menu.rimsSelection!.Transform;
        menu.rimName = Caption(page);
        // Column calls the outer lambda once per swatch, so each click action keeps its own i.
        var row = Column(page, art, menu.rims.Count, i => menu.rims[i].name, i => () => menu.PickRim(i));
        for (int i = 0; i < row.Length; i++)
        {
            // The set number comes from the garage list, so it is clamped before it indexes
            // RimSets.All.
            row[i].Picture.Texture = RimIcons.Draw(RimSets.All[RimSets.Clamp(menu.rims[i].rimSet)]);
            // The picture slot is 1.6 times as wide as it is high, which would stretch a round rim
            // into an oval.
            row[i].Picture.PreserveAspect = true;
        }
        menu.rimButtons = row.Select(s => s.Frame).ToArray();
        Locks(menu, page, menu.rims.Cast<GarageItem>().ToArray(), row);
    }

    private static void Paints(MenuManager menu, GarageUiArt art)
    {
        var page = menu.paintSelection!.Transform;
        menu.paintName = Caption(page);
        var row = Column(page, art, menu.paints.Count, i => menu.paints[i].name, i => () => menu.PickPaint(i));
        for (int i = 0; i < row.Length; i++)
        {
            row[i].Picture.Texture = art.Button;
            row[i].Picture.Color = menu.paints[i].color;
        }
        menu.paintButtons = row.Select(s => s.Frame).ToArray();
        Locks(menu, page, menu.paints.Cast<GarageItem>().ToArray(), row);
        var chips = page.GameObject.AddComponent<PaintSwatchColours>();
        chips.menu = menu;
        // Paints and chips are paired by index, so both arrays have to keep the order of
        // menu.paints.
        chips.paints = menu.paints.ToArray();
        chips.chips = row.Select(s => (Image?)s.Picture).ToArray();
    }

    private static void Decals(MenuManager menu, GarageUiArt art)
    {
        var page = menu.decalSelection!.Transform;
        var decals = menu.decalManager!;
        menu.decalName = Caption(page);
        // The press action is empty because the real one is handed to decalItem.init below.
        var row = Column(page, art, decals.decals.Length, i => decals.decals[i].name, _ => () => { });
        for (int i = 0; i < row.Length; i++)
        {
            // The loop's i is one variable shared by the lambdas; without this copy a click would
            // use its final value, row.Length, one past the last decal.
            int index = i;
            var item = row[i].Frame.GameObject.AddComponent<decalItem>();
            item.parentImage = row[i].Frame;
            item.decalImage = row[i].Picture;
            item.button = row[i].Frame.GetComponent<Button>();
            row[i].Picture.PreserveAspect = true;
            var picture = decals.decals[i].decal;
            // The bare body's entry is the no-decal button.
            item.init(picture, picture is null ? decals.none : () => decals.selectDecal(index));
            // The bare body has no picture to show, so its white panel is hidden; the name, price
            // and padlock stay.
            if (picture is null) row[i].Picture.GameObject.SetActive(false);
        }
        menu.decalButtons = row.Select(s => s.Frame).ToArray();
        Locks(menu, page, decals.decals.Cast<GarageItem>().ToArray(), row);

        // The tools beside the car: what the page does, in a line.
        var tools = menu.toolButtons!.Transform;
        var hint = UiFactory.Label(tools, "DecalHint", "Pick a decal to try it on the car, then APPLY to paint it on", 18f, TextAnchor.MiddleCenter, UiPalette.Muted);
        hint.RectTransform.Place(new(0.5f, 0f), new(0f, 210f), new(700f, 26f), new(0.5f, 0.5f));
    }

    private static Text Caption(Transform page)
    {
        var name = UiFactory.Label(page, "ItemName", "", 44f, TextAnchor.MiddleCenter, Color.White);
        name.Bold = true;
        name.RectTransform.Place(new(0.5f, 0f), new(0f, 176f), new(700f, 56f), new(0.5f, 0.5f));
        return name;
    }

    /// <summary>A column of swatches down the left of the page, beside the car: picture, name, and price or padlock.</summary>
    private static Swatch[] Column(Transform page, GarageUiArt art, int count, Func<int, string> name, Func<int, Action> press)
    {
        const float w = 340f, gap = 6f, room = 460f;
        // Swatches shrink once they no longer fit the room: 7 entries would allow (460 - 36) / 7 =
        // 60.6 and are capped at 56, while 8 get (460 - 42) / 8 = 52.25. The Max avoids dividing
        // by zero for an empty list, which gives an empty column.
        float h = MathF.Min(56f, (room - (count - 1) * gap) / MathF.Max(count, 1));
        // Half the column's height centres it on the page, and the 10 moves it down: 8 entries run
        // from 220 to -240.
        float top = (count * h + (count - 1) * gap) / 2f - 10f;
        var column = new Swatch[count];
        for (int i = 0; i < count; i++)
        {
            var frame = UiFactory.Panel(page, "Swatch " + name(i), UiPalette.Neutral);
            frame.Sprite = art.EntryNotSelected;
            frame.RectTransform.Place(new(0f, 0.5f), new(24f, top - i * (h + gap)), new(w, h), new(0f, 1f));
            var b = frame.GameObject.AddComponent<Button>();
            b.TargetGraphic = frame;
            b.OnClick.AddListener(press(i));

            float icon = h - 10f;
            var picture = UiFactory.Panel(frame.Transform, "Picture", Color.White);
            // The picture lies over the button's frame and must let clicks through to it.
            picture.RaycastTarget = false;
            picture.RectTransform.Place(new(0f, 0.5f), new(8f, 0f), new(icon * 1.6f, icon), new(0f, 0.5f));
            var label = UiFactory.Label(frame.Transform, "Name", name(i), MathF.Min(19f, h * 0.42f), TextAnchor.MiddleLeft, Color.White);
            label.Bold = true;
            label.Wrap = false;
            label.RectTransform.Place(new(0f, 0.5f), new(icon * 1.6f + 18f, 0f), new(185f, h), new(0f, 0.5f));
            var price = UiFactory.Label(frame.Transform, "Price", "", MathF.Min(16f, h * 0.36f), TextAnchor.MiddleRight, UiPalette.Accent);
            // Ends 28 in from the right edge, leaving room for the padlock, which takes up 9 to
            // 23.
            price.RectTransform.Place(new(1f, 0.5f), new(-28f, 0f), new(56f, h), new(1f, 0.5f));
            var mark = UiFactory.Panel(frame.Transform, "Lock", UiPalette.Accent);
            mark.Texture = art.Padlock;
            mark.RaycastTarget = false;
            mark.RectTransform.Place(new(1f, 0.5f), new(-9f, 0f), new(14f, 18f), new(1f, 0.5f));
            column[i] = new Swatch(frame, picture, mark.GameObject, price);
        }
        return column;
    }

    /// <summary>
    /// Hands the page's items, padlocks and prices to one SwatchLocks component as parallel arrays,
    /// so items must be in the order the swatches were built in.
    /// </summary>
    private static void Locks(MenuManager menu, Transform page, GarageItem[] items, Swatch[] row)
    {
        var locks = page.GameObject.AddComponent<SwatchLocks>();
        locks.menu = menu;
        locks.items = items;
        locks.locks = row.Select(s => (GameObject?)s.Lock).ToArray();
        locks.prices = row.Select(s => (Text?)s.Price).ToArray();
    }
}
